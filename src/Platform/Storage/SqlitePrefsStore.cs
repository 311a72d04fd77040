using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Railshot.Platform.Storage;

/// <summary>
/// The store on disk: one SQLite file, table <c>prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL)</c>.
/// Each write is its own committed transaction with full sync, so a crash keeps every finished write.
/// Only a file that is damaged (not a database, corrupt, the wrong table) is moved aside, never deleted,
/// and a fresh store starts. A passing fault (locked, read-only, full disk, I/O error) leaves the file
/// as it is: the game plays from what was read, and a change that could not be written stays in memory,
/// is kept beside the file in a small journal (<see cref="PendingChanges"/>), and goes out with the next
/// write that succeeds, or at the next start. During play no write waits for another program's lock: a
/// locked file is tried again with the next change; only the last try at exit waits for it a moment.
/// </summary>
public sealed partial class SqlitePrefsStore : IPrefsStore, IDisposable
{
    public const string FileName = "progress.db";

    // Moved aside with a damaged file: SQLite's own files, and the journal whose changes were made over it.
    private static readonly string[] Companions = { "-wal", "-shm", "-journal", PendingChanges.Suffix };

    private readonly Dictionary<string, int> _cache = new(StringComparer.Ordinal);
    // What the file holds as far as this run knows: the values read, and every change since committed.
    private readonly Dictionary<string, int> _disk = new(StringComparer.Ordinal);
    // Changes not yet on disk (null: the key is deleted), and whether a wipe of the whole table comes before them.
    private readonly Dictionary<string, int?> _pending = new(StringComparer.Ordinal);
    private bool _pendingWipe;
    private readonly Action<string> _log;
    private readonly StoreTuning _tuning;
    private SqliteConnection? _db;
    private SqliteCommand? _upsert;
    private SqliteCommand? _wipe;
    private SqliteCommand? _delete;
    private SqliteParameter? _pDeleteKey;
    private SqliteParameter? _pKey;
    private SqliteParameter? _pValue;
    private bool _faultShown;
    private bool _valuesRead;
    private bool _disposed;
    private long _nextTry;
    // The journal beside the file: whether one is there (found, or written by this run), whether it holds
    // every change still waiting, and whether one was there that could not be read (it is then left alone).
    private bool _journalOnDisk;
    private bool _journalCurrent;
    private bool _journalUntouchable;
    private bool _journalFaultShown;

    private SqlitePrefsStore(string path, Action<string> log, StoreTuning tuning)
    {
        FilePath = path;
        _log = log;
        _tuning = tuning;
    }

    internal string FilePath { get; }

    /// <summary>Where the changes that cannot reach the file wait: beside it, until they can.</summary>
    internal string JournalPath => PendingChanges.PathOf(FilePath);

    /// <summary>Where a broken file was moved, if it was.</summary>
    internal string? MovedAsidePath { get; private set; }

    internal StoreAccess Access { get; private set; }

    /// <summary>Changes made this run that are not on disk yet.</summary>
    internal int UnsavedChanges => _pending.Count + (_pendingWipe ? 1 : 0);

    /// <summary>Opens (or creates) the store in <paramref name="directory"/>.</summary>
    public static SqlitePrefsStore Open(string directory, Action<string> log) => Open(directory, log, StoreTuning.Default);

    internal static SqlitePrefsStore Open(string directory, Action<string> log, StoreTuning tuning)
    {
        Directory.CreateDirectory(directory);
        var store = new SqlitePrefsStore(Path.Combine(directory, FileName), log, tuning);
        store.OpenOrRecover();
        if (store.Access != StoreAccess.MemoryOnly)
        {
            store._disk.Clear();
            foreach (var (k, v) in store._cache) store._disk[k] = v;
            store.TakeJournal();
        }
        return store;
    }

    private void OpenOrRecover()
    {
        var kind = PathKinds.Of(FilePath);
        if (kind is not (PathKind.Missing or PathKind.File or PathKind.SymbolicLink))
        {
            MemoryOnly($"Saved progress at {FilePath} is {Describe(kind)}, not a file; it is left as it is and this run keeps its progress in memory only.");
            return;
        }
        try
        {
            Connect(readOnly: false);
            return;
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            Close();
            if (!MoveAside(ex)) return;
        }
        catch (SqliteException ex) when (IsBusy(ex))
        {
            // Another copy of the game, or a tool, has the file: writing over its changes could lose them.
            Close();
            MemoryOnly($"Saved progress at {FilePath} is locked by another program ({Reason(ex)}); this run plays from "
                + (_valuesRead ? "the values read" : "the defaults") + " and its progress will not be saved.");
            if (!_valuesRead) _cache.Clear();
            return;
        }
        catch (SqliteException ex)
        {
            Close();
            OpenReadOnly(ex);
            return;
        }
        try
        {
            Connect(readOnly: false);
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException)
        {
            Close();
            _cache.Clear();
            MemoryOnly($"A fresh store could not be started at {FilePath} ({Reason(ex)}); this run keeps its progress in memory only.");
        }
    }

    private void OpenReadOnly(SqliteException writeFault)
    {
        try
        {
            Connect(readOnly: true);
            Close();
            Access = StoreAccess.ReadOnly;
            _log($"Saved progress at {FilePath} cannot be written ({Reason(writeFault)}); this run plays from its values and saves its changes only if it becomes writable.");
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException)
        {
            Close();
            _cache.Clear();
            MemoryOnly($"Saved progress at {FilePath} can be neither written ({Reason(writeFault)}) nor read ({Reason(ex)}); it is left as it is and this run keeps its progress in memory only.");
        }
    }

    private void MemoryOnly(string line)
    {
        Access = StoreAccess.MemoryOnly;
        _log(line);
    }

    /// <summary>Moves a damaged file and its companions aside; false (with the line said) when that cannot be done.</summary>
    private bool MoveAside(Exception damage)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = FilePath + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside); n++) aside = FilePath + ".corrupt-" + stamp + "-" + n;
        try
        {
            File.Move(FilePath, aside);
            foreach (var suffix in Companions)
                if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, aside + suffix);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _cache.Clear();
            MemoryOnly($"Saved progress at {FilePath} could not be read ({Reason(damage)}) nor moved aside ({ex.Message}); it is left as it is and this run keeps its progress in memory only.");
            return false;
        }
        MovedAsidePath = aside;
        _log($"Saved progress at {FilePath} could not be read ({Reason(damage)}); it was moved to {aside} and a fresh store was started.");
        _cache.Clear();
        return true;
    }

    public int GetInt(string key, int defaultValue = 0) => _cache.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _cache.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        _cache[key] = value;
        if (Access == StoreAccess.MemoryOnly) return;
        _pending[key] = value;
        Flush(atExit: false);
    }

    public void SetInts(params ReadOnlySpan<(string Key, int Value)> values)
    {
        foreach (var (key, value) in values)
        {
            _cache[key] = value;
            if (Access != StoreAccess.MemoryOnly) _pending[key] = value;
        }
        if (Access != StoreAccess.MemoryOnly) Flush(atExit: false);
    }

    public void DeleteAll()
    {
        _cache.Clear();
        if (Access == StoreAccess.MemoryOnly) return;
        _pending.Clear();
        _pendingWipe = true;
        Flush(atExit: false);
    }

    /// <summary>
    /// Writes every waiting change in one transaction; on a fault they all keep waiting, in memory and in the
    /// journal. During play a locked file fails at once; at exit (<paramref name="atExit"/>) the lock is waited
    /// for a moment first.
    /// </summary>
    private void Flush(bool atExit)
    {
        if (_pending.Count == 0 && !_pendingWipe) return;
        var fault = Commit(atExit);
        if (fault is null)
        {
            Saved();
            return;
        }
        KeepBeside();
        if (fault.Length > 0 && !_faultShown)
        {
            _faultShown = true;
            var where = _journalCurrent ? $"in memory and in {JournalPath}" : "in memory";
            _log($"Saved progress could not be written to {FilePath} ({fault}); the game keeps its changes {where} and saves them with the next write that succeeds.");
        }
    }

    /// <summary>Null when every waiting change is on disk; else why not ("" when the file cannot be written this run anyway).</summary>
    private string? Commit(bool wait)
    {
        if (Access == StoreAccess.ReadOnly && ((!wait && Stopwatch.GetTimestamp() < _nextTry) || !Reopen(wait))) return "";
        try
        {
            if (_tuning.DiskFull?.Invoke() == true) throw new SqliteException("database or disk is full", 13);
            Begin(wait ? _tuning.LockWaitSeconds * 1000 : 0);
            try
            {
                if (_pendingWipe) _wipe!.ExecuteNonQuery();
                foreach (var (key, value) in _pending)
                {
                    if (value is { } v)
                    {
                        _pKey!.Value = key;
                        _pValue!.Value = v;
                        _upsert!.ExecuteNonQuery();
                    }
                    else
                    {
                        _pDeleteKey!.Value = key;
                        _delete!.ExecuteNonQuery();
                    }
                }
                Raw("COMMIT;");
            }
            catch
            {
                RollBack();
                throw;
            }
            return null;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            return Reason(ex);
        }
    }

    private void Saved()
    {
        if (_pendingWipe) _disk.Clear();
        foreach (var (key, value) in _pending)
        {
            if (value is { } v) _disk[key] = v;
            else _disk.Remove(key);
        }
        _pending.Clear();
        _pendingWipe = false;
        if (_journalOnDisk) DropJournal();
        if (_faultShown)
        {
            _faultShown = false;
            _log($"Saved progress is written to {FilePath} again; every change kept in memory meanwhile is saved.");
        }
    }

    /// <summary>A read-only store tries now and then whether the file can be written after all.</summary>
    private bool Reopen(bool wait)
    {
        try
        {
            Connect(readOnly: false, readValues: false, lockWaitMs: wait ? _tuning.LockWaitSeconds * 1000 : 0);
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException)
        {
            Close();
            _nextTry = Stopwatch.GetTimestamp() + (long)(_tuning.ReopenInterval.TotalSeconds * Stopwatch.Frequency);
            return false;
        }
        Access = StoreAccess.ReadWrite;
        return true;
    }

    private void Close()
    {
        _upsert?.Dispose();
        _upsert = null;
        _wipe?.Dispose();
        _wipe = null;
        _delete?.Dispose();
        _delete = null;
        _db?.Dispose();
        _db = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Access != StoreAccess.MemoryOnly) Flush(atExit: true);
        if (UnsavedChanges > 0 && Access != StoreAccess.MemoryOnly)
        {
            _log(_journalCurrent
                ? $"Saved progress at {FilePath}: {UnsavedChanges} change(s) of this run could not be written to it; they are kept in {JournalPath} and saved at the next start."
                : $"Saved progress at {FilePath}: {UnsavedChanges} change(s) of this run could not be saved.");
        }
        Close();
    }
}
