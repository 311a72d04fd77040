using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Railshot.Platform.Storage;

namespace Railshot.Platform.Tests.Storage;

/// <summary>
/// A lock held by another program costs no frame a wait and, held to the end of the run, loses nothing:
/// what could not reach the store is kept beside it and merged at the next start, where the store's newer
/// values win and a damaged journal is moved aside.
/// </summary>
public sealed class StoreJournalTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railshot-journal-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public StoreJournalTests()
    {
        Directory.CreateDirectory(_dir);
        using var s = SqlitePrefsStore.Open(_dir, _log.Add);
        s.SetInts(("Levelx", 5), ("Levelc", 5), ("Level", 4), ("Progress", 4), ("Coins", 700), ("Gone", 1));
        _log.Clear();
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string DbPath => Path.Combine(_dir, SqlitePrefsStore.FileName);

    private string Journal => DbPath + ".pending";

    /// <summary>Another program's connection holding the store's write lock.</summary>
    private SqliteConnection Locker()
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false, DefaultTimeout = 5 }.ToString());
        db.Open();
        Sql(db, "BEGIN IMMEDIATE;");
        return db;
    }

    private static void Sql(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>A run whose changes meet a lock that is still held when it ends.</summary>
    private void RunThroughALockHeldToTheEnd(Action<SqliteConnection>? beforeRelease = null, int lockWait = 1)
    {
        var s = SqlitePrefsStore.Open(_dir, _log.Add, new StoreTuning { LockWaitSeconds = lockWait });
        using var other = Locker();
        using (s)
        {
            var clock = Stopwatch.StartNew();
            s.SetInt("Coins", 750);
            s.SetInts(("Levelx", 6), ("Levelc", 6), ("Level", 5), ("Progress", 5));
            s.SetInt("New", 3);
            // All three take less than one wait for the lock: none of them waited.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(lockWait), $"the writes waited {clock.Elapsed.TotalSeconds:0.0} s for the lock");
            Assert.Equal(750, s.GetInt("Coins"));
        }
        Assert.True(File.Exists(Journal));
        Assert.Contains($"are kept in {Journal} and saved at the next start", _log[^1]);
        Sql(other, "ROLLBACK;");
        beforeRelease?.Invoke(other);
    }

    private Dictionary<string, int> Reopen(out List<string> lines)
    {
        var seen = new List<string>();
        lines = seen;
        using var s = SqlitePrefsStore.Open(_dir, seen.Add);
        Assert.Equal(StoreAccess.ReadWrite, s.Access);
        return new[] { "Levelx", "Levelc", "Level", "Progress", "Coins", "New", "Gone", "Other" }
            .Where(s.HasKey).ToDictionary(k => k, k => s.GetInt(k));
    }

    [Fact]
    public void Changes_a_lock_held_to_the_end_kept_out_are_saved_at_the_next_start()
    {
        RunThroughALockHeldToTheEnd(lockWait: 3);

        var values = Reopen(out var lines);
        Assert.Equal(new Dictionary<string, int> { ["Levelx"] = 6, ["Levelc"] = 6, ["Level"] = 5, ["Progress"] = 5, ["Coins"] = 750, ["New"] = 3, ["Gone"] = 1 }, values);
        Assert.Contains("6 change(s) an earlier run could not save were read back", Assert.Single(lines));
        Assert.False(File.Exists(Journal));
        // In the store itself now: the start after that has nothing to say.
        Assert.Equal(values, Reopen(out lines));
        Assert.Empty(lines);
    }

    [Fact]
    public void A_value_written_to_the_store_after_the_journal_wins_over_it()
    {
        RunThroughALockHeldToTheEnd(other => Sql(other, "UPDATE prefs SET value = 800 WHERE key = 'Coins'; DELETE FROM prefs WHERE key = 'Levelc';"));

        var values = Reopen(out var lines);
        Assert.Equal(800, values["Coins"]);
        Assert.False(values.ContainsKey("Levelc"));
        Assert.Equal(6, values["Levelx"]);
        Assert.Equal(3, values["New"]);
        Assert.Equal(2, lines.Count);
        Assert.Contains("2 change(s) kept in", lines[1]);
        Assert.Contains("'Coins' 800 (not 750), 'Levelc' absent (not 6)", lines[1]);
    }

    [Fact]
    public void A_wipe_the_store_could_not_take_clears_only_what_it_was_made_over()
    {
        var s = SqlitePrefsStore.Open(_dir, _log.Add);
        using (var other = Locker())
        {
            using (s)
            {
                s.DeleteAll();
                s.SetInt("Coins", 5);
            }
            // Written after the wipe was kept: another program's values, which the wipe never saw.
            Sql(other, "ROLLBACK; UPDATE prefs SET value = 9 WHERE key = 'Levelx'; INSERT INTO prefs VALUES ('Other', 4);");
        }

        var values = Reopen(out _);
        Assert.Equal(new Dictionary<string, int> { ["Levelx"] = 9, ["Coins"] = 5, ["Other"] = 4 }, values);
    }

    [Theory]
    [InlineData("a digit changed")]
    [InlineData("cut short")]
    [InlineData("not a journal")]
    public void A_damaged_journal_is_named_moved_aside_and_never_used(string how)
    {
        RunThroughALockHeldToTheEnd();
        var text = File.ReadAllText(Journal);
        File.WriteAllText(Journal, how switch
        {
            "a digit changed" => text.Replace(" 750 ", " 990 ", StringComparison.Ordinal),
            "cut short" => text[..(text.Length / 2)],
            _ => "hello",
        });
        var damaged = File.ReadAllText(Journal);

        var values = Reopen(out var lines);
        Assert.Equal(700, values["Coins"]);
        Assert.Equal(5, values["Levelx"]);
        var line = Assert.Single(lines);
        Assert.Contains($"the changes kept in {Journal} cannot be used", line);
        var aside = Assert.Single(Directory.GetFiles(_dir, "*.pending.corrupt-*"));
        Assert.Contains(aside, line);
        Assert.Equal(damaged, File.ReadAllText(aside));
    }
}
