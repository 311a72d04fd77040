/*
 * Serves content straight from disk under one absolute root, asking the file system anew on each
 * call and leaving caching to callers.
 */
namespace Railshot.Platform.Content;

/// <summary>Content in a folder on disk.</summary>
public sealed class FolderContent : IContentSource
{
    private readonly string _label;

    public FolderContent(string directory)
    {
        Directory = Path.GetFullPath(directory);
        _label = Path.GetFileName(Directory.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
    }

    internal string Directory { get; }

    /// <summary>
    /// A file system root such as "/" has no folder name, so the relative path then stands alone.
    /// </summary>
    public string Label(string relativePath) => _label.Length == 0 ? relativePath : $"{_label}/{relativePath}";

    public string? Read(string relativePath)
    {
        var path = Path.Combine(Directory, relativePath);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    public long Stamp(string relativePath)
    {
        var info = new FileInfo(Path.Combine(Directory, relativePath));
        // Mixing in the size from bit 40 up means growing from 1 byte to 2 changes the stamp even
        // if the write time stays; DefCache never counts 0, a missing file, as a hit.
        return info.Exists ? info.LastWriteTimeUtc.Ticks ^ (info.Length << 40) : 0;
    }

    public IEnumerable<string> List(string folder, string extension = ".json")
    {
        var root = Path.Combine(Directory, folder);
        if (!System.IO.Directory.Exists(root)) return Array.Empty<string>();
        // Callers slice off prefixes such as "scenes/", so separators must be forward slashes.
        return System.IO.Directory.EnumerateFiles(root, "*" + extension, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Directory, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
    }
}
