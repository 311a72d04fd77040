/*
 * Keeps files in a dictionary by exact, case-sensitive path; Add fills it, and Read, Stamp and
 * List answer from it.
 */
namespace Railshot.Platform.Content;

/// <summary>Content held in memory: tests write their scene and prefab files as strings.</summary>
internal sealed class MemoryContent : IContentSource
{
    private readonly Dictionary<string, (string Text, long Stamp)> _files = new(StringComparer.Ordinal);
    private long _version;

    /// <summary>Adds or replaces a file.</summary>
    public MemoryContent Add(string relativePath, string text)
    {
        // Replacing a file, even with the same text, gives it a higher stamp than any before.
        _files[relativePath] = (text, ++_version);
        return this;
    }

    public MemoryContent Scene(string name, string json) => Add($"scenes/{name}.json", json);

    public MemoryContent Prefab(string name, string json) => Add($"prefabs/{name}.json", json);

    /// <summary>A build.json listing these scenes in build order.</summary>
    public MemoryContent Build(params string[] scenes)
        => Add("build.json", System.Text.Json.JsonSerializer.Serialize(new { scenes }));

    public string Label(string relativePath) => relativePath;

    public string? Read(string relativePath) => _files.TryGetValue(relativePath, out var f) ? f.Text : null;

    /// <summary>
    /// 0 means no such file: the counter rises before use, so stamps start at 1.
    /// </summary>
    public long Stamp(string relativePath) => _files.TryGetValue(relativePath, out var f) ? f.Stamp : 0;

    /// <summary>
    /// Subfolders count too: "scenes" finds scenes/a/b.json but not scenes2/a.json. The list is a
    /// snapshot in ordinal path order.
    /// </summary>
    public IEnumerable<string> List(string folder, string extension = ".json")
        => _files.Keys.Where(k => k.StartsWith(folder + "/", StringComparison.Ordinal) && k.EndsWith(extension, StringComparison.Ordinal))
            .OrderBy(k => k, StringComparer.Ordinal).ToList();
}
