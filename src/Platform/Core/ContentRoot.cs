namespace Railshot.Platform.Core;

/// <summary>Finds the game's content folder (scenes, prefabs, animators).</summary>
public static class ContentRoot
{
    /// <summary>
    /// The "content" folder beside the program (an installed release), else the first "content" folder holding
    /// a build.json or a scenes folder, looking from the working directory and from the program's folder upward.
    /// </summary>
    public static string? Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (IsContent(beside)) return beside;
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (IsContent(candidate)) return candidate;
            }
        }
        return null;
    }

    private static bool IsContent(string dir)
        => File.Exists(Path.Combine(dir, "build.json")) || Directory.Exists(Path.Combine(dir, "scenes"));
}
