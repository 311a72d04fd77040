using System.Diagnostics;
using Railshot.Platform.Storage;

namespace Railshot.Platform.Tests.Storage;

public sealed class SqlitePrefsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railshot-store-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public void Dispose()
    {
        // Cleaning up is best effort: a missing folder or a file still in use must not turn a
        // finished test into a failure.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_reopening_and_delete_all_clears_them()
    {
        using (var s = SqlitePrefsStore.Open(_dir, _log.Add))
        {
            s.SetInt("Levelx", 4);
            s.SetInt("Coins", int.MaxValue);
            s.SetInt("SHOP_ID-3LOSE", int.MinValue);
            // A second write to the same key replaces the value, so 5 is expected after reopening,
            // not 4.
            s.SetInt("Levelx", 5);
        }
        using (var s = SqlitePrefsStore.Open(_dir, _log.Add))
        {
            Assert.Equal(5, s.GetInt("Levelx"));
            Assert.Equal(int.MaxValue, s.GetInt("Coins"));
            Assert.Equal(int.MinValue, s.GetInt("SHOP_ID-3LOSE"));
            Assert.False(s.HasKey("levelx")); // keys are case-sensitive
            Assert.Equal(7, s.GetInt("Missing", 7));
            s.DeleteAll();
        }
        using (var s = SqlitePrefsStore.Open(_dir, _log.Add))
            Assert.False(s.HasKey("Levelx"));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_key_that_looks_like_sql_is_just_a_key()
    {
        using var s = SqlitePrefsStore.Open(_dir, _log.Add);
        // If the key were pasted into the SQL text, its quote would end the literal and the rest
        // would drop the table.
        const string evil = "x'); DROP TABLE prefs; --";
        s.SetInt(evil, 1);
        s.SetInt("Coins", 10);
        Assert.Equal(1, s.GetInt(evil));
        // A second store on the same folder, opened while the first is still open, has to find the
        // table and its row on disk.
        using var again = SqlitePrefsStore.Open(Path.Combine(_dir), _log.Add);
        Assert.Equal(10, again.GetInt("Coins"));
    }

    [Theory]
    [InlineData("this is not a database at all, just words")]
    [InlineData("SQLite format 3\0garbage garbage garbage garbage garbage garbage garbage garbage")]
    public void A_garbage_file_is_moved_aside_with_one_line_and_a_fresh_store_starts(string garbage)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, SqlitePrefsStore.FileName);
        // The second text begins with the signature of a real SQLite file, so a look at the first
        // bytes is not enough to reject it. The padding makes the file larger than 4096 bytes.
        File.WriteAllText(path, garbage + new string('z', 4096));

        using var s = SqlitePrefsStore.Open(_dir, _log.Add);
        Assert.NotNull(s.MovedAsidePath);
        Assert.StartsWith(path + ".corrupt-", s.MovedAsidePath);
        // The old content is still readable at the new path, so the file was moved and not
        // rewritten.
        Assert.StartsWith(garbage[..10], File.ReadAllText(s.MovedAsidePath!));
        var line = Assert.Single(_log);
        Assert.Contains(s.MovedAsidePath!, line);
        Assert.False(s.HasKey("Levelx"));
        s.SetInt("Levelx", 2);
        Assert.Equal(2, s.GetInt("Levelx"));
    }

    /// <summary>Starts the program that writes as fast as it can and says so after each write returns.</summary>
    private Process StartWriter()
    {
        var bin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = bin.Parent!.Name;
        var writer = Path.Combine(bin.FullName, "..", "..", "..", "..", "StoreWriter", "bin", configuration, bin.Name, "Railshot.StoreWriter.dll");
        Assert.True(File.Exists(writer), $"the writer program is built at {writer}");

        var psi = new ProcessStartInfo("dotnet", $"\"{writer}\" \"{_dir}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return Process.Start(psi)!;
    }

    /// <summary>The last write the writer reported once it reached <paramref name="until"/> (less if it stopped).</summary>
    private static int ReadUntil(Process p, int until)
    {
        int last = 0;
        while (last < until)
        {
            var line = p.StandardOutput.ReadLine();
            if (line is null) break;
            last = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
        }
        return last;
    }

    private static void Kill(Process p)
    {
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
    }

    [Fact]
    public void Writes_survive_the_writer_being_killed()
    {
        using var p = StartWriter();
        int last = ReadUntil(p, 200);
        Kill(p);
        Assert.True(last >= 200, "the writer got going: " + p.StandardError.ReadToEnd());

        using var s = SqlitePrefsStore.Open(_dir, _log.Add);
        int counter = s.GetInt("counter");
        // Every write reported before the kill is there (the writer ran on a little after the last line we read)...
        Assert.True(counter >= last, $"counter {counter} >= last reported {last}");
        // ...and the store is a consistent prefix of the writes: nothing torn, nothing missing before the end.
        for (int i = counter - 49; i < counter; i++) Assert.Equal(i, s.GetInt("k" + (i % 50)));
        Assert.Contains(s.GetInt("k" + (counter % 50)), new[] { counter, counter - 50 });
        Assert.Empty(_log);
    }

    [Fact]
    public async Task Writes_kept_beside_a_locked_store_survive_the_writer_being_killed_mid_journal()
    {
        using var p = StartWriter();
        // Every reported write, as it comes: the test never lags behind the writer's output.
        int latest = 0;
        var reader = Task.Run(() =>
        {
            while (p.StandardOutput.ReadLine() is { } line) Volatile.Write(ref latest, int.Parse(line, System.Globalization.CultureInfo.InvariantCulture));
        });
        bool Reaches(int n)
        {
            var until = DateTime.UtcNow.AddSeconds(60);
            while (Volatile.Read(ref latest) < n && !p.HasExited && DateTime.UtcNow < until) Thread.Sleep(5);
            return Volatile.Read(ref latest) >= n;
        }

        int last;
        bool wentOn;
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_dir, SqlitePrefsStore.FileName)};Pooling=False;Default Timeout=10"))
        {
            bool started = Reaches(20);
            other.Open();
            // Tried without a pause, as the writer leaves the lock free only between its writes. From here every
            // write of the writer meets the lock and goes to the journal, rewritten each time.
            SQLitePCL.raw.sqlite3_busy_timeout(other.Handle, 0);
            var giveUp = DateTime.UtcNow.AddSeconds(30);
            while (SQLitePCL.raw.sqlite3_exec(other.Handle, "BEGIN IMMEDIATE;") != SQLitePCL.raw.SQLITE_OK)
                Assert.True(DateTime.UtcNow < giveUp, "the lock was taken");
            // The write under way as the lock came may still have gone to the file; the next ones cannot.
            int locked = Volatile.Read(ref latest) + 2;
            wentOn = started && Reaches(locked + 150);
            Kill(p);
            await reader;
            last = Volatile.Read(ref latest);
        }
        Assert.True(wentOn, "the writer went on under the lock: " + p.StandardError.ReadToEnd());

        using var s = SqlitePrefsStore.Open(_dir, _log.Add);
        int counter = s.GetInt("counter");
        Assert.True(counter >= last, $"counter {counter} >= last reported {last}");
        for (int i = counter - 49; i < counter; i++) Assert.Equal(i, s.GetInt("k" + (i % 50)));
        Assert.Contains("read back from", Assert.Single(_log));
    }
}
