using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Railshot.Platform.Storage;

/// <summary>
/// The store on disk: one SQLite file, table <c>prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL)</c>.
/// Each write is its own committed transaction with full sync, so a crash keeps every finished write.
/// Only a file that is damaged (not a database, corrupt, the wrong table) is moved aside, never deleted,
/// and a fresh store starts. A passing fault (locked, read-only, full disk, I/O error) leaves the file
/// as it is: the game plays from what was read, and a change that could not be written stays in memory
/// and goes out with the next write that succeeds.
/// </summary>
public sealed partial class SqlitePrefsStore : IPrefsStore, IDisposable
{
    public const string FileName = "progress.db";

    private static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    private readonly Dictionary<string, int> _cache = new(StringComparer.Ordinal);
    // Changes not yet on disk, and whether a wipe comes before them.
    private readonly Dictionary<string, int> _pending = new(StringComparer.Ordinal);
    private bool _pendingWipe;
    private readonly Action<string> _log;
    private readonly StoreTuning _tuning;
    private SqliteConnection? _db;
    private SqliteCommand? _upsert;
    private SqliteCommand? _wipe;
    private SqliteParameter? _pKey;
    private SqliteParameter? _pValue;
    private bool _faultShown;
    private bool _valuesRead;
    private bool _disposed;
    private long _nextTry;

    private SqlitePrefsStore(string path, Action<string> log, StoreTuning tuning)
    {
        FilePath = path;
        _log = log;
        _tuning = tuning;
    }

    public string FilePath { get; }

    /// <summary>Where a broken file was moved, if it was.</summary>
    public string? MovedAsidePath { get; private set; }

    public StoreAccess Access { get; private set; }

    /// <summary>Changes made this run that are not on disk yet.</summary>
    public int UnsavedChanges => _pending.Count + (_pendingWipe ? 1 : 0);

    /// <summary>Opens (or creates) the store in <paramref name="directory"/>.</summary>
    public static SqlitePrefsStore Open(string directory, Action<string> log) => Open(directory, log, StoreTuning.Default);

    internal static SqlitePrefsStore Open(string directory, Action<string> log, StoreTuning tuning)
    {
        Directory.CreateDirectory(directory);
        var store = new SqlitePrefsStore(Path.Combine(directory, FileName), log, tuning);
        store.OpenOrRecover();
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
        Flush(closing: false);
    }

    public void SetInts(params ReadOnlySpan<(string Key, int Value)> values)
    {
        foreach (var (key, value) in values)
        {
            _cache[key] = value;
            if (Access != StoreAccess.MemoryOnly) _pending[key] = value;
        }
        if (Access != StoreAccess.MemoryOnly) Flush(closing: false);
    }

    public void DeleteAll()
    {
        _cache.Clear();
        if (Access == StoreAccess.MemoryOnly) return;
        _pending.Clear();
        _pendingWipe = true;
        Flush(closing: false);
    }

    /// <summary>Writes every waiting change in one transaction; on a fault they all keep waiting.</summary>
    private void Flush(bool closing)
    {
        if (_pending.Count == 0 && !_pendingWipe) return;
        if (!closing && Stopwatch.GetTimestamp() < _nextTry) return;
        if (Access == StoreAccess.ReadOnly && !Reopen()) return;
        try
        {
            if (_tuning.DiskFull?.Invoke() == true) throw new SqliteException("database or disk is full", 13);
            using var tx = _db!.BeginTransaction(deferred: false);
            if (_pendingWipe)
            {
                _wipe!.Transaction = tx;
                _wipe.ExecuteNonQuery();
            }
            _upsert!.Transaction = tx;
            foreach (var (key, value) in _pending)
            {
                _pKey!.Value = key;
                _pValue!.Value = value;
                _upsert.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            // A locked file made the write wait; later writes wait in memory for a while instead of each stalling a frame.
            if (ex is SqliteException busy && IsBusy(busy))
                _nextTry = Stopwatch.GetTimestamp() + (long)(_tuning.LockedRetryInterval.TotalSeconds * Stopwatch.Frequency);
            if (!_faultShown)
            {
                _faultShown = true;
                _log($"Saved progress could not be written to {FilePath} ({Reason(ex)}); the game keeps its changes in memory and saves them with the next write that succeeds.");
            }
            return;
        }
        _pending.Clear();
        _pendingWipe = false;
        _nextTry = 0;
        if (_faultShown)
        {
            _faultShown = false;
            _log($"Saved progress is written to {FilePath} again; every change kept in memory meanwhile is saved.");
        }
    }

    /// <summary>A read-only store tries now and then whether the file can be written after all.</summary>
    private bool Reopen()
    {
        try
        {
            Connect(readOnly: false, readValues: false);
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
        _db?.Dispose();
        _db = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Access != StoreAccess.MemoryOnly) Flush(closing: true);
        if (UnsavedChanges > 0 && Access != StoreAccess.MemoryOnly)
            _log($"Saved progress at {FilePath}: {UnsavedChanges} change(s) of this run could not be saved.");
        Close();
    }
}
