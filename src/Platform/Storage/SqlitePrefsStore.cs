using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Railshot.Platform.Storage;

/// <summary>
/// The store on disk: one SQLite file, table <c>prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL)</c>.
/// Each write is its own committed transaction with full sync, so a crash keeps every finished write.
/// A file that is not a usable database is moved aside (never deleted) and a fresh store starts.
/// </summary>
public sealed class SqlitePrefsStore : IPrefsStore, IDisposable
{
    public const string FileName = "progress.db";

    private readonly Dictionary<string, int> _cache = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private SqliteConnection? _db;
    private SqliteCommand? _upsert;
    private SqliteParameter? _pKey;
    private SqliteParameter? _pValue;

    private SqlitePrefsStore(string path, Action<string> log)
    {
        FilePath = path;
        _log = log;
    }

    public string FilePath { get; }

    /// <summary>Where a broken file was moved, if it was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Opens (or creates) the store in <paramref name="directory"/>.</summary>
    public static SqlitePrefsStore Open(string directory, Action<string> log)
    {
        Directory.CreateDirectory(directory);
        var store = new SqlitePrefsStore(Path.Combine(directory, FileName), log);
        store.OpenOrRecover();
        return store;
    }

    private void OpenOrRecover()
    {
        try
        {
            Connect();
            return;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException)
        {
            Close();
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            var aside = FilePath + ".corrupt-" + stamp;
            for (int n = 1; File.Exists(aside); n++) aside = FilePath + ".corrupt-" + stamp + "-" + n;
            File.Move(FilePath, aside);
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, aside + suffix);
            MovedAsidePath = aside;
            // (If even the move fails, the exception reaches the caller, which falls back to memory.)
            _log($"Saved progress at {FilePath} could not be read ({ex.Message}); it was moved to {aside} and a fresh store was started.");
            _cache.Clear();
            Connect();
        }
    }

    private void Connect()
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        _db = new SqliteConnection(cs);
        _db.Open();
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=FULL;");
        using (var check = _db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException($"integrity check said '{result}'");
        }
        Exec("CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL);");

        using (var read = _db.CreateCommand())
        {
            read.CommandText = "SELECT key, value FROM prefs;";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                long v = r.GetInt64(1);
                if (v is < int.MinValue or > int.MaxValue) throw new InvalidDataException($"key '{r.GetString(0)}' holds {v}, outside 32 bits");
                _cache[r.GetString(0)] = (int)v;
            }
        }

        _upsert = _db.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value;";
        _pKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _pValue = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsert.Prepare();
    }

    private void Exec(string sql)
    {
        using var cmd = _db!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public int GetInt(string key, int defaultValue = 0) => _cache.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _cache.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        _cache[key] = value;
        try
        {
            _pKey!.Value = key;
            _pValue!.Value = value;
            _upsert!.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            // The game carries on with the value in memory; the line says what did not reach the disk.
            _log($"Saved progress could not write '{key}' to {FilePath}: {ex.Message}");
        }
    }

    public void DeleteAll()
    {
        _cache.Clear();
        try
        {
            Exec("DELETE FROM prefs;");
        }
        catch (SqliteException ex)
        {
            _log($"Saved progress could not be wiped at {FilePath}: {ex.Message}");
        }
    }

    private void Close()
    {
        _upsert?.Dispose();
        _upsert = null;
        _db?.Dispose();
        _db = null;
    }

    public void Dispose() => Close();
}
