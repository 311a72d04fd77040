namespace Railshot.Platform.Core;

/// <summary>Finds the game's content folder (scenes, prefabs, animators).</summary>
public static class ContentRoot
{
    /// <summary>
    /// The first "content" folder holding a build.json or a scenes folder, looking from the working
    /// directory and from the program's folder upward.
    /// </summary>
    public static string? Find()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "build.json")) || Directory.Exists(Path.Combine(candidate, "scenes")))
                    return candidate;
            }
        }
        return null;
    }
}
