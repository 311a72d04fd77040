namespace Railshot.Platform.Content;

/// <summary>
/// Where content files come from, by path relative to the content folder ("build.json",
/// "scenes/1.json", "prefabs/enemy.json").
/// </summary>
public interface IContentSource
{
    /// <summary>How a file is named in problems ("content/scenes/1.json").</summary>
    string Label(string relativePath);

    /// <summary>The file's text, or null when there is no such file.</summary>
    string? Read(string relativePath);

    /// <summary>Changes whenever the file changes (parsed files are cached by it).</summary>
    long Stamp(string relativePath);

    /// <summary>Relative paths of the JSON files under a folder, subfolders included, sorted.</summary>
    IEnumerable<string> List(string folder);
}

/// <summary>Content in a folder on disk.</summary>
public sealed class FolderContent : IContentSource
{
    private readonly string _label;

    public FolderContent(string directory)
    {
        Directory = Path.GetFullPath(directory);
        _label = Path.GetFileName(Directory.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
    }

    public string Directory { get; }

    public string Label(string relativePath) => _label.Length == 0 ? relativePath : $"{_label}/{relativePath}";

    public string? Read(string relativePath)
    {
        var path = Path.Combine(Directory, relativePath);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    public long Stamp(string relativePath)
    {
        var info = new FileInfo(Path.Combine(Directory, relativePath));
        return info.Exists ? info.LastWriteTimeUtc.Ticks ^ (info.Length << 40) : 0;
    }

    public IEnumerable<string> List(string folder)
    {
        var root = Path.Combine(Directory, folder);
        if (!System.IO.Directory.Exists(root)) return Array.Empty<string>();
        return System.IO.Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Directory, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
    }
}

/// <summary>Content held in memory: tests write their scene and prefab files as strings.</summary>
public sealed class MemoryContent : IContentSource
{
    private readonly Dictionary<string, (string Text, long Stamp)> _files = new(StringComparer.Ordinal);
    private long _version;

    /// <summary>Adds or replaces a file.</summary>
    public MemoryContent Add(string relativePath, string text)
    {
        _files[relativePath] = (text, ++_version);
        return this;
    }

    public MemoryContent Scene(string name, string json) => Add($"scenes/{name}.json", json);

    public MemoryContent Prefab(string name, string json) => Add($"prefabs/{name}.json", json);

    /// <summary>A build.json listing these scenes in build order.</summary>
    public MemoryContent Build(params string[] scenes)
        => Add("build.json", System.Text.Json.JsonSerializer.Serialize(new { scenes }));

    public bool Remove(string relativePath) => _files.Remove(relativePath);

    public string Label(string relativePath) => relativePath;

    public string? Read(string relativePath) => _files.TryGetValue(relativePath, out var f) ? f.Text : null;

    public long Stamp(string relativePath) => _files.TryGetValue(relativePath, out var f) ? f.Stamp : 0;

    public IEnumerable<string> List(string folder)
        => _files.Keys.Where(k => k.StartsWith(folder + "/", StringComparison.Ordinal) && k.EndsWith(".json", StringComparison.Ordinal))
            .OrderBy(k => k, StringComparer.Ordinal).ToList();
}
