using Microsoft.Data.Sqlite;

namespace Ironway.Engine.Prefs;

/// <summary>
/// The durable preference store: one SQLite file in write-ahead-log mode with full sync, so
/// every set has reached the disk when it returns and a killed process loses nothing it was
/// told was saved. All values are also held in memory: gets never touch the file.
/// Several processes may share one folder; each sees its own writes at once and the last
/// writer of a key wins on disk. Use from one thread (the game's main thread).
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";

    private const int KindInt = 0;
    private const int KindString = 1;

    private readonly Dictionary<string, object> _values;
    private readonly SqliteConnection _db;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _upKey, _upKind, _upValue, _upSum, _delKey;
    private readonly Action<string> _warn;
    private bool _writeFailureReported;
    private bool _disposed;

    public string Location { get; }

    /// <summary>Number of keys held.</summary>
    public int Count => _values.Count;

    /// <summary>Keys currently held (a snapshot), for reports and tools.</summary>
    public IReadOnlyList<string> Keys => _values.Keys.ToList();

    private SqlitePreferenceStore(string path, SqliteConnection db, Dictionary<string, object> values, Action<string> warn)
    {
        Location = path;
        _db = db;
        _values = values;
        _warn = warn;

        _upsert = db.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO prefs(key, kind, value, sum) VALUES($key, $kind, $value, $sum) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value, sum = excluded.sum";
        _upKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upValue = _upsert.Parameters.Add("$value", SqliteType.Text);
        _upSum = _upsert.Parameters.Add("$sum", SqliteType.Integer);
        _upsert.Prepare();

        _delete = db.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _delKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();
    }

    /// <summary>
    /// Opens the store in <paramref name="folder"/>, creating the folder and the file when
    /// missing. A damaged or unreadable file is moved aside (its name gets a timestamp suffix)
    /// after one warning naming it, and every value still readable from it is carried over.
    /// Throws when the folder cannot be used at all; <see cref="PreferenceStores.Open"/> turns
    /// that into an in-memory store.
    /// </summary>
    public static SqlitePreferenceStore Open(string folder, Action<string> warn)
    {
        warn ??= _ => { };
        Directory.CreateDirectory(folder);
        string path = Path.GetFullPath(Path.Combine(folder, FileName));

        string problem;
        Dictionary<string, object> kept;
        if (Directory.Exists(path))
        {
            problem = "is a directory, not a store file";
            kept = new Dictionary<string, object>();
        }
        else
        {
            SqliteConnection db = null;
            try
            {
                db = Connect(path);
                var values = LoadChecked(db);
                return new SqlitePreferenceStore(path, db, values, warn);
            }
            catch (Exception e) when (IsDamage(e))
            {
                db?.Dispose();
                problem = "cannot be read (" + e.Message + ")";
                kept = Salvage(path);
            }
            catch
            {
                db?.Dispose();
                throw;
            }
        }

        string aside = MoveAside(path);
        warn($"preference store {path} {problem}; moved it to {Path.GetFileName(aside)} and kept {kept.Count} value(s)");

        var fresh = Connect(path);
        try
        {
            var values = LoadChecked(fresh);
            var store = new SqlitePreferenceStore(path, fresh, values, warn);
            store.WriteAll(kept);
            return store;
        }
        catch
        {
            fresh.Dispose();
            throw;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values[key] = value;
        Write(key, KindInt, value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        value ??= "";
        _values[key] = value;
        Write(key, KindString, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values.Remove(key);
        _delKey.Value = key;
        Run(_delete);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _upsert.Dispose();
        _delete.Dispose();
        _db.Dispose();   // the last connection to close folds the log back into the file
    }

    private void Write(string key, int kind, object value)
    {
        _upKey.Value = key;
        _upKind.Value = kind;
        _upValue.SqliteType = kind == KindInt ? SqliteType.Integer : SqliteType.Text;
        _upValue.Value = value;
        _upSum.Value = value is int number ? RowSum(key, number) : RowSum(key, (string)value);
        Run(_upsert);
    }

    private void Run(SqliteCommand command)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // The value stays in memory for this run; say once that the disk refused it.
            if (_writeFailureReported) return;
            _writeFailureReported = true;
            _warn($"preference store {Location} could not save a value ({e.Message}); changes are kept in memory for this run");
        }
    }

    private void WriteAll(Dictionary<string, object> values)
    {
        if (values.Count == 0) return;
        using var tx = _db.BeginTransaction();
        _upsert.Transaction = tx;
        foreach (var (key, value) in values)
        {
            _values[key] = value;
            Write(key, value is int ? KindInt : KindString, value);
        }
        tx.Commit();
        _upsert.Transaction = null;
    }

    // ---- opening, checking and recovery ----

    private static SqliteConnection Connect(string path)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,          // Dispose really closes the file
            DefaultTimeout = 10,
        }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            Exec(db, "PRAGMA busy_timeout = 5000");   // another game process may hold the write lock briefly
            Exec(db, "PRAGMA journal_mode = WAL");
            Exec(db, "PRAGMA synchronous = FULL");    // the log is synced on every commit
            Exec(db, "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value, sum INTEGER NOT NULL) WITHOUT ROWID");
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static Dictionary<string, object> LoadChecked(SqliteConnection db)
    {
        using (var check = db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            var verdict = check.ExecuteScalar() as string;
            if (verdict != "ok") throw new StoreDamagedException(verdict ?? "integrity check failed");
            check.CommandText = "SELECT group_concat(name, ',') FROM (SELECT name FROM pragma_table_info('prefs') ORDER BY cid)";
            if (check.ExecuteScalar() as string != "key,kind,value,sum")
                throw new StoreDamagedException("a database of another layout");
        }
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        using var select = db.CreateCommand();
        select.CommandText = "SELECT key, kind, value, sum FROM prefs";
        using var rows = select.ExecuteReader();
        while (rows.Read()) AddRow(rows, values);
        return values;
    }

    /// <summary>
    /// Adds one row when it is whole: a row of an unknown kind, a value of the wrong type or a
    /// row whose checksum does not match (a page cut short or overwritten) is skipped.
    /// </summary>
    private static void AddRow(SqliteDataReader rows, Dictionary<string, object> values)
    {
        if (rows.GetDataTypeName(0) != "TEXT" || rows.GetDataTypeName(1) != "INTEGER" || rows.GetDataTypeName(3) != "INTEGER") return;
        string key = rows.GetString(0);
        long kind = rows.GetInt64(1);
        long sum = rows.GetInt64(3);
        var type = rows.GetDataTypeName(2);
        if (kind == KindInt && type == "INTEGER")
        {
            long v = rows.GetInt64(2);
            if (v >= int.MinValue && v <= int.MaxValue && RowSum(key, (int)v) == sum) values.TryAdd(key, (int)v);
        }
        else if (kind == KindString && type == "TEXT")
        {
            string v = rows.GetString(2);
            if (RowSum(key, v) == sum) values.TryAdd(key, v);
        }
    }

    // FNV-1a over 16-bit units, with lengths and the kind mixed in so that no two rows share a sum by shape alone.
    private const ulong SumSeed = 14695981039346656037UL, SumPrime = 1099511628211UL;

    internal static long RowSum(string key, int value)
    {
        ulong h = Mix(SumSeed, key);
        h = (h ^ KindInt) * SumPrime;
        h = (h ^ (uint)value) * SumPrime;
        return (long)h;
    }

    internal static long RowSum(string key, string value)
    {
        ulong h = Mix(SumSeed, key);
        h = (h ^ KindString) * SumPrime;
        return (long)Mix(h, value);
    }

    private static ulong Mix(ulong h, string text)
    {
        h = (h ^ (uint)text.Length) * SumPrime;
        foreach (char c in text) h = (h ^ c) * SumPrime;
        return h;
    }

    /// <summary>
    /// Reads what can still be read from a damaged file: a forward scan up to the first bad
    /// page, then a backward scan from the end down to the last bad page.
    /// </summary>
    private static Dictionary<string, object> Salvage(string path)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        foreach (var order in new[] { "ASC", "DESC" })
        {
            try
            {
                using var db = new SqliteConnection(cs);
                db.Open();
                // Lets a file shorter than its header says be read up to where it ends.
                Exec(db, "PRAGMA writable_schema = ON");
                using var select = db.CreateCommand();
                select.CommandText = "SELECT key, kind, value, sum FROM prefs ORDER BY key " + order;
                using var rows = select.ExecuteReader();
                while (rows.Read()) AddRow(rows, values);
            }
            catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException or InvalidOperationException)
            {
                // keep what was read before the bad page
            }
        }
        return values;
    }

    private static bool IsDamage(Exception e) => e switch
    {
        StoreDamagedException => true,
        SqliteException s => s.SqliteErrorCode is
            3 /* PERM */ or 8 /* READONLY */ or 10 /* IOERR */ or 11 /* CORRUPT */ or
            14 /* CANTOPEN */ or 23 /* AUTH */ or 24 /* FORMAT */ or 26 /* NOTADB */,
        _ => false,
    };

    /// <summary>Moves the file (and its log) aside under a timestamped name; returns the new name.</summary>
    private static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'");
        string aside = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".damaged-" + stamp + "-" + n;

        if (Directory.Exists(path)) Directory.Move(path, aside);
        else if (File.Exists(path)) File.Move(path, aside);
        if (File.Exists(path + "-wal")) File.Move(path + "-wal", aside + "-wal");
        if (File.Exists(path + "-shm")) File.Delete(path + "-shm");
        return aside;
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private sealed class StoreDamagedException(string message) : Exception(message);
}
