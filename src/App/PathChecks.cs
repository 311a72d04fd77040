/*
 * Turns the data folder, report and screenshot options into full paths, tests them against the
 * file system, and creates the data folder as the last step. Problem runs the sequence.
 * FolderProblem judges a directory and Target a file to be written, and PlayerRun calls both for
 * its own flags. Null means a path passed and a string is the finished message, so callers return
 * the first non-null answer. No state is kept between calls.
 */
using System.Text;
using Railshot.Platform.Services;
using Railshot.Platform.Storage;

namespace Railshot.App;

/// <summary>
/// The paths of the command line, checked before a run starts: each mistake is one line naming the flag
/// and the path. Nothing is created or written unless every check passes; then the data folder is made.
/// </summary>
public static class PathChecks
{
    // Linux's limits on a whole path and on one name in it, in bytes.
    private const int MaxPath = 4095;
    private const int MaxName = 255;

    /// <summary>The first problem with the paths of <paramref name="o"/>, or null once the data folder exists.</summary>
    public static string? Problem(RunOptions o)
    {
        string dataDir;
        try
        {
            // Name runs before Locate so that a blank, NUL-bearing or over-long value gets its own
            // message; the full form it yields is not used here.
            if (o.DataDir is not null && Name("--data-dir", o.DataDir, out var full) is { } bad) return bad;
            dataDir = DataFolder.Locate(o.DataDir);
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or UnauthorizedAccessException)
        {
            return $"--data-dir '{Shown(o.DataDir ?? "")}' is not a usable path ({ex.Message})";
        }
        if (FolderProblem(dataDir, o.DataDir is null ? "the data folder" : "--data-dir") is { } folder) return folder;

        // Resolved once and handed to Target, which compares real paths, so a report aimed at the
        // data folder through a symbolic link is still recognised.
        var realData = PathKinds.RealPath(dataDir);
        string? report = null, screenshot = null;
        if (o.Report is not null && Target("--report", o.Report, realData, out report) is { } r) return r;
        if (o.Screenshot is not null)
        {
            if (Target("--screenshot", o.Screenshot, realData, out screenshot) is { } s) return s;
            // Target returned null, so screenshot is set. Case is ignored: "shot.PNG" passes.
            if (!screenshot!.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                return $"--screenshot '{Shown(o.Screenshot)}' must name a .png file";
        }
        // Both are full forms, so "a.png" and "./a.png" count as the same file. A null report is
        // excluded first, because two absent options would also compare equal.
        if (report is not null && report == screenshot)
            return $"--report and --screenshot both name '{Shown(o.Report!)}'; give each its own file";

        try
        {
            // Does nothing when the folder already exists. The earlier checks cannot promise
            // success, since the disk may change or fill up in between, hence the catch.
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{(o.DataDir is null ? "the data folder" : "--data-dir")} '{Shown(dataDir)}' cannot be created ({ex.Message})";
        }
        return null;
    }

    /// <summary>A data folder that is, or can become, a folder.</summary>
    internal static string? FolderProblem(string dir, string flag)
    {
        var kind = PathKinds.Of(dir);
        // Directory.Exists follows the link, so a link to a folder is accepted; one that leads
        // elsewhere or nowhere falls to the default case.
        if (kind == PathKind.SymbolicLink && Directory.Exists(dir)) return null;
        switch (kind)
        {
            case PathKind.Directory:
                return null;
            case PathKind.Missing:
                // With /home/a present and /home/a/b/c wanted, the ancestor is /home/a: it must be
                // a folder, or a link to one, and writable, because b and c would be created
                // inside it.
                var (ancestor, ancestorKind) = NearestExisting(dir);
                if (ancestorKind != PathKind.Directory && !(ancestorKind == PathKind.SymbolicLink && Directory.Exists(ancestor)))
                    return $"{flag} '{Shown(dir)}' lies under '{Shown(ancestor)}', which is {Describe(ancestorKind)}, not a folder";
                if (!PathKinds.CanWriteIn(ancestor))
                    return $"{flag} '{Shown(dir)}' cannot be created: the folder '{Shown(ancestor)}' cannot be written";
                return null;
            case PathKind.Unreadable:
                return UnderAFile(flag, dir) ?? $"{flag} '{Shown(dir)}' cannot be looked at";
            default:
                return $"{flag} '{Shown(dir)}' is {Describe(kind)}, not a folder";
        }
    }

    /// <summary>A file to write: nothing there, or a plain file to replace, in a folder that exists and can be written.</summary>
    internal static string? Target(string flag, string path, string realData, out string? full)
    {
        full = null;
        if (Name(flag, path, out full) is { } bad) return bad;
        // Tested on the path as typed. With a trailing slash, GetFileName would give an empty name
        // and GetDirectoryName the folder itself, so the checks below would look at the wrong
        // things.
        if (path.EndsWith('/')) return $"{flag} '{Shown(path)}' names a folder; give a file name";
        var kind = PathKinds.Of(full!);
        switch (kind)
        {
            case PathKind.File or PathKind.Missing:
                break;
            // Refused whatever the link points to, unlike a linked folder, which passes here and
            // in FolderProblem.
            case PathKind.SymbolicLink:
                return $"{flag} '{Shown(path)}' is a symbolic link; name the file itself";
            case PathKind.Unreadable:
                return UnderAFile(flag, full!) ?? $"{flag} '{Shown(path)}' cannot be looked at";
            default:
                return $"{flag} '{Shown(path)}' is {Describe(kind)}, not a file it may replace";
        }
        var dir = Path.GetDirectoryName(full!) ?? "/";
        var dirKind = PathKinds.Of(dir);
        // A missing parent is an error here, whereas FolderProblem accepts missing levels because
        // Problem creates them.
        if (dirKind == PathKind.Missing) return $"{flag} '{Shown(path)}': the folder '{Shown(dir)}' does not exist";
        if (!Directory.Exists(dir)) return UnderAFile(flag, full!) ?? $"{flag} '{Shown(path)}': '{Shown(dir)}' is not a folder";
        if (!PathKinds.CanWriteIn(dir)) return $"{flag} '{Shown(path)}': the folder '{Shown(dir)}' cannot be written";

        var name = Path.GetFileName(full!);
        if (PathKinds.RealPath(dir) == realData && IsGameFile(name))
            return $"{flag} '{Shown(path)}' is the game's own {name} in its data folder; choose another file";
        return null;
    }

    /// <summary>
    /// A prefix match, so a name that adds a suffix to one of the game's files, such as "-journal",
    /// is refused too.
    /// </summary>
    private static bool IsGameFile(string name) =>
        name.StartsWith(SqlitePrefsStore.FileName, StringComparison.Ordinal)
        || name.StartsWith(DesktopAnalytics.FileName, StringComparison.Ordinal);

    /// <summary>An empty, malformed or over-long path; else its full form.</summary>
    private static string? Name(string flag, string path, out string? full)
    {
        full = null;
        if (string.IsNullOrWhiteSpace(path)) return $"{flag} needs a path, not an empty string";
        if (path.Contains('\0')) return $"{flag} '{Shown(path)}' holds a NUL character";
        // Relative paths are resolved against the current directory, so the limits below apply to
        // the full form. NUL has to be ruled out first, because GetFullPath throws on it and
        // Target does not catch.
        full = Path.GetFullPath(path);
        if (Encoding.UTF8.GetByteCount(full) > MaxPath) return $"{flag} '{Shown(path)}' is too long ({Encoding.UTF8.GetByteCount(full)} bytes; at most {MaxPath})";
        // Counted in UTF-8 bytes, not characters: 128 letters "é" make 256 bytes and are refused.
        foreach (var part in full.Split('/'))
            if (Encoding.UTF8.GetByteCount(part) > MaxName)
                return $"{flag} '{Shown(path)}' has a name of {Encoding.UTF8.GetByteCount(part)} bytes; at most {MaxName}";
        return null;
    }

    /// <summary>
    /// Returns null when the nearest ancestor is a folder or a link, so callers supply their own
    /// message with ??.
    /// </summary>
    private static string? UnderAFile(string flag, string path)
    {
        var (ancestor, kind) = NearestExisting(path);
        return kind is PathKind.Directory or PathKind.SymbolicLink
            ? null
            : $"{flag} '{Shown(path)}' lies under '{Shown(ancestor)}', which is {Describe(kind)}, not a folder";
    }

    /// <summary>The nearest folder (or file) above <paramref name="path"/> that exists.</summary>
    private static (string Path, PathKind Kind) NearestExisting(string path)
    {
        var p = Path.GetDirectoryName(path);
        while (p is not null)
        {
            var kind = PathKinds.Of(p);
            // Unreadable levels are stepped over like missing ones, so the walk can reach the file
            // that blocks the path. It starts at the parent, so the path itself is never returned.
            if (kind is not (PathKind.Missing or PathKind.Unreadable)) return (p, kind);
            p = Path.GetDirectoryName(p);
        }
        return ("/", PathKind.Directory);
    }

    /// <summary>
    /// The wording has to fit after "is" in the messages. Missing and Unreadable share the last
    /// arm.
    /// </summary>
    private static string Describe(PathKind kind) => kind switch
    {
        PathKind.File => "a file",
        PathKind.Directory => "a folder",
        PathKind.SymbolicLink => "a symbolic link",
        PathKind.Device => "a device",
        PathKind.Fifo => "a named pipe",
        PathKind.Socket => "a socket",
        _ => "something that cannot be looked at",
    };

    /// <summary>A path as it goes on the line: control characters shown as '?', very long ones shortened.</summary>
    internal static string Shown(string path)
    {
        var sb = new StringBuilder(Math.Min(path.Length, 120));
        // 57 characters, three dots and the last 60 make exactly 120, which keeps the file name's
        // end visible. Replacing control characters keeps the message on one line.
        foreach (char c in path.Length > 120 ? path[..57] + "..." + path[^60..] : path) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }
}
