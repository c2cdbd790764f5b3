using System.Globalization;
using System.Runtime.CompilerServices;
using Engine.Core;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// The save file: one SQLite database with one table of typed entries. Every set is committed before it
/// returns; reads come from a copy held in memory since open.
/// </summary>
/// <remarks>
/// A write that fails (a full disk, above all) leaves its value in memory and its key pending; the pending
/// keys are written again, in one commit and after a checkpoint, at the next write (at most once a second),
/// at <see cref="Flush"/> and at close, so nothing is lost once the disk has room again.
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

    /// <summary>The first write that failed since open or since writes last worked ("&lt;path&gt;: &lt;reason&gt;"), or null.</summary>
    public string? WriteProblem { get; private set; }

    /// <summary>Pages the write-ahead log may take before it is checkpointed (SQLite's default is 1000).</summary>
    internal const int WalCheckpointPages = 128;

    /// <summary>Bytes the write-ahead log is cut back to after a checkpoint.</summary>
    internal const long WalSizeLimit = 1024 * 1024;

    /// <summary>Raised once, on the first write that fails, with <see cref="WriteProblem"/>.</summary>
    public event Action<string>? WriteFailed;

    /// <summary>
    /// Opens (or creates) the save file. A file that is not a sound save (damaged, truncated, another
    /// program's database) is moved aside to "&lt;path&gt;.corrupt-&lt;UTC time&gt;" and a fresh one started; an empty
    /// file is a new save. A rollback journal left by a killed process is rolled back first. A save that is
    /// a link or a special file (or has one beside it) is refused and left where it is. A save that is sound
    /// but cannot be written (read-only, a table without its key) is left untouched: the game gets an
    /// in-memory copy of what it holds, whose reason <see cref="ProblemOf"/> tells. On a full disk the save
    /// opens as usual and its writes are retried until there is room again.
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
            return unsaved(path, "its folder cannot be created: " + e.Message, null);
        }

        string? refused = CheckFiles(path);
        if (refused != null) return unsaved(path, refused, null);

        string? problem;
        try
        {
            problem = RecoverJournal(path);
            var store = problem == null ? TryOpen(path, out problem) : null;
            if (store != null) return store;
        }
        catch (Exception e) when (IsFull(e))
        {
            // No room even for the write-ahead log's index: one connection that holds the file alone keeps
            // that index in memory, reads the save as usual and writes once there is room.
            try
            {
                var store = TryOpen(path, out problem, exclusive: true);
                if (store != null) return store;
            }
            catch (Exception again)
            {
                return unsaved(path, Reason(again), ReadOnlyCopy(path));
            }
        }
        catch (Exception e)
        {
            return unsaved(path, Reason(e), ReadOnlyCopy(path));
        }

        string aside = MoveAside(path);
        Debug.LogError($"save file {path} is damaged ({problem}); moved to {aside}, starting a new one");
        try
        {
            var fresh = TryOpen(path, out problem);
            if (fresh != null) return fresh;
            return unsaved(path, "a new save is unusable: " + problem, null);
        }
        catch (Exception e)
        {
            return unsaved(path, "a new save cannot be opened: " + Reason(e), null);
        }
    }

    // A save that cannot be written still plays on from what it holds: its entries, copied into memory.
    private static IKeyValueStore unsaved(string path, string reason, MemoryKeyValueStore? copy)
    {
        Debug.LogError($"save file {path} cannot be written, playing without saving: {reason}"
            + (copy != null ? $" ({copy.Entries.Count} entries read from it)" : ""));
        var memory = copy ?? new MemoryKeyValueStore();
        Unsaved.AddOrUpdate(memory, path + ": " + reason);
        return memory;
    }

    private const int SqliteFull = 13;

    /// <summary>The reason for the player: a full disk is said as such.</summary>
    private static string Reason(Exception e) =>
        IsFull(e) ? "the disk is full (" + e.Message + ")" : e.Message;

    // SQLITE_IOERR_SHMSIZE: the write-ahead log's index file could not be given its size.
    private const int SqliteIoErrShmSize = 4874;

    private static bool IsFull(Exception e) =>
        e is SqliteException { SqliteErrorCode: SqliteFull } or SqliteException { SqliteExtendedErrorCode: SqliteIoErrShmSize } || FileKind.IsDiskFull(e);

    /// <summary>
    /// Why the save or a file beside it (its journal, write-ahead log, shared memory) cannot be used as it is:
    /// a link (SQLite would follow it to wherever it points) or anything but a regular file (a pipe would hang
    /// the open). Null when all are regular files or absent. Nothing is moved: the player may have put it there.
    /// </summary>
    private static string? CheckFiles(string path)
    {
        foreach (string side in new[] { "", "-journal", "-wal", "-shm" })
        {
            string p = path + side;
            PathKind kind = FileKind.Of(p);
            if (kind is PathKind.Missing or PathKind.Regular) continue;
            // A folder as the save itself is reported by the open, as before.
            if (kind == PathKind.Folder && side.Length == 0) continue;
            if (kind == PathKind.Link)
                return "'" + p + "' is a link (to " + FileKind.LinkTarget(p) + "), not the save itself; it is left as it is";
            return "'" + p + "' is " + FileKind.Describe(kind) + ", not a regular file; it is left as it is";
        }
        return null;
    }

    /// <summary>
    /// A rollback journal beside the save means a process was killed inside a write (the first creation of the
    /// file runs in that mode). A read-only connection cannot roll it back, so one read-write open lets SQLite
    /// do it. Null when the file can go on to its checks, else why it is damaged.
    /// </summary>
    private static string? RecoverJournal(string path)
    {
        string journal = path + "-journal";
        if (FileKind.Of(journal) != PathKind.Regular || FileKind.Of(path) != PathKind.Regular) return null;
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString();
        using var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            // Any read takes the shared lock, and with it the journal is played back and deleted.
            Scalar(db, "SELECT count(*) FROM sqlite_master");
            Debug.LogWarning($"save file {path} had the journal of an unfinished write; it was rolled back");
            return null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 26 /* NOTADB */ or 11 /* CORRUPT */)
        {
            return e.Message;
        }
    }

    // Smaller than one page: a truncated file, never a save this store wrote.
    private const int MinSaveBytes = 512;

    /// <summary>
    /// Returns the store, or null with <paramref name="problem"/> set when the file is damaged or foreign.
    /// Throws when a sound file cannot be opened for writing (permissions, I/O, a folder in its place).
    /// Nothing in an existing file changes before its schema is known to be ours.
    /// </summary>
    private static SqliteKeyValueStore? TryOpen(string path, out string? problem, bool exclusive = false)
    {
        problem = null;
        if (Directory.Exists(path)) throw new IOException("a folder is where the save file should be");
        if (File.Exists(path))
        {
            long length = new FileInfo(path).Length;
            // Empty: created and never written (a journal, if any, was rolled back above); a new save.
            if (length > 0 && length < MinSaveBytes)
            {
                problem = "only " + length + " bytes";
                return null;
            }
            if (length > 0 || File.Exists(path + "-wal"))
            {
                // Alone on the file, the check runs on the one connection, before anything is written.
                if (!exclusive) problem = CheckReadOnly(path);
                if (problem != null) return null;
            }
        }

        // No pooling: a damaged file must be fully closed before it is moved aside.
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            if (exclusive)
            {
                Exec(db, "PRAGMA locking_mode=EXCLUSIVE");
                string check = Scalar(db, "PRAGMA integrity_check")?.ToString() ?? "";
                if (check != "ok") { problem = "integrity check: " + check; db.Dispose(); return null; }
            }
            problem = CheckSchema(db, create: true);
            if (problem != null) { db.Dispose(); return null; }
            Exec(db, "PRAGMA journal_mode=WAL");
            Exec(db, "PRAGMA synchronous=NORMAL");
            // The write-ahead log is checkpointed every few hundred pages and cut back after each, so a disk
            // with little room left is not filled by it.
            Exec(db, "PRAGMA wal_autocheckpoint=" + WalCheckpointPages);
            Exec(db, "PRAGMA journal_size_limit=" + WalSizeLimit);
            // A read-only file opens read-only without a word: prove a write goes through (it leaves nothing).
            string? full = null;
            try
            {
                Exec(db, "BEGIN IMMEDIATE; INSERT INTO kv(key, type, value) VALUES(char(1) || 'probe', 0, ''); DELETE FROM kv WHERE key = char(1) || 'probe'; COMMIT;");
            }
            catch (Exception e) when (IsFull(e))
            {
                // A full disk: the save is read as usual and its writes wait for room.
                try { Exec(db, "ROLLBACK"); } catch (SqliteException) { /* rolled back already */ }
                full = Reason(e);
            }
            var store = new SqliteKeyValueStore(path, db);
            if (full != null)
            {
                store.WriteProblem = path + ": " + full;
                store.DiskFull = true;
                Debug.LogError($"save file {path}: {full}; playing on, the save is written once there is room");
            }
            return store;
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
    /// The entries of a save that cannot be written, read through a read-only connection into memory, or
    /// null when nothing can be read from it (no file, a folder, a file that is not ours).
    /// </summary>
    private static MemoryKeyValueStore? ReadOnlyCopy(string path)
    {
        if (FileKind.Of(path) != PathKind.Regular) return null;
        try
        {
            return ReadOnlyCopy(path, new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 8 /* READONLY */ or 14 /* CANTOPEN */)
        {
            // In a folder that cannot be written, SQLite cannot make the write-ahead log's index; read as a
            // file that does not change (anything left in a write-ahead log beside it is not seen then).
            Debug.LogWarning($"save file {path} is read as it is on disk: {e.Message}");
            string uri = new Uri(System.IO.Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";
            return ReadOnlyCopy(path, new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        }
    }

    private static MemoryKeyValueStore? ReadOnlyCopy(string path, string cs)
    {
        try
        {
            using var db = new SqliteConnection(cs);
            db.Open();
            try
            {
                if (CheckSchema(db, create: false) != null) return null;
            }
            catch (InvalidDataException)
            {
                // Without its key the table still reads.
            }
            var copy = new MemoryKeyValueStore();
            var entries = new Dictionary<string, object>(StringComparer.Ordinal);
            ReadRows(db, entries);
            foreach (var (key, value) in entries)
            {
                switch (value)
                {
                    case int i: copy.SetInt(key, i); break;
                    case float f: copy.SetFloat(key, f); break;
                    case string t: copy.SetString(key, t); break;
                }
            }
            return copy;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 8 or 14 && !cs.Contains("immutable=1", StringComparison.Ordinal))
        {
            throw;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            Debug.LogError($"save file {path} cannot be read either: {e.Message}");
            return null;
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

    private void LoadAll() => ReadRows(_db, _cache);

    private static void ReadRows(SqliteConnection db, Dictionary<string, object> into)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM kv";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(1) || r.IsDBNull(2)) continue;
            string key = r.GetString(0);
            object? v = ReadEntry(key, r.GetInt64(1), r.GetValue(2));
            if (v != null) into[key] = v;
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
            if (_batchDepth > 0 && !_disposed) Touch(key);
            _cache[key] = value;
            if (_disposed) return;
            // Writes wait behind the ones that failed, so the disk never holds a newer value under an older one.
            if (_batchFailed || HasPending)
            {
                _pending.Add(key);
                if (_batchDepth == 0) RetryPending(force: false);
                return;
            }
            try
            {
                Upsert(key, type, value);
                if (WriteProblem != null) Recovered(0);
            }
            catch (Exception e)
            {
                OnWriteError(key, e);
            }
        }
    }

    private void Upsert(string key, int type, object value)
    {
        _pKey.Value = key;
        _pType.Value = type;
        _pValue.SqliteType = type switch { TypeInt => SqliteType.Integer, TypeFloat => SqliteType.Real, _ => SqliteType.Text };
        _pValue.Value = type == TypeFloat ? (double)(float)value : value;
        _upsert.ExecuteNonQuery();
    }

    private void Delete(string key)
    {
        _pDelKey.Value = key;
        _delete.ExecuteNonQuery();
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_batchDepth > 0 && !_disposed && _cache.ContainsKey(key)) Touch(key);
            if (!_cache.Remove(key) || _disposed) return;
            if (_batchFailed || HasPending)
            {
                _pending.Add(key);
                if (_batchDepth == 0) RetryPending(force: false);
                return;
            }
            try
            {
                Delete(key);
                if (WriteProblem != null) Recovered(0);
            }
            catch (Exception e) { OnWriteError(key, e); }
        }
    }

    // ---- writes that failed: kept in memory, written again once the disk takes them ----

    // Keys whose value on disk may differ from the one in memory; the memory copy is the one to write.
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    // A clear of the whole save that did not reach the disk.
    private bool _pendingClear;
    // What the keys touched by the running batch held before it (null: absent), and whether one of its writes failed.
    private readonly Dictionary<string, object?> _batchBefore = new(StringComparer.Ordinal);
    private bool _batchFailed;

    private long _lastRetry;

    private void Touch(string key)
    {
        if (!_batchBefore.ContainsKey(key)) _batchBefore[key] = _cache.TryGetValue(key, out object? old) ? old : null;
    }

    /// <summary>How often failed writes are tried again while writes keep coming (a full disk fails fast, but not for free).</summary>
    internal static TimeSpan RetryInterval = TimeSpan.FromSeconds(1);

    private bool HasPending => _pending.Count > 0 || _pendingClear;

    /// <summary>Changes held in memory that the disk has not taken yet.</summary>
    public int PendingWrites { get { lock (_gate) return _pending.Count + (_pendingClear ? 1 : 0); } }

    /// <summary>True while the last failure was a full disk: the writes are tried again and land once there is room.</summary>
    public bool DiskFull { get; private set; }

    private void OnWriteError(string key, Exception e)
    {
        if (_batchDepth > 0)
        {
            // The batch lands whole or not at all: it is rolled back at its end and written again with the rest.
            _batchFailed = true;
            _pending.Add(key);
            NoteFailure(e);
            return;
        }
        _pending.Add(key);
        // A full write-ahead log is the usual cause on a nearly full disk: checkpointing it frees its room.
        if (IsFull(e) && RetryPending(force: true)) return;
        NoteFailure(e);
    }

    private void NoteFailure(Exception e)
    {
        bool full = IsFull(e);
        if (WriteProblem == null)
        {
            Debug.LogError($"save of {Path} failed, the changes stay in memory{(full ? " and are written once the disk has room" : "")}: {e.Message}");
            DiskFull = full;
            ReportWriteFailure(e);
        }
    }

    /// <summary>
    /// Writes every change the disk has not taken, in one commit, after checkpointing the write-ahead log.
    /// Unless <paramref name="force"/>, at most once per <see cref="RetryInterval"/>. True when nothing is left.
    /// </summary>
    private bool RetryPending(bool force)
    {
        if (!HasPending) return true;
        if (_disposedDb) return false;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!force && _lastRetry != 0 && System.Diagnostics.Stopwatch.GetElapsedTime(_lastRetry, now) < RetryInterval) return false;
        _lastRetry = now;
        try { Exec(_db, "PRAGMA wal_checkpoint(TRUNCATE)"); }
        catch (SqliteException) { /* the writes below say whether there is room */ }
        bool open = false;
        try
        {
            Exec(_db, "BEGIN IMMEDIATE");
            open = true;
            if (_pendingClear)
            {
                Exec(_db, "DELETE FROM kv");
                foreach (var (key, value) in _cache) Upsert(key, TypeOf(value), value);
            }
            else
            {
                foreach (string key in _pending)
                {
                    if (_cache.TryGetValue(key, out object? value)) Upsert(key, TypeOf(value), value);
                    else Delete(key);
                }
            }
            Exec(_db, "COMMIT");
            open = false;
        }
        catch (Exception e)
        {
            if (open) { try { Exec(_db, "ROLLBACK"); } catch (SqliteException) { /* rolled back by SQLite */ } }
            if (WriteProblem == null) NoteFailure(e);
            else if (IsFull(e)) DiskFull = true;
            return false;
        }
        int written = _pending.Count;
        _pending.Clear();
        _pendingClear = false;
        if (WriteProblem != null) Recovered(written);
        return true;
    }

    private void Recovered(int written)
    {
        Debug.Log($"save of {Path} works again: {written} change(s) held in memory are written");
        WriteProblem = null;
        DiskFull = false;
        try { WriteRecovered?.Invoke(); }
        catch (Exception x) { Debug.LogException(x); }
    }

    private static int TypeOf(object value) => value switch { int => TypeInt, float => TypeFloat, _ => TypeText };

    /// <summary>Raised when writes that had failed have all reached the disk.</summary>
    public event Action? WriteRecovered;

    private void ReportWriteFailure(Exception e)
    {
        if (WriteProblem != null) return;
        WriteProblem = Path + ": " + Reason(e);
        try { WriteFailed?.Invoke(WriteProblem); }
        catch (Exception x) { Debug.LogException(x); }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_batchDepth > 0 && !_disposed) foreach (string key in _cache.Keys) Touch(key);
            _cache.Clear();
            if (_disposed) return;
            try
            {
                Exec(_db, "DELETE FROM kv");
                _pending.Clear();
            }
            catch (Exception e)
            {
                Debug.LogError($"clearing the save failed: {e.Message}");
                _pendingClear = true;
                _pending.Clear();
                NoteFailure(e);
            }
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
            if (!HasPending)
            {
                try { Exec(_db, "BEGIN IMMEDIATE"); open = true; }
                catch (Exception e)
                {
                    // Without a transaction the batch cannot land whole: it waits with the failed writes.
                    Debug.LogError($"save batch cannot start, it is written with the next retry: {e.Message}");
                    _batchFailed = true;
                    NoteFailure(e);
                }
            }
            _batchDepth++;
            try { writes(); }
            catch
            {
                // Nothing of a failed batch reaches the disk, and the memory copy goes back with it.
                _batchDepth--;
                if (open) { try { Exec(_db, "ROLLBACK"); } catch (SqliteException) { /* rolled back by SQLite */ } }
                foreach (var (key, old) in _batchBefore)
                {
                    if (old == null) _cache.Remove(key);
                    else _cache[key] = old;
                    // Its disk value is the old one again unless it was pending already; writing it again is harmless.
                    if (!open) _pending.Add(key);
                }
                EndBatch();
                throw;
            }
            _batchDepth--;
            bool failed = _batchFailed || !open;
            var keys = new List<string>(_batchBefore.Keys);
            EndBatch();
            if (!failed)
            {
                try { Exec(_db, "COMMIT"); return; }
                catch (Exception e)
                {
                    Debug.LogError($"save batch commit failed, it is written with the next retry: {e.Message}");
                    NoteFailure(e);
                }
            }
            // Rolled back on disk; memory keeps the batch, which is written again whole.
            if (open) { try { Exec(_db, "ROLLBACK"); } catch (SqliteException) { /* rolled back by SQLite */ } }
            foreach (string k in keys) _pending.Add(k);
            RetryPending(force: true);
        }
    }

    private void EndBatch()
    {
        _batchBefore.Clear();
        _batchFailed = false;
    }

    public void Flush()
    {
        lock (_gate)
        {
            if (_disposed) return;
            if (!RetryPending(force: true)) return;
            // TRUNCATE also gives the write-ahead log's room back to the disk.
            try { Exec(_db, "PRAGMA wal_checkpoint(TRUNCATE)"); }
            catch (Exception e) { Debug.LogError($"save checkpoint failed: {e.Message}"); }
        }
    }

    private bool _disposedDb;

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (!RetryPending(force: true))
                Debug.LogError($"save of {Path}: {PendingWrites} change(s) could not be written before closing: {WriteProblem}");
            try { Exec(_db, "PRAGMA wal_checkpoint(TRUNCATE)"); } catch { /* closing anyway */ }
            _disposedDb = true;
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
