using System.Globalization;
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

    /// <summary>
    /// Opens (or creates) the save file. A file that is not a sound save is moved aside to
    /// "&lt;path&gt;.corrupt-&lt;UTC time&gt;" and a fresh one started; a file that cannot be opened at all gives an
    /// in-memory store, so the game still runs (without saving).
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
            Debug.LogError($"save file folder for {path} cannot be created, playing without saving: {e.Message}");
            return new MemoryKeyValueStore();
        }

        string? problem;
        try
        {
            var store = TryOpen(path, out problem);
            if (store != null) return store;
        }
        catch (Exception e)
        {
            Debug.LogError($"save file {path} cannot be opened, playing without saving: {e.Message}");
            return new MemoryKeyValueStore();
        }

        string aside = MoveAside(path);
        Debug.LogError($"save file {path} is damaged ({problem}); moved to {aside}, starting a new one");
        try
        {
            var fresh = TryOpen(path, out problem);
            if (fresh != null) return fresh;
            Debug.LogError($"new save file {path} is unusable ({problem}), playing without saving");
        }
        catch (Exception e)
        {
            Debug.LogError($"new save file {path} cannot be opened, playing without saving: {e.Message}");
        }
        return new MemoryKeyValueStore();
    }

    /// <summary>
    /// Returns the store, or null with <paramref name="problem"/> set when the file is damaged or foreign.
    /// Throws when the file cannot be opened at all (permissions, I/O).
    /// </summary>
    private static SqliteKeyValueStore? TryOpen(string path, out string? problem)
    {
        problem = null;
        // No pooling: a damaged file must be fully closed before it is moved aside.
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            Exec(db, "PRAGMA journal_mode=WAL");
            Exec(db, "PRAGMA synchronous=NORMAL");

            string check = Scalar(db, "PRAGMA integrity_check")?.ToString() ?? "";
            if (check != "ok") { problem = "integrity check: " + check; db.Dispose(); return null; }

            problem = CheckSchema(db);
            if (problem != null) { db.Dispose(); return null; }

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

    /// <summary>Creates the table in an empty file; null when the file holds our table, else what is wrong.</summary>
    private static string? CheckSchema(SqliteConnection db)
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
            Exec(db, "CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID");
            return null;
        }
        if (!tables.Contains("kv")) return "no kv table";

        var cols = new List<string>();
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM pragma_table_info('kv') ORDER BY cid";
            using var r = cmd.ExecuteReader();
            while (r.Read()) cols.Add(r.GetString(0));
        }
        return string.Join(",", cols) == "key,type,value" ? null : "kv table has columns " + string.Join(",", cols);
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
            object v = r.GetInt32(1) switch
            {
                TypeInt => (object)(int)r.GetInt64(2),
                TypeFloat => (float)r.GetDouble(2),
                _ => r.GetString(2),
            };
            _cache[key] = v;
        }
    }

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
                // The value stays in memory for this run; a full disk must not stop the game.
                Debug.LogError($"save of '{key}' failed: {e.Message}");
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
            catch (Exception e) { Debug.LogError($"delete of '{key}' failed: {e.Message}"); }
        }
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
