using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Ironway.Engine.Prefs;

/// <summary>
/// The durable preference store: one SQLite file in write-ahead-log mode with full sync, so
/// every set has reached the disk when it returns and a killed process loses nothing it was
/// told was saved. All values are also held in memory: gets never touch the file.
/// One store at a time holds a folder (see <see cref="Open"/>). Use from one thread (the game's main thread).
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";

    /// <summary>A damaged store moved aside is named <c>prefs.db.damaged-STAMP</c>.</summary>
    internal const string AsideInfix = ".damaged-";
    /// <summary>A repaired store, whole and durable, waiting to be swapped into place: <c>prefs.db.repaired-STAMP</c>.</summary>
    internal const string RepairedInfix = ".repaired-";
    /// <summary>A repaired store being written.</summary>
    internal const string RepairingSuffix = ".repairing";

    private const string UpsertSql =
        "INSERT INTO prefs(key, kind, value, sum) VALUES($key, $kind, $value, $sum) " +
        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value, sum = excluded.sum";
    private const int KindInt = 0;
    private const int KindString = 1;
    private const string PrefsTable = "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value, sum INTEGER NOT NULL) WITHOUT ROWID";
    // The damaged copies beside the store whose values it has taken in.
    private const string RepairsTable = "CREATE TABLE IF NOT EXISTS repairs (aside TEXT NOT NULL PRIMARY KEY) WITHOUT ROWID";

    private readonly Dictionary<string, object> _values;
    private SqliteConnection _db;               // null when the file cannot be written: values live in memory only
    private FileStream _gate;                   // the folder lock, held for the store's life
    // The statements of a save, prepared once and bound from kept buffers: a save allocates nothing
    // that grows with play (the store's own commands would allocate a reader and copies per value).
    private sqlite3_stmt _upsert, _delete, _begin, _commit, _rollback;
    private byte[] _keyBytes = new byte[64], _textBytes = new byte[64];
    // the store's path as the system reads it, for the check before each save
    private byte[] _locationZ;
    private readonly Action<string> _warn;
    private bool _writeFailureReported;
    private bool _disposed;
    // The file the connection writes: when the path no longer names it (the folder removed or
    // replaced while the game runs), the writes would go to a file nobody will ever open again.
    private StoreFiles.FileId _fileId;
    private bool _fileIdKnown;

    public string Location { get; }

    /// <summary>Number of keys held.</summary>
    public int Count => _values.Count;

    /// <summary>Keys currently held (a snapshot), for reports and tools.</summary>
    public IReadOnlyList<string> Keys => _values.Keys.ToList();

    private SqlitePreferenceStore(string path, SqliteConnection db, Dictionary<string, object> values, Action<string> warn, FileStream gate)
    {
        Location = path;
        _db = db;
        _values = values;
        _warn = warn;
        _gate = gate;
        if (db == null)
        {
            _writeFailureReported = true;   // the open warning said so already
            return;
        }
        Attach(db);
    }

    private void Attach(SqliteConnection db)
    {
        _db = db;
        _locationZ ??= StoreFiles.PathBytes(Location);
        _fileIdKnown = StoreFiles.KindOf(_locationZ, followLinks: true, out _fileId) == StoreFiles.PathKind.Regular;
        _upsert = Prepare(UpsertSql);
        _delete = Prepare("DELETE FROM prefs WHERE key = $key");
        _begin = Prepare("BEGIN IMMEDIATE");
        _commit = Prepare("COMMIT");
        _rollback = Prepare("ROLLBACK");
    }

    private sqlite3_stmt Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(_db.Handle, sql, out var stmt);
        if (rc != raw.SQLITE_OK) { stmt?.Dispose(); throw Failure(rc); }
        return stmt;
    }

    private void DropStatements()
    {
        _upsert?.Dispose(); _delete?.Dispose(); _begin?.Dispose(); _commit?.Dispose(); _rollback?.Dispose();
        _upsert = _delete = _begin = _commit = _rollback = null;
    }

    private SqliteException Failure(int rc)
        => new(raw.sqlite3_errmsg(_db.Handle).utf8_to_string(), rc & 0xFF, raw.sqlite3_extended_errcode(_db.Handle));

    /// <summary>Runs a prepared statement to its end and makes it ready again; a failure throws as the store's commands do.</summary>
    private void Step(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        var failure = rc is raw.SQLITE_DONE or raw.SQLITE_ROW ? null : Failure(rc);
        raw.sqlite3_reset(stmt);
        raw.sqlite3_clear_bindings(stmt);
        if (failure != null) throw failure;
    }

    private static void BindText(sqlite3_stmt stmt, int index, string text, ref byte[] buffer)
    {
        // an empty span would be bound as NULL: the empty text is bound as text
        if (text.Length == 0) { raw.sqlite3_bind_text(stmt, index, ""); return; }
        int n = Encoding.UTF8.GetByteCount(text);
        if (n > buffer.Length) buffer = new byte[Math.Max(n, buffer.Length * 2)];
        Encoding.UTF8.GetBytes(text, buffer);
        raw.sqlite3_bind_text(stmt, index, buffer.AsSpan(0, n));
    }

    /// <summary>Writes one row (inside a transaction or on its own); throws <see cref="SqliteException"/> when the file refuses it.</summary>
    private void Upsert(string key, object value)
    {
        if (value is int number) Upsert(key, number);
        else Upsert(key, (string)value);
    }

    private void Upsert(string key, int number)
    {
        BindText(_upsert, 1, key, ref _keyBytes);
        raw.sqlite3_bind_int64(_upsert, 2, KindInt);
        raw.sqlite3_bind_int64(_upsert, 3, number);
        raw.sqlite3_bind_int64(_upsert, 4, RowSum(key, number));
        Step(_upsert);
    }

    private void Upsert(string key, string text)
    {
        BindText(_upsert, 1, key, ref _keyBytes);
        raw.sqlite3_bind_int64(_upsert, 2, KindString);
        BindText(_upsert, 3, text, ref _textBytes);
        raw.sqlite3_bind_int64(_upsert, 4, RowSum(key, text));
        Step(_upsert);
    }

    /// <summary>Writes the rows together, or none of them; throws <see cref="SqliteException"/> when the file refuses them.</summary>
    private void UpsertAll<T>(T rows) where T : IEnumerable<KeyValuePair<string, object>>
    {
        Step(_begin);
        try
        {
            foreach (var (key, value) in rows) Upsert(key, value);
            Step(_commit);
        }
        catch (SqliteException)
        {
            if (raw.sqlite3_get_autocommit(_db.Handle) == 0) try { Step(_rollback); } catch (SqliteException) { }
            throw;
        }
    }

    /// <summary>
    /// Opens the store in <paramref name="folder"/>, creating the folder and the file when missing,
    /// and locks the folder until the store is disposed.
    /// <list type="bullet">
    /// <item>A store held by another live store throws <see cref="PreferenceStoreInUseException"/>.</item>
    /// <item>A damaged file (not a database, corrupt, failing its integrity check) is repaired: every row
    /// still readable is written to a new file, made durable, and swapped into place; the damaged file is
    /// kept beside it under a timestamped name. One warning names both. A repair cut short (the process
    /// killed) is finished or redone at the next open, with a warning.</item>
    /// <item>A file that cannot be written or opened (a full disk, a read-only or unreadable folder or
    /// file) is left exactly as it is: what can be read is read, one warning says so, and changes are
    /// kept in memory for this run.</item>
    /// <item>A row whose checksum does not match is dropped, with one warning naming its key.</item>
    /// </list>
    /// Every warning is one line. Throws when the folder cannot be made at all;
    /// <see cref="PreferenceStores.Open"/> turns that into an in-memory store.
    /// </summary>
    public static SqlitePreferenceStore Open(string folder, Action<string> warn)
    {
        Action<string> oneLine = warn == null ? _ => { } : message => warn(StoreFiles.OneLine(message));
        Directory.CreateDirectory(folder);
        string path = Path.GetFullPath(Path.Combine(folder, FileName));
        var gate = StoreFiles.Lock(Path.GetDirectoryName(path));
        try
        {
            return OpenLocked(path, oneLine, gate);
        }
        catch
        {
            gate?.Dispose();
            throw;
        }
    }

    private static SqlitePreferenceStore OpenLocked(string path, Action<string> warn, FileStream gate)
    {
        SetAsideOddEntries(path, warn);
        try
        {
            FinishCutRepair(path, warn);
        }
        catch (Exception e) when (IsUnavailable(e))
        {
            // A repaired copy is waiting but cannot be put in place now: run on what it holds.
            string waiting = Leftovers(path, RepairedInfix).LastOrDefault() ?? path;
            var read = StoreSalvage.Read(waiting);
            warn($"preference store {path} could not finish an earlier repair ({Reason(e, path)}); read {read.Values.Count} value(s), the files are left as they are and changes are kept in memory for this run");
            return new SqlitePreferenceStore(path, null, read.Values, warn, gate);
        }

        string problem;
        if (Directory.Exists(path)) problem = "is a directory, not a store file";
        else
        {
            SqliteConnection db = null;
            try
            {
                db = Connect(path);
                var badSums = new List<string>();
                var values = LoadChecked(db, badSums);
                if (badSums.Count > 0)
                {
                    DeleteRows(db, badSums);   // dropped for good: the next launch does not warn again
                    warn($"preference store {path}: dropped {badSums.Count} value(s) whose checksum does not match: {StoreFiles.Names(badSums)}");
                }
                var store = new SqlitePreferenceStore(path, db, values, warn, gate);
                store.FoldInAsides();
                store.PruneAsides();
                return store;
            }
            catch (Exception e) when (IsDamage(e))
            {
                db?.Dispose();
                problem = "cannot be read (" + e.Message + ")";
            }
            catch (Exception e) when (IsUnavailable(e))
            {
                db?.Dispose();
                var read = StoreSalvage.Read(path);
                warn($"preference store {path} cannot be used for saving ({Reason(e, path)}); read {read.Values.Count} value(s), the file is left as it is and changes are kept in memory for this run");
                return new SqlitePreferenceStore(path, null, read.Values, warn, gate);
            }
        }
        return Repair(path, problem, warn, gate);
    }

    /// <summary>
    /// Carries every readable row of the damaged store at <paramref name="path"/> (and every earlier
    /// damaged copy beside it, for keys it lacks) into a new durable file, then swaps that into place.
    /// </summary>
    private static SqlitePreferenceStore Repair(string path, string problem, Action<string> warn, FileStream gate)
    {
        var salvage = File.Exists(path) ? StoreSalvage.Read(path) : StoreSalvage.Read(Array.Empty<byte>(), null);
        var values = salvage.Values;
        var earlier = Leftovers(path, AsideInfix);
        int restored = FoldIn(earlier, values);

        string stamp = NewStamp(path);
        string aside = path + AsideInfix + stamp, repaired = path + RepairedInfix + stamp;
        string dropped = salvage.BadSums.Count == 0 ? "" : $"; dropped {salvage.BadSums.Count} value(s) whose checksum does not match: {StoreFiles.Names(salvage.BadSums)}";
        string older = restored == 0 ? "" : $"; restored {restored} more from earlier damaged copies";
        try
        {
            WriteRepaired(path, repaired, values, earlier.Select(Path.GetFileName).Append(Path.GetFileName(aside)));
            SwapIn(path, aside, repaired);
        }
        catch (Exception e) when (IsUnavailable(e))
        {
            TryDelete(path + RepairingSuffix);
            warn($"preference store {path} {problem}, and it cannot be repaired now ({Reason(e, path)}); read {values.Count} value(s){dropped}{older}, the file is left as it is and changes are kept in memory for this run");
            return new SqlitePreferenceStore(path, null, values, warn, gate);
        }
        warn($"preference store {path} {problem}; moved it to {Path.GetFileName(aside)} and kept {values.Count} value(s){dropped}{older}");

        var fresh = Connect(path);
        try
        {
            var store = new SqlitePreferenceStore(path, fresh, LoadChecked(fresh, new List<string>()), warn, gate);
            store.PruneAsides();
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
        if (!Writable()) return;
        try { Upsert(key, value); }
        catch (SqliteException e) { ReportWriteFailure(e); }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        value ??= "";
        _values[key] = value;
        if (!Writable()) return;
        try { Upsert(key, value); }
        catch (SqliteException e) { ReportWriteFailure(e); }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values.Remove(key);
        if (_db == null) return;
        if (!StillInPlace()) { SaveAgainInPlace(); return; }
        try
        {
            BindText(_delete, 1, key, ref _keyBytes);
            Step(_delete);
        }
        catch (SqliteException e) { ReportWriteFailure(e); }
    }

    public void SetMany(IReadOnlyList<KeyValuePair<string, object>> values)
    {
        PreferenceBatch.Check(values);
        ObjectDisposedException.ThrowIf(_disposed, this);
        for (int i = 0; i < values.Count; i++) _values[values[i].Key] = values[i].Value;
        if (_db == null || values.Count == 0) return;
        if (!StillInPlace()) { SaveAgainInPlace(); return; }
        try
        {
            if (values is List<KeyValuePair<string, object>> list) UpsertAll(list);   // its enumerator is a struct
            else if (values is KeyValuePair<string, object>[] array) UpsertAll(new ArraySegment<KeyValuePair<string, object>>(array));
            else UpsertAll(values);
        }
        catch (SqliteException e)
        {
            // as with one value: kept in memory for this run, and the file keeps what it had (none of the batch)
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                _warn($"preference store {Location} could not save {values.Count} value(s) together ({Reason(e, Location)}); changes are kept in memory for this run and the file keeps what it had");
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (_db != null && !StillInPlace()) SaveAgainInPlace();   // what this run holds is not lost with the folder
        _disposed = true;
        DropStatements();
        _db?.Dispose();   // the last connection to close folds the log back into the file
        _gate?.Dispose(); // only then may another game open the folder
    }

    /// <summary>True when a value just set should be written now; false when there is no file, or when the
    /// file was made again with every value this run holds (the one just set among them).</summary>
    private bool Writable()
    {
        if (_db == null) return false;
        if (!StillInPlace()) { SaveAgainInPlace(); return false; }
        return true;
    }

    /// <summary>True while the store's path still names the file this store writes.</summary>
    private bool StillInPlace()
    {
        if (!_fileIdKnown) return true;
        var kind = StoreFiles.KindOf(_locationZ, followLinks: true, out var id);
        return kind == StoreFiles.PathKind.Unknown || (kind == StoreFiles.PathKind.Regular && id == _fileId);
    }

    /// <summary>
    /// The store's folder or file was removed or replaced while the game ran: makes the folder
    /// again, takes its lock, and saves every value this run holds into a new file there, with one
    /// warning. When that cannot be done the values stay in memory for this run, also said once.
    /// </summary>
    private void SaveAgainInPlace()
    {
        bool gone = StoreFiles.KindOf(Location, followLinks: true, out _) == StoreFiles.PathKind.Missing;
        string what = gone ? "was removed" : "was replaced";
        DropStatements();
        _db?.Dispose();
        _db = null;
        _gate?.Dispose();
        _gate = null;
        SqliteConnection db = null;
        try
        {
            string folder = Path.GetDirectoryName(Location);
            Directory.CreateDirectory(folder);
            _gate = StoreFiles.Lock(folder);
            db = Connect(Location);
            using (var tx = db.BeginTransaction())
            using (var upsert = db.CreateCommand())
            {
                upsert.Transaction = tx;
                upsert.CommandText = UpsertSql;
                WriteRows(upsert, _values);
                tx.Commit();
            }
            Attach(db);
            _warn($"preference store {Location} {what} while the game ran; made it again and saved the {_values.Count} value(s) this run holds");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            db?.Dispose();
            _gate?.Dispose();
            _gate = null;
            _writeFailureReported = true;
            _warn($"preference store {Location} {what} while the game ran and cannot be made again ({Reason(e, Location)}); changes are kept in memory for this run");
        }
    }

    private void ReportWriteFailure(SqliteException e)
    {
        // The value stays in memory for this run; say once that the disk refused it.
        if (_writeFailureReported) return;
        _writeFailureReported = true;
        _warn($"preference store {Location} could not save a value ({Reason(e, Location)}); changes are kept in memory for this run and the file keeps what it had");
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
            Exec(db, PrefsTable);
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static Dictionary<string, object> LoadChecked(SqliteConnection db, List<string> badSums)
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
        while (rows.Read()) AddRow(rows, values, badSums);
        return values;
    }

    /// <summary>
    /// Adds one row when it is whole: a row of an unknown kind or a value of the wrong type is
    /// skipped, and a row whose checksum does not match is skipped and its key noted.
    /// </summary>
    private static void AddRow(SqliteDataReader rows, Dictionary<string, object> values, List<string> badSums)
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
            else badSums.Add(key);
        }
        else if (kind == KindString && type == "TEXT")
        {
            string v = rows.GetString(2);
            if (RowSum(key, v) == sum) values.TryAdd(key, v);
            else badSums.Add(key);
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

    // Only these say the file itself is bad; everything else (a full disk, no permission, a
    // read-only folder, an I/O error) is about where it lies, and must leave it alone.
    private static bool IsDamage(Exception e) => e switch
    {
        StoreDamagedException => true,
        SqliteException s => s.SqliteErrorCode is 11 /* CORRUPT */ or 24 /* FORMAT */ or 26 /* NOTADB */,
        _ => false,
    };

    private static bool IsUnavailable(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException && !IsDamage(e) && e is not PreferenceStoreInUseException;

    private static string Reason(Exception e, string path) => e switch
    {
        SqliteException { SqliteErrorCode: 13 } => "the disk is full",
        SqliteException { SqliteErrorCode: 10 } when DiskIsFull(path) => "the disk is full",
        SqliteException { SqliteErrorCode: 8 } => "it is read-only",
        SqliteException { SqliteErrorCode: 3 or 14 or 23 } or UnauthorizedAccessException => "no permission, or it cannot be opened: " + e.Message,
        _ => e.Message,
    };

    private static bool DiskIsFull(string path)
    {
        try { return new DriveInfo(Path.GetDirectoryName(path)).AvailableFreeSpace == 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <summary>
    /// Deals with what a repair cut short by a kill left behind: a half-written repaired file is
    /// deleted (the damaged store is still in place, so the repair is redone); a whole one is swapped
    /// into place, moving the damaged store aside first if that had not happened yet.
    /// </summary>
    private static void FinishCutRepair(string path, Action<string> warn)
    {
        string partial = path + RepairingSuffix;
        if (File.Exists(partial) || File.Exists(partial + "-wal") || File.Exists(partial + "-journal"))
        {
            TryDelete(partial);
            warn($"preference store {path}: an earlier repair was cut short before its copy was saved; repairing again from the damaged file");
        }

        var waiting = Leftovers(path, RepairedInfix);
        if (waiting.Count == 0) return;
        string repaired = waiting[^1];
        // Only one is ever left (each open finishes the last); keep any other as a damaged copy, never lose one.
        foreach (var older in waiting.SkipLast(1))
        {
            string asOld = path + AsideInfix + older[(path.Length + RepairedInfix.Length)..];
            if (!File.Exists(asOld)) File.Move(older, asOld);
        }
        string aside = path + AsideInfix + repaired[(path.Length + RepairedInfix.Length)..];
        SwapIn(path, aside, repaired);
        warn($"preference store {path}: finished an earlier repair that was cut short; the damaged file is {Path.GetFileName(aside)}");
    }

    /// <summary>The endings of the logs a database file may have beside it.</summary>
    private static readonly string[] LogEndings = { "-wal", "-journal", "-shm" };

    /// <summary>Files beside the store named store + infix + stamp, oldest first (their own logs left out).</summary>
    private static List<string> Leftovers(string path, string infix)
    {
        string folder = Path.GetDirectoryName(path), prefix = Path.GetFileName(path) + infix;
        try
        {
            return Directory.GetFileSystemEntries(folder, prefix + "*")
                .Where(p => !LogEndings.Any(log => p.EndsWith(log, StringComparison.Ordinal)))
                .Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new List<string>();
        }
    }

    /// <summary>Adds the values of the damaged copies for keys <paramref name="values"/> lacks; returns how many.</summary>
    private static int FoldIn(IEnumerable<string> asides, Dictionary<string, object> values)
    {
        int added = 0;
        foreach (var aside in asides)
            foreach (var (key, value) in StoreSalvage.Read(aside).Values)
                if (values.TryAdd(key, value)) added++;
        return added;
    }

    /// <summary>
    /// A damaged copy beside a sound store that the store does not list as taken in (left by a repair
    /// of an older version of the game that was cut short): its values missing here are restored.
    /// </summary>
    private void FoldInAsides()
    {
        var asides = Leftovers(Location, AsideInfix);
        if (asides.Count == 0) return;
        var listed = TakenIn();
        var unlisted = asides.Where(a => !listed.Contains(Path.GetFileName(a))).ToList();
        if (unlisted.Count == 0) return;

        var found = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var aside in unlisted)
            foreach (var (key, value) in StoreSalvage.Read(aside).Values)
                if (!_values.ContainsKey(key)) found.TryAdd(key, value);
        try
        {
            Exec(_db, RepairsTable);
            using var tx = _db.BeginTransaction();
            foreach (var (key, value) in found)
                Upsert(key, value);   // a failure here must undo the marks below too
            using (var mark = _db.CreateCommand())
            {
                mark.Transaction = tx;
                mark.CommandText = "INSERT OR IGNORE INTO repairs(aside) VALUES($aside)";
                var name = mark.Parameters.Add("$aside", SqliteType.Text);
                foreach (var aside in unlisted) { name.Value = Path.GetFileName(aside); mark.ExecuteNonQuery(); }
            }
            tx.Commit();
        }
        catch (SqliteException e)
        {
            foreach (var (key, value) in found) _values[key] = value;   // for this run; the copies stay unmarked for the next
            if (found.Count > 0)
                _warn($"preference store {Location}: restored {found.Count} value(s) from {string.Join(", ", unlisted.Select(Path.GetFileName))} for this run only ({Reason(e, Location)})");
            return;
        }
        foreach (var (key, value) in found) _values[key] = value;
        if (found.Count > 0)
            _warn($"preference store {Location}: restored {found.Count} value(s) from {string.Join(", ", unlisted.Select(Path.GetFileName))}, which an earlier repair had not carried over");
    }

    /// <summary>The names of the damaged copies whose values this store has taken in (its "repairs" list).</summary>
    private HashSet<string> TakenIn()
    {
        var listed = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'repairs'";
            if (Convert.ToInt64(cmd.ExecuteScalar()) > 0)
            {
                cmd.CommandText = "SELECT aside FROM repairs";
                using var rows = cmd.ExecuteReader();
                while (rows.Read()) listed.Add(rows.GetString(0));
            }
        }
        catch (SqliteException) { }
        return listed;
    }

    /// <summary>How many damaged copies stay beside the store (the newest, by the stamp in their names).</summary>
    internal const int AsidesKept = 5;

    /// <summary>
    /// Every damaged launch leaves one more damaged copy: the newest <see cref="AsidesKept"/> stay for a
    /// look, older ones are removed, but only a copy whose values this store has taken in, and only a
    /// plain file (with its logs) under the damaged copies' names in the store's folder: a link is
    /// never followed nor removed, a folder or anything else is left as it is.
    /// </summary>
    private void PruneAsides()
    {
        if (_db == null) return;
        var asides = Leftovers(Location, AsideInfix);
        if (asides.Count <= AsidesKept) return;
        var listed = TakenIn();
        foreach (var aside in asides.SkipLast(AsidesKept))
        {
            if (!listed.Contains(Path.GetFileName(aside))) continue;
            if (StoreFiles.KindOf(aside, followLinks: false, out _) != StoreFiles.PathKind.Regular) continue;
            // its logs first: a kill in between leaves the copy itself, never a log without it
            foreach (var log in LogEndings)
                if (StoreFiles.KindOf(aside + log, followLinks: false, out _) == StoreFiles.PathKind.Regular) TryDeleteOne(aside + log);
            TryDeleteOne(aside);
        }
    }

    private static void TryDeleteOne(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Runs <paramref name="write"/> (a statement over $key, $kind, $value and $sum) once for each value, with its checksum.</summary>
    private static void WriteRows(SqliteCommand write, Dictionary<string, object> values)
    {
        var key = write.Parameters.Add("$key", SqliteType.Text);
        var kind = write.Parameters.Add("$kind", SqliteType.Integer);
        var value = write.Parameters.Add("$value", SqliteType.Text);
        var sum = write.Parameters.Add("$sum", SqliteType.Integer);
        foreach (var (k, v) in values)
        {
            key.Value = k;
            kind.Value = v is int ? KindInt : KindString;
            value.SqliteType = v is int ? SqliteType.Integer : SqliteType.Text;
            value.Value = v;
            sum.Value = v is int number ? RowSum(k, number) : RowSum(k, (string)v);
            write.ExecuteNonQuery();
        }
    }

    /// <summary>A stamp (UTC time, with a counter when needed) that no damaged or repaired copy has yet.</summary>
    private static string NewStamp(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'");
        string candidate = stamp;
        for (int n = 2; Exists(path + AsideInfix + candidate) || Exists(path + RepairedInfix + candidate); n++)
            candidate = stamp + "-" + n;
        return candidate;

        static bool Exists(string p) => File.Exists(p) || Directory.Exists(p);
    }

    /// <summary>
    /// Writes <paramref name="values"/> to a new store file under a working name, makes it durable,
    /// and only then gives it the name <paramref name="repaired"/> that marks it whole.
    /// </summary>
    private static void WriteRepaired(string path, string repaired, Dictionary<string, object> values, IEnumerable<string> asides)
    {
        string partial = path + RepairingSuffix;
        TryDelete(partial);
        var cs = new SqliteConnectionStringBuilder { DataSource = partial, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        using (var db = new SqliteConnection(cs))
        {
            db.Open();
            Exec(db, "PRAGMA journal_mode = WAL");
            Exec(db, "PRAGMA synchronous = FULL");
            Exec(db, PrefsTable);
            Exec(db, RepairsTable);
            using var tx = db.BeginTransaction();
            using (var insert = db.CreateCommand())
            {
                insert.Transaction = tx;
                insert.CommandText = "INSERT INTO prefs(key, kind, value, sum) VALUES($key, $kind, $value, $sum)";
                WriteRows(insert, values);
                insert.Parameters.Clear();
                insert.CommandText = "INSERT OR IGNORE INTO repairs(aside) VALUES($aside)";
                var aside = insert.Parameters.Add("$aside", SqliteType.Text);
                foreach (var name in asides) { aside.Value = name; insert.ExecuteNonQuery(); }
            }
            tx.Commit();
        }   // closing folds the log into the file and removes it
        StoreFiles.SyncFile(partial);
        File.Move(partial, repaired);
        StoreFiles.SyncFolder(Path.GetDirectoryName(path));
    }

    /// <summary>
    /// Moves the damaged store (and its logs) aside, then renames the repaired file into its place,
    /// each step synced. Every step is a rename, so a kill between them leaves files that
    /// <see cref="FinishCutRepair"/> finishes from; steps already done are skipped.
    /// </summary>
    private static void SwapIn(string path, string aside, string repaired)
    {
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else if (File.Exists(path)) File.Move(path, aside);
        foreach (var log in new[] { "-wal", "-journal" })
            if (File.Exists(path + log) && !File.Exists(aside + log)) File.Move(path + log, aside + log);
            else if (File.Exists(path + log)) File.Delete(path + log);
        if (File.Exists(path + "-shm")) File.Delete(path + "-shm");
        StoreFiles.SyncFolder(Path.GetDirectoryName(path));
        File.Move(repaired, path);
        StoreFiles.SyncFolder(Path.GetDirectoryName(path));
    }

    /// <summary>Removes rows whose checksum failed, so that they are warned about once; a store that cannot be written keeps them.</summary>
    private static void DeleteRows(SqliteConnection db, List<string> keys)
    {
        try
        {
            using var tx = db.BeginTransaction();
            using var cmd = db.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "DELETE FROM prefs WHERE key = $key";
            var key = cmd.Parameters.Add("$key", SqliteType.Text);
            foreach (var k in keys) { key.Value = k; cmd.ExecuteNonQuery(); }
            tx.Commit();
        }
        catch (SqliteException) { }
    }

    /// <summary>
    /// Anything beside the store under its names (the store, its logs, its damaged and repaired
    /// copies) that is not a regular file or a folder: a pipe, a device, a socket, or a link to one
    /// or to nothing. It is never opened (a pipe would hold the launch for ever, a device like
    /// /dev/zero never ends): it is renamed out of the way, "unusable-STAMP-NAME", with one warning.
    /// </summary>
    private static void SetAsideOddEntries(string path, Action<string> warn)
    {
        string folder = Path.GetDirectoryName(path);
        string[] entries;
        try { entries = Directory.GetFileSystemEntries(folder, Path.GetFileName(path) + "*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        var moved = new List<string>();
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'");
        foreach (var entry in entries.Order(StringComparer.Ordinal))
        {
            var kind = StoreFiles.KindOf(entry, followLinks: true, out _);
            // a folder in the place of the store's log or shared memory would make every save fail, launch after launch
            bool companion = entry == path + "-wal" || entry == path + "-shm" || entry == path + "-journal";
            if (kind is StoreFiles.PathKind.Regular or StoreFiles.PathKind.Missing or StoreFiles.PathKind.Unknown
                || kind == StoreFiles.PathKind.Directory && !companion) continue;
            string name = Path.GetFileName(entry), what = StoreFiles.Describe(entry, StoreFiles.KindOf(entry, followLinks: false, out _));
            string target = Path.Combine(folder, UnusablePrefix + stamp + "-" + name);
            for (int n = 2; StoreFiles.KindOf(target, followLinks: false, out _) != StoreFiles.PathKind.Missing; n++)
                target = Path.Combine(folder, UnusablePrefix + stamp + "-" + n + "-" + name);
            try
            {
                // renames the entry itself, never what a link leads to
                if (StoreFiles.KindOf(entry, followLinks: false, out _) == StoreFiles.PathKind.Directory) Directory.Move(entry, target);
                else File.Move(entry, target);
                moved.Add($"{name} ({what}) to {Path.GetFileName(target)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                moved.Add($"{name} ({what}) could not be moved ({e.Message}) and is left unread");
            }
        }
        if (moved.Count > 0)
            warn($"preference store {path}: set aside what is not a store file: {string.Join("; ", moved)}");
    }

    /// <summary>Entries set aside as unusable are named "unusable-STAMP-NAME", outside every name the store reads.</summary>
    internal const string UnusablePrefix = "unusable-";

    private static void TryDelete(string file)
    {
        foreach (var f in new[] { file, file + "-wal", file + "-shm", file + "-journal" })
            try { File.Delete(f); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private sealed class StoreDamagedException(string message) : Exception(message);
}
