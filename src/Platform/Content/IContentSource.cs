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

    /// <summary>Relative paths of the files under a folder whose names end in <paramref name="extension"/>, subfolders included, sorted.</summary>
    IEnumerable<string> List(string folder, string extension = ".json");
}
