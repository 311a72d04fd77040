/*
 * Puts a SqlitePrefsStore through full disks, locks, read-only folders, bad rows and damaged
 * files, then checks the access it reports, the lines it logs and what is left on disk. A fault
 * comes from a Mounts helper, from a hook in StoreTuning, or from a Raw connection that acts as
 * another program or plants bad data. Where the final contents matter, the store under test is
 * disposed first and AssertOnDisk then opens the folder afresh. Log lines gather in the shared
 * _log, so the exact counts hold only while SeedGoodStore logs nothing.
 */
using Microsoft.Data.Sqlite;
using Railshot.Platform.Storage;

namespace Railshot.Platform.Tests.Storage;

/// <summary>
/// A passing fault never costs saved progress: the store plays from what it read, moves nothing, and
/// every change made during the fault is on disk once it clears.
/// </summary>
public sealed class StoreFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case, theory rows included, gets
    /// its own folder and its own log.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railshot-fault-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();
    /// <summary>
    /// This flag and the next are set only after the matching Mounts call has succeeded, so Dispose
    /// undoes just what was really done, even when a test is skipped or fails halfway.
    /// </summary>
    private bool _mounted;
    private bool _immutable;

    /// <summary>
    /// With no interval between attempts to reopen, the first write after a fault clears can
    /// already reach the disk, and the tests assert exactly that right after one write.
    /// </summary>
    private static readonly StoreTuning NoWaits = new() { ReopenInterval = TimeSpan.Zero };

    /// <summary>
    /// The folder has to exist before a test starts: SQLite creates a missing database file but not
    /// a missing directory, and some tests open Raw or mount over the folder before any store is
    /// opened.
    /// </summary>
    public StoreFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Order matters: the immutable flag and the mount would both stand in the way of the
        // delete, so they go first.
        if (_immutable) Mounts.MakeMutable(DbPath);
        if (_mounted) Mounts.Unmount(_dir);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string DbPath => Path.Combine(_dir, SqlitePrefsStore.FileName);

    private SqliteConnection Raw()
    {
        // Without pooling, disposing the connection really closes the file and gives up its locks;
        // a pooled one could keep them into the next step of a test.
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false, DefaultTimeout = 1 }.ToString());
        db.Open();
        return db;
    }

    private static void Sql(SqliteConnection db, string sql)
    {
        // One string may hold several statements separated by semicolons; ExecuteNonQuery runs
        // them in order, which the lock and schema tests rely on.
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void SeedGoodStore()
    {
        // The store is closed again before the method returns, so the values are on disk and no
        // handle is left to disturb the fault set up next.
        using var s = SqlitePrefsStore.Open(_dir, _log.Add);
        s.SetInts(("Levelx", 5), ("Levelc", 5), ("Level", 4), ("Progress", 4));
        s.SetInt("Coins", 700);
    }

    private void AssertNothingMoved() => Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));

    private static void AssertValues(IPrefsStore s, params (string Key, int Value)[] expected)
    {
        // The fallback -999 makes a missing key fail with a visible number, so it must not be used
        // as an expected value.
        foreach (var (k, v) in expected) Assert.True(s.GetInt(k, -999) == v, $"{k} is {s.GetInt(k, -999)}, expected {v}");
    }

    /// <summary>
    /// Expects the reopening to log nothing at all.
    /// </summary>
    private void AssertOnDisk(params (string Key, int Value)[] expected) => AssertOnDisk(null, expected);

    private void AssertOnDisk(string? lineAgain, params (string Key, int Value)[] expected)
    {
        // A separate list keeps the lines of this reopening apart from those in _log. No tuning is
        // passed either, so injected faults do not reach this store and it reads the real file.
        var lines = new List<string>();
        using var s = SqlitePrefsStore.Open(_dir, lines.Add);
        Assert.Equal(StoreAccess.ReadWrite, s.Access);
        AssertValues(s, expected);
        if (lineAgain is null) Assert.Empty(lines);
        else Assert.Contains(lineAgain, Assert.Single(lines));
    }

    [SkippableTheory]
    [InlineData("tiny disk")]
    [InlineData("injected")]
    public void A_full_disk_keeps_changes_in_memory_and_saves_them_all_once_there_is_room(string how)
    {
        bool full = false;
        // The lambda captures the local variable, not its value, so setting it later switches the
        // fault on or off while the store is open.
        var tuning = NoWaits with { DiskFull = how == "injected" ? () => full : null };
        if (how == "tiny disk")
        {
            Skip.IfNot(Mounts.TryTinyDisk(_dir, 256, out var why), why);
            _mounted = true;
        }
        // The filler lies in the same folder, and so on the same small disk, as the store;
        // deleting it later is what makes room again.
        var filler = Path.Combine(_dir, "filler");
        using (var s = SqlitePrefsStore.Open(_dir, _log.Add, tuning))
        {
            s.SetInt("Coins", 100);
            if (how == "tiny disk") FillDisk(filler);
            else full = true;

            // Enough writes that the log file has to grow whatever room it had left.
            for (int i = 0; i < 40; i++) s.SetInt("k" + i, i);
            s.SetInts(("Levelx", 2), ("Levelc", 2), ("Level", 2), ("Progress", 2));
            s.SetInt("Coins", 300);
            // Guards against a hollow pass: if each write had still fitted, the checks below would
            // prove nothing about a full disk.
            Assert.True(s.UnsavedChanges > 0, "the disk really was full");
            // The 42 write calls made since the disk filled up give one line in all, not one per
            // failed write.
            var fault = Assert.Single(_log);
            Assert.Contains("could not be written", fault);
            Assert.Contains("next write that succeeds", fault);
            AssertValues(s, ("Coins", 300), ("Levelx", 2), ("k39", 39));
            AssertNothingMoved();

            if (how == "tiny disk") File.Delete(filler);
            else full = false;
            // A single new write has to carry the whole backlog with it: the unsaved count drops
            // to 0 and the log gains just one more line, making two.
            s.SetInt("Start", 6);
            Assert.Equal(0, s.UnsavedChanges);
            Assert.Equal(2, _log.Count);
        }
        AssertOnDisk(("Coins", 300), ("Levelx", 2), ("Levelc", 2), ("Level", 2), ("Progress", 2), ("k0", 0), ("k39", 39), ("Start", 6));
    }

    private static void FillDisk(string filler)
    {
        // The loop ends only when a write fails, so call this only after the small disk is
        // mounted; on an ordinary folder it would fill the whole drive.
        using var f = new FileStream(filler, FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true) f.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    [Fact]
    public void A_store_locked_at_start_plays_from_the_values_read_saves_nothing_and_keeps_the_other_programs_changes()
    {
        SeedGoodStore();
        using (var other = Raw())
        {
            // BEGIN IMMEDIATE keeps other writers out but still lets them read committed data. The
            // 800 is not committed yet, so the store opened next reads 700.
            Sql(other, "BEGIN IMMEDIATE; UPDATE prefs SET value = 800 WHERE key = 'Coins';");
            using (var s = SqlitePrefsStore.Open(_dir, _log.Add))
            {
                Assert.Equal(StoreAccess.MemoryOnly, s.Access);
                var line = Assert.Single(_log);
                Assert.Contains("locked by another program", line);
                Assert.Contains("the values read", line);
                Assert.Contains("will not be saved", line);
                AssertValues(s, ("Levelx", 5), ("Coins", 700));
                s.SetInt("Coins", 5);
                Assert.Equal(5, s.GetInt("Coins"));
            }
            // Committed only after the store has closed. The disk must then show 800: neither the
            // 5 set in memory nor the old 700 may overwrite it.
            Sql(other, "COMMIT;");
        }
        AssertNothingMoved();
        AssertOnDisk(("Levelx", 5), ("Level", 4), ("Coins", 800));
    }

    [Fact]
    public void A_store_another_program_holds_exclusively_is_left_alone()
    {
        SeedGoodStore();
        using (var other = Raw())
        {
            // Exclusive locking mode shuts out readers too, unlike the plain write lock in the
            // test above, so no check here expects seeded values to be readable. The mode also
            // keeps the file lock past COMMIT until the connection closes, which is why the disk
            // is checked after the using block.
            Sql(other, "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = 900 WHERE key = 'Coins';");
            using (var s = SqlitePrefsStore.Open(_dir, _log.Add))
            {
                Assert.Equal(StoreAccess.MemoryOnly, s.Access);
                Assert.Contains("locked by another program", Assert.Single(_log));
                s.SetInt("Levelx", 1);
            }
            Sql(other, "COMMIT;");
        }
        AssertNothingMoved();
        AssertOnDisk(("Levelx", 5), ("Coins", 900));
    }

    [Fact]
    public void A_lock_taken_during_the_run_holds_the_changes_until_it_is_gone()
    {
        SeedGoodStore();
        // Opened before the lock is taken, so the store starts with write access and meets the
        // lock only when it writes.
        using (var s = SqlitePrefsStore.Open(_dir, _log.Add, NoWaits))
        {
            using (var other = Raw())
            {
                Sql(other, "BEGIN IMMEDIATE;");
                s.SetInt("Coins", 750);
                s.SetInts(("Levelx", 6), ("Levelc", 6), ("Level", 5), ("Progress", 5));
                Assert.Contains("could not be written", Assert.Single(_log));
                AssertValues(s, ("Coins", 750), ("Levelx", 6));
                Sql(other, "ROLLBACK;");
            }
            // The lock is gone by now, and this write brings along the five values held back:
            // Coins and the four set together.
            s.SetInt("Headshot", 3);
            Assert.Equal(0, s.UnsavedChanges);
        }
        AssertNothingMoved();
        AssertOnDisk(("Coins", 750), ("Levelx", 6), ("Levelc", 6), ("Level", 5), ("Progress", 5), ("Headshot", 3));
    }

    [SkippableTheory]
    [InlineData("read-only mount")]
    [InlineData("immutable file")]
    [InlineData("injected")]
    public void A_read_only_folder_with_a_good_store_is_read_and_written_once_it_is_writable(string how)
    {
        // Seeding must come before the folder or file turns read-only, as afterwards nothing could
        // be written.
        SeedGoodStore();
        bool readOnly = true;
        var tuning = NoWaits with { ReadOnlyDisk = how == "injected" ? () => readOnly : null };
        if (how == "read-only mount")
        {
            Skip.IfNot(Mounts.TryReadOnly(_dir, out var why), why);
            _mounted = true;
        }
        if (how == "immutable file")
        {
            Skip.IfNot(Mounts.TryImmutable(DbPath, out var why), why);
            _immutable = true;
        }
        using (var s = SqlitePrefsStore.Open(_dir, _log.Add, tuning))
        {
            Assert.Equal(StoreAccess.ReadOnly, s.Access);
            Assert.Contains("cannot be written", Assert.Single(_log));
            AssertValues(s, ("Levelx", 5), ("Level", 4), ("Coins", 700));
            s.SetInt("Coins", 1000);
            s.SetInts(("Levelx", 6), ("Levelc", 6), ("Level", 5), ("Progress", 5));
            AssertValues(s, ("Coins", 1000), ("Levelx", 6));
            // Still the one line from opening: the two write calls made since add none.
            Assert.Single(_log);
            AssertNothingMoved();

            if (how == "read-only mount") Mounts.MakeWritable(_dir);
            else if (how == "immutable file") Mounts.MakeMutable(DbPath);
            else readOnly = false;
            // This write also moves the open store from ReadOnly to ReadWrite, without a new call
            // to Open.
            s.SetInt("Start", 6);
            Assert.Equal(StoreAccess.ReadWrite, s.Access);
            Assert.Equal(0, s.UnsavedChanges);
        }
        AssertOnDisk(("Coins", 1000), ("Levelx", 6), ("Levelc", 6), ("Level", 5), ("Progress", 5), ("Start", 6));
    }

    // sql: rows put into a good store (which already holds Coins = 700); key: the row named on the line.
    [Theory]
    [InlineData("INSERT INTO prefs VALUES (NULL, 3)", "a row has a null key", null, null)]
    [InlineData("INSERT INTO prefs VALUES ('Bad', 'lots')", "key 'Bad' holds text 'lots'", "Bad", null)]
    [InlineData("INSERT INTO prefs VALUES ('Bad', 2.5)", "key 'Bad' holds real '2.5'", "Bad", null)]
    [InlineData("INSERT INTO prefs VALUES ('Bad', x'0102')", "key 'Bad' holds blob data", "Bad", null)]
    [InlineData("INSERT INTO prefs VALUES ('Bad', 1099511627776)", "key 'Bad' holds integer '1099511627776', not a 32-bit", "Bad", null)]
    [InlineData("NULL VALUE", "key 'Bad' holds NULL", "Bad", null)]
    public void A_row_that_is_not_a_whole_number_is_named_and_the_rest_of_the_store_plays(string sql, string line, string? key, int? read)
    {
        SeedGoodStore();
        using (var db = Raw())
        {
            // "NULL VALUE" is a marker, not SQL. The rows are copied to a table without the NOT
            // NULL rule, which takes the name prefs; its stored definition is then rewritten to
            // the expected text, so the table's shape passes while the NULL row stays.
            if (sql == "NULL VALUE")
            {
                // Only a table edited behind SQLite's back holds a NULL under NOT NULL.
                Sql(db, "CREATE TABLE t2(key TEXT PRIMARY KEY, value INTEGER); INSERT INTO t2 SELECT * FROM prefs; INSERT INTO t2 VALUES ('Bad', NULL);"
                    + "DROP TABLE prefs; ALTER TABLE t2 RENAME TO prefs; PRAGMA writable_schema=ON;"
                    + "UPDATE sqlite_master SET sql = 'CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL)' WHERE name = 'prefs';"
                    + "PRAGMA writable_schema=OFF;");
            }
            else
            {
                // SQLite accepts all of these: an INTEGER column keeps 'lots' as text, 2.5 as real
                // and x'0102' as a blob, and a TEXT primary key may be null. 1099511627776 is 2 to
                // the power 40, which fits SQLite's 64-bit integer but not an int.
                Sql(db, sql);
            }
        }

        using (var s = SqlitePrefsStore.Open(_dir, _log.Add))
        {
            Assert.Equal(StoreAccess.ReadWrite, s.Access);
            Assert.Contains(line, Assert.Single(_log));
            AssertValues(s, ("Coins", 700), ("Levelx", 5));
            // Every case passes null for read, so the expected result is the fallback -999: a bad
            // row reads as if the key were absent.
            if (key is not null) Assert.Equal(read ?? -999, s.GetInt(key, -999));
            // Writing the key replaces the bad row, so the next start finds nothing to report
            // about it.
            s.SetInt("Bad", 4);
        }
        AssertNothingMoved();
        // A row without a key cannot be written over, so it is named again at the next start.
        AssertOnDisk(key is null ? line : null, ("Coins", 700), ("Levelx", 5), ("Bad", 4));
    }

    [Fact]
    public void A_folder_in_the_stores_place_is_named_and_the_run_keeps_its_progress_in_memory()
    {
        // A directory under the database's own name cannot be opened as a file. The text file
        // inside shows later that the folder's contents were left untouched.
        Directory.CreateDirectory(DbPath);
        File.WriteAllText(Path.Combine(DbPath, "keep.txt"), "mine");
        using (var s = SqlitePrefsStore.Open(_dir, _log.Add))
        {
            Assert.Equal(StoreAccess.MemoryOnly, s.Access);
            Assert.Contains("is a folder", Assert.Single(_log));
            s.SetInt("Coins", 5);
            Assert.Equal(5, s.GetInt("Coins"));
        }
        Assert.Equal("mine", File.ReadAllText(Path.Combine(DbPath, "keep.txt")));
        AssertNothingMoved();
    }

    [Fact]
    public void A_table_of_another_shape_is_moved_aside()
    {
        using (var db = Raw()) Sql(db, "CREATE TABLE prefs(key TEXT, value TEXT); INSERT INTO prefs VALUES ('Coins', '5');");
        using var s = SqlitePrefsStore.Open(_dir, _log.Add);
        Assert.NotNull(s.MovedAsidePath);
        Assert.Contains("not prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL)", Assert.Single(_log));
        // The fresh store starts empty: the '5' in the old table is not converted or carried over.
        Assert.False(s.HasKey("Coins"));
    }

    [Fact]
    public void A_corrupt_store_is_moved_aside_with_its_findings_on_one_line()
    {
        using (var db = Raw())
        {
            // The page size takes effect only if set before the first table is created. The
            // offsets used for the damage below count on pages of 1024 bytes.
            Sql(db, "PRAGMA page_size=1024; CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL);");
            // Each key is at least 45 characters, so 400 rows hold over 18,000 bytes of key text,
            // stored in the table and again in its index. That takes the file well past the 12 KB
            // mark where the damage ends.
            for (int i = 0; i < 400; i++) Sql(db, $"INSERT INTO prefs VALUES ('key{i}-{new string('x', 40)}', {i});");
        }
        // Scribble over the middle of the file: pages of the table and its index, not the header.
        var bytes = File.ReadAllBytes(DbPath);
        // Changes every seventh byte from 3072 up to 12 KB, that is in pages 4 to 12. The cast
        // keeps the low 8 bits: i = 3079 gives 95449, stored as 217. Page 1 stays whole, so the
        // file still looks like a SQLite database and the damage shows only when its contents are
        // checked.
        for (int i = 3 * 1024; i < Math.Min(bytes.Length, 12 * 1024); i += 7) bytes[i] = (byte)(i * 31);
        File.WriteAllBytes(DbPath, bytes);

        using var s = SqlitePrefsStore.Open(_dir, _log.Add);
        Assert.NotNull(s.MovedAsidePath);
        var line = Assert.Single(_log);
        // Damage over nine pages can produce many findings, so the line must be both unbroken and
        // limited in length.
        Assert.DoesNotContain('\n', line);
        Assert.True(line.Length < 700, line);
        Assert.True(File.Exists(s.MovedAsidePath));
        // The new store in the damaged one's place must take a write without throwing.
        s.SetInt("Coins", 1);
    }
}
