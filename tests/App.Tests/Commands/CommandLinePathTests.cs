/*
 * Starts the built app with one bad argument at a time and checks the exit code, the single stderr
 * line and the state of the disk. The constructor lays out a file, a link, a folder, a pipe and a
 * data folder with known progress, which the cases name through placeholders. Each check takes a
 * Snapshot before the process starts and another after it ends. The theory also reopens the store
 * to compare the saved values.
 */
using System.Diagnostics;
using Railshot.Platform.Storage;

namespace Railshot.App.Tests.Commands;

/// <summary>
/// Wrong paths and numbers on the command line, as a script or a careless player gives them: each is one
/// line and exit 2 before the run starts, never a stack trace, and nothing on disk changes.
/// </summary>
public sealed class CommandLinePathTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railshot-paths-" + Guid.NewGuid().ToString("N"));

    public CommandLinePathTests()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "afile"), "mine");
        // Points at a real file, so the refusal in the link case comes from the path being a link,
        // not from a missing target.
        File.CreateSymbolicLink(Path.Combine(_dir, "link"), Path.Combine(_dir, "afile"));
        Directory.CreateDirectory(Path.Combine(_dir, "folder"));
        // Waits for mkfifo to end, since the pipe has to exist before a case names it.
        if (OperatingSystem.IsLinux()) Process.Start("mkfifo", Path.Combine(_dir, "fifo"))!.WaitForExit();
        // A data folder with progress in it, and the files the game keeps beside the store.
        using (var s = SqlitePrefsStore.Open(Path.Combine(_dir, "data"), _ => { }))
        {
            // Known values that the theory reads back after the refused run: 321 coins and gun 2.
            s.SetInt("Coins", 321);
            s.SetInt("GunIndex", 2);
        }
        File.WriteAllText(Path.Combine(_dir, "data", "analytics.jsonl"), "{}\n");
        // Written after the using block has closed the store, because truncating the write-ahead
        // log of an open SQLite database could lose data. It gives the progress.db-wal case a file
        // that exists.
        File.WriteAllText(Path.Combine(_dir, "data", "progress.db-wal"), "");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    // Every file and folder under the test folder, with each file's size and time, to see that nothing
    // changed. The store's own files are left out: a run refused after the store opened (a wrong --gun)
    // has read it, and its values are compared instead.
    private string Snapshot() => string.Join('\n', new DirectoryInfo(_dir).EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
        .Where(f => !f.Name.StartsWith("progress.db", StringComparison.Ordinal))
        .Select(f => f is DirectoryInfo ? f.FullName
            : $"{f.FullName} {(f is FileInfo { LinkTarget: null } fi && PathKinds.Of(fi.FullName) == PathKind.File ? fi.Length : 0)} {f.LastWriteTimeUtc.Ticks}")
        .Order());

    /// <summary>
    /// 300 bytes is over the 255 that common Linux file systems allow for one name.
    /// </summary>
    private static readonly string LongName = new('n', 300);
    /// <summary>
    /// 25 parts of 201 characters make 5025, over Linux's 4096-byte path limit, while each name of
    /// 200 stays under the limit for one name. So the total length is what gets refused.
    /// </summary>
    private static readonly string LongPath = string.Concat(Enumerable.Repeat("/" + new string('p', 200), 25));

    // args: "{d}" is the test folder and "{data}" its data folder (with a store); "-" stands for an empty argument.
    [SkippableTheory]
    [InlineData("is a file, not a folder", "--headless", "--data-dir", "{d}/afile")]
    [InlineData("is a device, not a folder", "--headless", "--data-dir", "/dev/null")]
    [InlineData("lies under '{d}/afile', which is a file", "--headless", "--data-dir", "{d}/afile/sub/data")]
    [InlineData("has a name of 300 bytes", "--headless", "--data-dir", "{d}/" + "{long}")]
    [InlineData("is too long", "--headless", "--data-dir", "{longpath}")]
    [InlineData("cannot be created", "--headless", "--data-dir", "/proc/railshot-test/data")]
    [InlineData("--data-dir needs a path, not an empty string", "--headless", "--data-dir", "-")]
    [InlineData("--report '{d}/folder' is a folder", "--headless", "--report", "{d}/folder")]
    [InlineData("--report '/dev/null' is a device", "--headless", "--report", "/dev/null")]
    [InlineData("is a named pipe", "--headless", "--report", "{d}/fifo")]
    [InlineData("is a symbolic link", "--headless", "--report", "{d}/link")]
    [InlineData("the game's own progress.db", "--headless", "--report", "{data}/progress.db")]
    [InlineData("the game's own progress.db-wal", "--headless", "--report", "{data}/progress.db-wal")]
    [InlineData("the game's own progress.db-shm", "--headless", "--report", "{data}/progress.db-shm")]
    [InlineData("the game's own analytics.jsonl", "--headless", "--report", "{data}/analytics.jsonl")]
    [InlineData("the game's own progress.db", "--headless", "--report", "{data}/../data/progress.db")]
    [InlineData("--report needs a path, not an empty string", "--headless", "--report", "-")]
    [InlineData("the folder '{d}/missing' does not exist", "--headless", "--report", "{d}/missing/report.json")]
    [InlineData("lies under '{d}/afile'", "--headless", "--report", "{d}/afile/report.json")]
    [InlineData("names a folder", "--headless", "--report", "{d}/folder/")]
    [InlineData("--screenshot '{d}/folder' is a folder", "--screenshot", "{d}/folder")]
    [InlineData("is a device", "--screenshot", "/dev/null")]
    [InlineData("must name a .png file", "--screenshot", "{d}/shot.txt")]
    [InlineData("the game's own progress.db", "--screenshot", "{data}/progress.db")]
    [InlineData("both name", "--report", "{d}/x.png", "--screenshot", "{d}/x.png")]
    [InlineData("--levels 149131 is more than one run can play", "--headless", "--autoplay", "--levels", "149131")]
    [InlineData("--levels 2147483647 is more than", "--headless", "--autoplay", "--levels", "2147483647")]
    [InlineData("--gun 5 is the reward weapon", "--headless", "--frames", "2", "--gun", "5")]
    [InlineData("--gun 9 names no weapon of the shop", "--headless", "--frames", "2", "--gun", "9")]
    [InlineData("--gun 5 is the reward weapon", "--headless", "--frames", "2", "--level", "1", "--gun", "5")]
    [InlineData("--gun takes a whole number of at least 0, not '-1'", "--headless", "--gun", "-1")]
    [InlineData("--frames takes a whole number of at least 1, not '99999999999'", "--headless", "--frames", "99999999999")]
    [InlineData("unexpected argument", "--headless", "\u0001\u0002")]
    public void A_wrong_path_or_number_is_one_line_and_exit_2_and_changes_nothing(string message, params string[] args)
    {
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        // args still holds the raw placeholders here, so the pipe case is found by its exact text.
        Skip.If(args.Contains("{d}/fifo") && !File.Exists(Path.Combine(_dir, "fifo")), "mkfifo made no pipe here");
        // An argument becomes empty only when it is exactly "-", so "-1" and "--gun" pass through
        // unchanged. The expected message goes through the same function, which turns
        // '{d}/missing' into the real folder the app prints.
        string Fill(string a) => a == "-" ? "" : a.Replace("{data}", Path.Combine(_dir, "data")).Replace("{d}", _dir)
            .Replace("{longpath}", LongPath).Replace("{long}", LongName);
        var argv = args.Select(Fill).ToList();
        // Cases without their own data folder get the prepared one, which is what makes the {data}
        // paths in --report and --screenshot the game's own files.
        if (!argv.Contains("--data-dir")) argv.AddRange(new[] { "--data-dir", Path.Combine(_dir, "data") });
        // A folder adds just its path and a file also its size and write time, so a created,
        // removed or rewritten file changes the text. Links and pipes count as size 0.
        var before = Snapshot();

        var (code, stdout, stderr) = AppProcess.Run("dotnet", new[] { AppProcess.Assembly }.Concat(argv), _dir);

        Assert.Equal(2, code);
        // Dropping empty entries removes the piece after the final newline; a second line of text
        // would still fail Single.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("railshot: ", line);
        Assert.Contains(Fill(message), line);
        // .NET stack trace lines begin with this indent and word, so a trace on either stream is
        // caught.
        Assert.DoesNotContain("   at ", stdout + stderr);
        Assert.Equal(before, Snapshot());
        using var store = SqlitePrefsStore.Open(Path.Combine(_dir, "data"), _ => { });
        // In the --gun cases this shows that the refused weapon did not replace the saved 2.
        Assert.Equal((321, 2), (store.GetInt("Coins"), store.GetInt("GunIndex")));
    }

    /// <summary>
    /// Makes a folder unwritable by a read-only mount or, failing that, by its mode, then tries it
    /// as the home of a report and of a new data folder.
    /// </summary>
    [SkippableFact]
    public void A_report_or_data_folder_in_a_folder_that_cannot_be_written_is_refused()
    {
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        Skip.IfNot(OperatingSystem.IsLinux(), "folder modes and mounts are made on Linux");
        var ro = Path.Combine(_dir, "ro");
        Directory.CreateDirectory(ro);
        // Root writes through file modes; a read-only mount stops it too. Without root, the mode does.
        bool mounted = Railshot.Platform.Tests.Storage.Mounts.TryReadOnly(ro, out var why);
        if (!mounted)
        {
            // With neither a mount nor a mode that binds root, the folder would stay writable and
            // the test would prove nothing, so it is skipped with the mount's reason.
            Skip.If(Environment.UserName == "root", why);
            // Read and execute stay on, so the folder can still be listed and entered, by Snapshot
            // too; just writing is denied.
            if (OperatingSystem.IsLinux()) File.SetUnixFileMode(ro, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        try
        {
            // Taken once ro exists and is locked, so the preparation itself does not count as a
            // change.
            var before = Snapshot();
            foreach (var (args, message) in new[]
            {
                (new[] { "--headless", "--report", Path.Combine(ro, "r.json") }, "the folder '" + ro + "' cannot be written"),
                (new[] { "--headless", "--data-dir", Path.Combine(ro, "data") }, "cannot be created"),
            })
            {
                // The report case needs a valid data folder, or the refusal could come from there;
                // the other case brings the bad one itself.
                var argv = args.Contains("--data-dir") ? args : args.Concat(new[] { "--data-dir", Path.Combine(_dir, "data") });
                var (code, _, stderr) = AppProcess.Run("dotnet", new[] { AppProcess.Assembly }.Concat(argv), _dir);
                Assert.Equal(2, code);
                Assert.Contains(message, Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            }
            Assert.Equal(before, Snapshot());
        }
        finally
        {
            // Runs even after a failed assertion and before Dispose, which could not delete a
            // folder that is still a mount point.
            if (mounted) Railshot.Platform.Tests.Storage.Mounts.Unmount(ro);
            else if (OperatingSystem.IsLinux()) File.SetUnixFileMode(ro, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
