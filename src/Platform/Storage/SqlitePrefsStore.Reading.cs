using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Railshot.Platform.Storage;

public sealed partial class SqlitePrefsStore
{
    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteCorrupt = 11, SqliteNotADatabase = 26, SqliteReadOnly = 8;

    // Rows that cannot be read are each named on a line, up to this many.
    private const int RowLinesShown = 8;

    // Longest integrity-check report put on the log line.
    private const int FindingsShown = 300;

    /// <summary>
    /// Opens the file, checks it is an intact store of the right shape and reads its values. A file opened
    /// for writing is tried for its write lock, waiting at most <paramref name="lockWaitMs"/> (by default the
    /// tuning's wait) for another program to let go of it.
    /// </summary>
    private void Connect(bool readOnly, bool readValues = true, int? lockWaitMs = null)
    {
        _db = OpenConnection(readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate);
        try
        {
            // Opened again during play, the file keeps its journal mode: changing it would wait on other programs.
            ReadyConnection(readOnly, setWal: readValues);
        }
        catch (SqliteException ex) when (readOnly && !IsDamage(ex) && !IsBusy(ex))
        {
            // In a read-only folder a store in WAL mode cannot make its shared-memory file: read the file as it stands.
            _db.Dispose();
            _db = OpenConnection(SqliteOpenMode.ReadOnly, immutable: true);
            ReadyConnection(readOnly: true, setWal: false);
        }
        if (readValues)
        {
            ReadAll();
            _valuesRead = true;
        }
        if (readOnly) return;

        // A write lock taken and given back at once tells a locked or read-only file now, not at the first write.
        Begin(lockWaitMs ?? _tuning.LockWaitSeconds * 1000);
        Raw("ROLLBACK;");

        _upsert = _db.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value;";
        _upsert.CommandTimeout = _tuning.LockWaitSeconds;
        _pKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _pValue = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsert.Prepare();
        _wipe = _db.CreateCommand();
        _wipe.CommandText = "DELETE FROM prefs;";
        _wipe.CommandTimeout = _tuning.LockWaitSeconds;
        _delete = _db.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
        _delete.CommandTimeout = _tuning.LockWaitSeconds;
        _pDeleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();
    }

    /// <summary>
    /// Takes the file's write lock, waiting at most <paramref name="waitMs"/> for another program's. Done on the
    /// native handle: the driver's own retry waits a whole second at the least.
    /// </summary>
    private void Begin(int waitMs)
    {
        SQLitePCL.raw.sqlite3_busy_timeout(_db!.Handle, waitMs);
        Raw("BEGIN IMMEDIATE;");
    }

    private void Raw(string sql)
    {
        var h = _db!.Handle;
        int rc = SQLitePCL.raw.sqlite3_exec(h, sql);
        if (rc != SQLitePCL.raw.SQLITE_OK)
            throw new SqliteException(SQLitePCL.raw.sqlite3_errmsg(h).utf8_to_string(), rc, SQLitePCL.raw.sqlite3_extended_errcode(h));
    }

    private void RollBack()
    {
        if (_db?.Handle is { } h && SQLitePCL.raw.sqlite3_get_autocommit(h) == 0) SQLitePCL.raw.sqlite3_exec(h, "ROLLBACK;");
    }

    private SqliteConnection OpenConnection(SqliteOpenMode mode, bool immutable = false)
    {
        var source = immutable ? new Uri(FilePath).AbsoluteUri + "?immutable=1" : FilePath;
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = _tuning.LockWaitSeconds,
        }.ToString();
        var db = new SqliteConnection(cs);
        db.Open();
        return db;
    }

    private void ReadyConnection(bool readOnly, bool setWal)
    {
        if (!readOnly)
        {
            // SQLite opens a file it may not write read-only without a word; ask, so the fault shows now.
            if (_tuning.ReadOnlyDisk?.Invoke() == true || SQLitePCL.raw.sqlite3_db_readonly(_db!.Handle, "main") == 1)
                throw new SqliteException("attempt to write a readonly database", SqliteReadOnly);
            try
            {
                if (setWal) Exec("PRAGMA journal_mode=WAL;");
            }
            catch (SqliteException ex) when (IsBusy(ex))
            {
                // Another program holds the file; it stays in its journal mode and the checks below tell the rest.
            }
            Exec("PRAGMA synchronous=FULL;");
        }
        CheckIntegrity();
        CheckTable(readOnly);
    }

    private void CheckIntegrity()
    {
        using var check = _db!.CreateCommand();
        check.CommandText = "PRAGMA quick_check;";
        var findings = new List<string>();
        using (var r = check.ExecuteReader())
            while (r.Read())
            {
                var line = r.IsDBNull(0) ? "" : r.GetString(0);
                // A NULL where the table forbids one is a row to skip, not a damaged file.
                if (line != "ok" && !line.StartsWith("NULL value in prefs.", StringComparison.Ordinal)) findings.Add(line);
            }
        if (findings.Count > 0) throw new InvalidDataException("integrity check: " + OneLine(findings));
    }

    private void CheckTable(bool readOnly)
    {
        var columns = new List<string>();
        using (var info = _db!.CreateCommand())
        {
            info.CommandText = "SELECT name, type, \"notnull\", pk FROM pragma_table_info('prefs');";
            using var r = info.ExecuteReader();
            while (r.Read())
                columns.Add($"{r.GetString(0)} {r.GetString(1).ToUpperInvariant()}{(r.GetInt64(2) != 0 ? " NOT NULL" : "")}{(r.GetInt64(3) != 0 ? " PRIMARY KEY" : "")}");
        }
        if (columns.Count == 0)
        {
            if (!readOnly) Exec("CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL);");
            return;
        }
        // The key column may also say NOT NULL: SQLite lets a text primary key hold NULL unless told otherwise.
        bool keyOk = columns[0] is "key TEXT PRIMARY KEY" or "key TEXT NOT NULL PRIMARY KEY";
        if (columns.Count != 2 || !keyOk || columns[1] != "value INTEGER NOT NULL")
            throw new InvalidDataException($"its table is prefs({string.Join(", ", columns)}), not prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL)");
    }

    /// <summary>Every row whose key and value can be read; each row that cannot is named on a line and skipped.</summary>
    private void ReadAll()
    {
        if (!TableExists()) return;
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        int problems = 0;
        void Problem(string line)
        {
            if (++problems <= RowLinesShown) _log($"Saved progress at {FilePath}: {line}");
        }

        using (var read = _db!.CreateCommand())
        {
            read.CommandText = "SELECT key, value, typeof(key), typeof(value) FROM prefs;";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                if (r.GetString(2) != "text")
                {
                    Problem($"a row has a {r.GetString(2)} key, not a name; it is skipped.");
                    continue;
                }
                var key = r.GetString(0);
                var type = r.GetString(3);
                if (ReadValue(r, type) is { } v)
                {
                    if (type != "integer") Problem($"key '{key}' holds {type} {Shown(r)}; it is read as {v.ToString(CultureInfo.InvariantCulture)}.");
                    values[key] = v;
                }
                else
                {
                    Problem($"key '{key}' holds {(type == "null" ? "NULL" : type + " " + Shown(r))}, not a 32-bit whole number; it is skipped.");
                }
            }
        }
        if (problems > RowLinesShown) _log($"Saved progress at {FilePath}: {problems - RowLinesShown} more rows could not be read and are skipped.");
        foreach (var (k, v) in values) _cache[k] = v;
    }

    private static int? ReadValue(SqliteDataReader r, string type)
    {
        switch (type)
        {
            case "integer":
                long n = r.GetInt64(1);
                return n is >= int.MinValue and <= int.MaxValue ? (int)n : null;
            case "text":
                return int.TryParse(r.GetString(1).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int t) ? t : null;
            case "real":
                double d = r.GetDouble(1);
                return d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue ? (int)d : null;
            default:
                return null;
        }
    }

    private static string Shown(SqliteDataReader r)
    {
        var type = r.GetString(3);
        if (type == "blob") return "data";
        var text = Convert.ToString(r.GetValue(1), CultureInfo.InvariantCulture) ?? "";
        return "'" + OneLine(new[] { text.Length > 40 ? text[..40] + "..." : text }) + "'";
    }

    private bool TableExists()
    {
        using var cmd = _db!.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs';";
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    private void Exec(string sql)
    {
        using var cmd = _db!.CreateCommand();
        cmd.CommandText = sql;
        cmd.CommandTimeout = _tuning.LockWaitSeconds;
        cmd.ExecuteNonQuery();
    }

    private static bool IsDamage(Exception ex) => ex is InvalidDataException
        || ex is SqliteException s && (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    private static bool IsBusy(SqliteException ex) => (ex.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked;

    /// <summary>An exception's message as a part of one log line.</summary>
    private static string Reason(Exception ex) => OneLine(new[] { ex.Message });

    private static string OneLine(IEnumerable<string> parts)
    {
        var sb = new StringBuilder();
        foreach (var part in parts)
        {
            if (sb.Length > 0) sb.Append("; ");
            foreach (char c in part) sb.Append(char.IsControl(c) ? ' ' : c);
        }
        var text = sb.ToString().Trim();
        return text.Length <= FindingsShown ? text : text[..FindingsShown] + "...";
    }

    private static string Describe(PathKind kind) => kind switch
    {
        PathKind.Directory => "a folder",
        PathKind.Device => "a device",
        PathKind.Fifo => "a named pipe",
        PathKind.Socket => "a socket",
        _ => "something that cannot be looked at",
    };
}
