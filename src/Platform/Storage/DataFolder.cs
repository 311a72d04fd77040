namespace Railshot.Platform.Storage;

/// <summary>Where the game keeps its saved data on this machine.</summary>
public static class DataFolder
{
    internal const string AppFolderName = "railshot";

    /// <summary>
    /// <paramref name="overrideDir"/> if given; else $XDG_DATA_HOME/railshot, else the platform's
    /// local application data folder (~/.local/share on Linux). The folder is created.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        var dir = Locate(overrideDir);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The folder <see cref="Resolve"/> would use, full path, without creating it.</summary>
    public static string Locate(string? overrideDir)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            dir = Path.GetFullPath(overrideDir);
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(baseDir))
                baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            dir = Path.Combine(baseDir, AppFolderName);
        }
        return dir;
    }
}
