using System.Globalization;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// The save file: one SQLite database with one table of typed entries. Every set is committed before it
/// returns; reads come from a copy held in memory since open.
/// </summary>
/// <remarks>
/// Journal is WAL with synchronous=NORMAL. A commit is in the WAL file (the OS page cache) when it
/// returns, so a killed or crashed process keeps every acknowledged write and the file stays intact;
/// only a power cut can drop the last few commits, and even then the database is not corrupted.
/// FULL would fsync every set (milliseconds each on some disks) for a risk a game can take.
/// <see cref="Flush"/> checkpoints, which syncs the WAL and the database to disk.
/// </remarks>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    private const int TypeText = 0;
    private const int TypeInt = 1;
    private const int TypeFloat = 2;

    private readonly object _gate = new();
    private readonly SqliteConnection _db;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _pKey, _pType, _pValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _pDelKey;
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private bool _disposed;
    private int _batchDepth;

    public string Path { get; }

    private SqliteKeyValueStore(string path, SqliteConnection db)
    {
        Path = path;
        _db = db;

        _upsert = db.CreateCommand();
        _upsert.CommandText = "INSERT INTO kv(key, type, value) VALUES($k, $t, $v) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        _pKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _pType = _upsert.Parameters.Add("$t", SqliteType.Integer);
        _pValue = _upsert.Parameters.Add("$v", SqliteType.Text);
        _upsert.Prepare();

        _delete = db.CreateCommand();
        _delete.CommandText = "DELETE FROM kv WHERE key = $k";
        _pDelKey = _delete.Parameters.Add("$k", SqliteType.Text);
        _delete.Prepare();

        LoadAll();
    }

    // In-memory stores handed out because the save could not be opened, with the reason.
    private static readonly ConditionalWeakTable<IKeyValueStore, string> Unsaved = new();

    /// <summary>
    /// Why <paramref name="store"/> does not keep the player's progress ("&lt;path&gt;: &lt;reason&gt;"), or null when it
    /// does (or is a store this class did not open).
    /// </summary>
    public static string? ProblemOf(IKeyValueStore store)
    {
        if (store is SqliteKeyValueStore s) return s.WriteProblem;
        return store != null && Unsaved.TryGetValue(store, out string? why) ? why : null;
    }

    /// <summary>The first write that failed since open ("&lt;path&gt;: &lt;reason&gt;"), or null.</summary>
    public string? WriteProblem { get; private set; }

    /// <summary>Raised once, on the first write that fails, with <see cref="WriteProblem"/>.</summary>
    public event Action<string>? WriteFailed;

    /// <summary>
    /// Opens (or creates) the save file. A file that is not a sound save (damaged, truncated, another
    /// program's database) is moved aside to "&lt;path&gt;.corrupt-&lt;UTC time&gt;" and a fresh one started. A save
    /// that is sound but cannot be written (read-only, a folder in its place, a table without its key) is
    /// left untouched: the game gets an in-memory store whose reason <see cref="ProblemOf"/> tells.
    /// </summary>
    public static IKeyValueStore Open(string path)
    {
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e)
        {
            return unsaved(path, "its folder cannot be created: " + e.Message);
        }

        string? problem;
        try
        {
            var store = TryOpen(path, out problem);
            if (store != null) return store;
        }
        catch (Exception e)
        {
            return unsaved(path, e.Message);
        }

        string aside = MoveAside(path);
        Debug.LogError($"save file {path} is damaged ({problem}); moved to {aside}, starting a new one");
        try
        {
            var fresh = TryOpen(path, out problem);
            if (fresh != null) return fresh;
            return unsaved(path, "a new save is unusable: " + problem);
        }
        catch (Exception e)
        {
            return unsaved(path, "a new save cannot be opened: " + e.Message);
        }
    }

    private static IKeyValueStore unsaved(string path, string reason)
    {
        Debug.LogError($"save file {path} cannot be written, playing without saving: {reason}");
        var memory = new MemoryKeyValueStore();
        Unsaved.AddOrUpdate(memory, path + ": " + reason);
        return memory;
    }

    // Smaller than one page: a truncated file, never a save this store wrote.
    private const int MinSaveBytes = 512;

    /// <summary>
    /// Returns the store, or null with <paramref name="problem"/> set when the file is damaged or foreign.
    /// Throws when a sound file cannot be opened for writing (permissions, I/O, a folder in its place).
    /// Nothing in an existing file changes before its schema is known to be ours.
    /// </summary>
    private static SqliteKeyValueStore? TryOpen(string path, out string? problem)
    {
        problem = null;
        if (Directory.Exists(path)) throw new IOException("a folder is where the save file should be");
        if (File.Exists(path))
        {
            long length = new FileInfo(path).Length;
            if (length < MinSaveBytes && !(length == 0 && File.Exists(path + "-wal")))
            {
                problem = "only " + length + " bytes";
                return null;
            }
            problem = CheckReadOnly(path);
            if (problem != null) return null;
        }

        // No pooling: a damaged file must be fully closed before it is moved aside.
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            problem = CheckSchema(db, create: true);
            if (problem != null) { db.Dispose(); return null; }
            Exec(db, "PRAGMA journal_mode=WAL");
            Exec(db, "PRAGMA synchronous=NORMAL");
            // A read-only file opens read-only without a word: prove a write goes through (it leaves nothing).
            Exec(db, "BEGIN IMMEDIATE; INSERT INTO kv(key, type, value) VALUES(char(1) || 'probe', 0, ''); DELETE FROM kv WHERE key = char(1) || 'probe'; COMMIT;");
            return new SqliteKeyValueStore(path, db);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 26 /* NOTADB */ or 11 /* CORRUPT */)
        {
            problem = e.Message;
            db.Dispose();
            return null;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>Integrity and schema of an existing file through a read-only connection; null when it is ours.</summary>
    private static string? CheckReadOnly(string path)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        using var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            string check = Scalar(db, "PRAGMA integrity_check")?.ToString() ?? "";
            if (check != "ok") return "integrity check: " + check;
            return CheckSchema(db, create: false);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 26 /* NOTADB */ or 11 /* CORRUPT */)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Null when the file holds our table (created in an empty file when <paramref name="create"/>), else what is
    /// wrong. A kv table of ours that lost its key is a save that cannot be written, not a foreign one: it throws.
    /// </summary>
    private static string? CheckSchema(SqliteConnection db, bool create)
    {
        var tables = new List<string>();
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table'";
            using var r = cmd.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        if (tables.Count == 0)
        {
            if (create) Exec(db, "CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID");
            return null;
        }
        if (!tables.Contains("kv")) return "no kv table";

        var cols = new List<string>();
        bool keyIsKey = false;
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT name, pk FROM pragma_table_info('kv') ORDER BY cid";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                cols.Add(r.GetString(0));
                if (r.GetString(0) == "key" && r.GetInt64(1) == 1) keyIsKey = true;
            }
        }
        if (string.Join(",", cols) != "key,type,value") return "kv table has columns " + string.Join(",", cols);
        if (!keyIsKey) throw new InvalidDataException("the kv table has no primary key on key, so entries cannot be updated");
        return null;
    }

    private static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside); n++) aside = path + ".corrupt-" + stamp + "-" + n;
        try
        {
            if (File.Exists(path)) File.Move(path, aside);
            // A WAL left from the damaged file must not be replayed into the new one.
            if (File.Exists(path + "-wal")) File.Move(path + "-wal", aside + "-wal");
            if (File.Exists(path + "-shm")) File.Delete(path + "-shm");
        }
        catch (Exception e)
        {
            Debug.LogError($"damaged save file {path} cannot be moved aside: {e.Message}");
        }
        return aside;
    }

    private void LoadAll()
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM kv";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string key = r.GetString(0);
            if (r.IsDBNull(2)) continue;
            object? v = ReadEntry(key, r.GetInt64(1), r.GetValue(2));
            if (v != null) _cache[key] = v;
        }
    }

    /// <summary>
    /// The entry as its type says, never wrapped: a number out of range is clamped to the type's range, text
    /// in a number entry stays text (so a typed read answers its default), and each such repair is logged.
    /// </summary>
    internal static object? ReadEntry(string key, long type, object raw)
    {
        switch (type)
        {
            case TypeInt:
                if (raw is long l)
                {
                    if (l is >= int.MinValue and <= int.MaxValue) return (int)l;
                    return Clamped(key, raw, l < 0 ? int.MinValue : int.MaxValue);
                }
                if (raw is double d)
                {
                    if (double.IsNaN(d)) return Dropped(key, raw, "not a number");
                    double rounded = Math.Round(d, MidpointRounding.ToEven);
                    if (rounded is >= int.MinValue and <= int.MaxValue)
                        return rounded == d ? (int)rounded : Clamped(key, raw, (int)rounded);
                    return Clamped(key, raw, d < 0 ? int.MinValue : int.MaxValue);
                }
                return Mistyped(key, raw, "integer");
            case TypeFloat:
                if (raw is double f)
                {
                    if (double.IsNaN(f)) return Dropped(key, raw, "not a number");
                    if (Math.Abs(f) <= float.MaxValue) return (float)f;
                    return Clamped(key, raw, f < 0 ? float.MinValue : float.MaxValue);
                }
                if (raw is long lf) return (float)lf;
                return Mistyped(key, raw, "float");
            case TypeText:
                return raw switch
                {
                    string text => text,
                    long or double => Convert.ToString(raw, CultureInfo.InvariantCulture),
                    _ => Dropped(key, raw, "not text"),
                };
            default:
                return Dropped(key, raw, "unknown entry type " + type);
        }
    }

    private static object Clamped(string key, object raw, object to)
    {
        Debug.LogWarning($"save entry '{key}' holds {Describe(raw)}, out of range: read as {Convert.ToString(to, CultureInfo.InvariantCulture)}");
        return to;
    }

    private static object? Dropped(string key, object raw, string why)
    {
        Debug.LogWarning($"save entry '{key}' holds {Describe(raw)} ({why}): ignored, the default stays");
        return null;
    }

    // Kept as it is: a typed read then answers its default, and the store still holds the text.
    private static object? Mistyped(string key, object raw, string expected)
    {
        if (raw is not string text) return Dropped(key, raw, "not a " + expected);
        Debug.LogWarning($"save entry '{key}' holds {Describe(raw)} where a {expected} belongs: read as missing, the default stays");
        return text;
    }

    private static string Describe(object raw) => raw switch
    {
        string t => "text \"" + (t.Length > 40 ? t.Substring(0, 40) + "..." : t) + "\"",
        byte[] b => b.Length + " bytes of binary data",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => raw.GetType().Name,
    };

    public bool HasKey(string key) { lock (_gate) return _cache.ContainsKey(key); }
    public string? GetString(string key) { lock (_gate) return _cache.TryGetValue(key, out var v) && v is string s ? s : null; }
    public int? GetInt(string key) { lock (_gate) return _cache.TryGetValue(key, out var v) && v is int i ? i : null; }
    public float? GetFloat(string key) { lock (_gate) return _cache.TryGetValue(key, out var v) && v is float f ? f : null; }

    public void SetString(string key, string value) => Put(key, TypeText, value ?? "");
    public void SetInt(string key, int value) => Put(key, TypeInt, value);
    public void SetFloat(string key, float value) => Put(key, TypeFloat, value);

    private void Put(string key, int type, object value)
    {
        lock (_gate)
        {
            _cache[key] = value;
            if (_disposed) return;
            try
            {
                _pKey.Value = key;
                _pType.Value = type;
                _pValue.SqliteType = type switch { TypeInt => SqliteType.Integer, TypeFloat => SqliteType.Real, _ => SqliteType.Text };
                _pValue.Value = type == TypeFloat ? (double)(float)value : value;
                _upsert.ExecuteNonQuery();
            }
            catch (Exception e)
            {
                // The value stays in memory for this run; a full disk must not stop the game, but the player is told.
                Debug.LogError($"save of '{key}' failed: {e.Message}");
                ReportWriteFailure(e);
            }
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (!_cache.Remove(key) || _disposed) return;
            try
            {
                _pDelKey.Value = key;
                _delete.ExecuteNonQuery();
            }
            catch (Exception e) { Debug.LogError($"delete of '{key}' failed: {e.Message}"); ReportWriteFailure(e); }
        }
    }

    private void ReportWriteFailure(Exception e)
    {
        if (WriteProblem != null) return;
        WriteProblem = Path + ": " + e.Message;
        try { WriteFailed?.Invoke(WriteProblem); }
        catch (Exception x) { Debug.LogException(x); }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _cache.Clear();
            if (_disposed) return;
            try { Exec(_db, "DELETE FROM kv"); }
            catch (Exception e) { Debug.LogError($"clearing the save failed: {e.Message}"); }
        }
    }

    public void Batch(Action writes)
    {
        lock (_gate)
        {
            if (_batchDepth > 0 || _disposed)
            {
                _batchDepth++;
                try { writes(); }
                finally { _batchDepth--; }
                return;
            }
            bool open = false;
            try { Exec(_db, "BEGIN IMMEDIATE"); open = true; }
            catch (Exception e) { Debug.LogError($"save batch cannot start, writing one by one: {e.Message}"); }
            _batchDepth++;
            try { writes(); }
            catch
            {
                // Nothing of a failed batch reaches the disk, and the memory copy goes back with it.
                if (open) Rollback();
                throw;
            }
            finally { _batchDepth--; }
            if (!open) return;
            try { Exec(_db, "COMMIT"); }
            catch (Exception e)
            {
                Debug.LogError($"save batch commit failed: {e.Message}");
                Rollback();
            }
        }
    }

    private void Rollback()
    {
        try { Exec(_db, "ROLLBACK"); } catch { /* already rolled back by SQLite */ }
        _cache.Clear();
        LoadAll();
    }

    public void Flush()
    {
        lock (_gate)
        {
            if (_disposed) return;
            try { Exec(_db, "PRAGMA wal_checkpoint(FULL)"); }
            catch (Exception e) { Debug.LogError($"save checkpoint failed: {e.Message}"); }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            try { Exec(_db, "PRAGMA wal_checkpoint(TRUNCATE)"); } catch { /* closing anyway */ }
            _upsert.Dispose();
            _delete.Dispose();
            _db.Dispose();
        }
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
