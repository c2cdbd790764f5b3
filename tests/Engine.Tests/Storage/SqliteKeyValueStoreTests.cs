/*
 * Checks that the SQLite key-value store keeps its data through reopening, damaged files, failed
 * batches and a killed process. Most tests write through one store, dispose it and read through a
 * second one on the same path, so the values must come from disk. The crash tests start this same
 * assembly as a child process whose startup hook writes keys and prints each one after it is
 * stored; the test kills it and compares the printed list with the file. Engine log messages are
 * collected in _logs, because the store reports recovery there and not by throwing.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Storage;
using Microsoft.Data.Sqlite;
using Debug = Engine.Core.Debug;

namespace Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance, so that files moved aside in one test aren't counted in
    /// another.
    /// </summary>
    private readonly string _dir = TestFolder.NewPath("kv-");
    private readonly List<(LogType type, string text)> _logs = new();
    private string DbPath => Path.Combine(_dir, "save.db");

    public SqliteKeyValueStoreTests()
    {
        Directory.CreateDirectory(_dir);
        // The event is static, so Dispose must unsubscribe; otherwise the finished test object
        // would stay referenced and go on collecting messages.
        Debug.MessageLogged += OnLog;
    }

    private void OnLog(LogType t, string s) => _logs.Add((t, s));

    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        try { Directory.Delete(_dir, true); } catch { /* best effort */ }
    }

    [Fact]
    public void Entries_survive_a_reopen_with_their_types()
    {
        using (var s = SqliteKeyValueStore.Open(DbPath))
        {
            Assert.IsType<SqliteKeyValueStore>(s);
            // Quotes and SQL text in a value must come back unchanged, which fails if values are
            // pasted into the statement.
            s.SetString("name", "Guest's \"quoted\" 'text'; DROP TABLE kv;--");
            s.SetInt("level", -7);
            s.SetFloat("volume", 0.1f);
            s.SetInt("gone", 1);
            s.DeleteKey("gone");
            s.SetString("retyped", "was text");
            // The last write decides the type as well as the value: after this the key reads as 5,
            // and as a string it gives null.
            s.SetInt("retyped", 5);
        }
        using var r = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal("Guest's \"quoted\" 'text'; DROP TABLE kv;--", r.GetString("name"));
        Assert.Equal(-7, r.GetInt("level"));
        Assert.Equal(0.1f, r.GetFloat("volume"));
        Assert.False(r.HasKey("gone"));
        Assert.Equal(5, r.GetInt("retyped"));
        Assert.Null(r.GetString("retyped"));
        Assert.DoesNotContain(_logs, l => l.type == LogType.Error);
    }

    [Fact]
    public void Reading_an_entry_as_another_type_gives_the_default()
    {
        using (var s = SqliteKeyValueStore.Open(DbPath))
        {
            s.SetInt("i", 3);
            s.SetFloat("f", 2.5f);
            s.SetString("s", "4");
        }
        using var r = SqliteKeyValueStore.Open(DbPath);
        // PlayerPrefs.Store is static. The finally block replaces it before r is disposed, so
        // later code doesn't reach a closed store.
        PlayerPrefs.Store = r;
        try
        {
            Assert.Equal("", PlayerPrefs.GetString("i"));
            Assert.Equal(0f, PlayerPrefs.GetFloat("i"));
            Assert.Equal(0, PlayerPrefs.GetInt("f"));
            // The stored text "4" is not parsed into a number; a type mismatch gives the default,
            // just as a missing key does.
            Assert.Equal(0, PlayerPrefs.GetInt("s"));
            Assert.Equal(-1, PlayerPrefs.GetInt("missing", -1));
            Assert.True(PlayerPrefs.HasKey("s"));
        }
        finally { PlayerPrefs.Store = new MemoryKeyValueStore(); }
    }

    [Fact]
    public void DeleteAll_empties_the_file()
    {
        using (var s = SqliteKeyValueStore.Open(DbPath))
        {
            s.SetInt("a", 1);
            s.SetString("b", "x");
            s.DeleteAll();
            // Written after the wipe, to show that the store stays usable and that DeleteAll
            // doesn't take later entries with it.
            s.SetInt("c", 2);
        }
        using var r = SqliteKeyValueStore.Open(DbPath);
        Assert.False(r.HasKey("a"));
        Assert.False(r.HasKey("b"));
        Assert.Equal(2, r.GetInt("c"));
    }

    /// <summary>
    /// Two ways of not being a database: 8192 computed bytes, the same on each run, and a short
    /// line of text.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "garbage", Enumerable.Range(0, 8192).Select(i => (byte)(i * 31 + 7)).ToArray() },
        { "text", "this is not a database\n"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_empty(string what, byte[] content)
    {
        File.WriteAllBytes(DbPath, content);
        using (var s = SqliteKeyValueStore.Open(DbPath))
        {
            Assert.IsType<SqliteKeyValueStore>(s);
            Assert.False(s.HasKey("anything"));
            // The replacement has to be a working file, not just an empty view; the reopen at the
            // end reads this key back.
            s.SetInt("fresh", 1);
        }
        string aside = Assert.Single(Directory.GetFiles(_dir, "save.db.corrupt-*"));
        // The old file is moved, not rewritten, so its bytes must be unchanged for someone to
        // examine or recover.
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains(_logs, l => l.type == LogType.Error && l.text.Contains("damaged") && l.text.Contains(aside));
        using var r = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(1, r.GetInt("fresh"));
        _ = what; // names the case in the test list
    }

    [Fact]
    public void A_database_of_another_shape_is_moved_aside()
    {
        // Pooling is off so that disposing the connection really closes the file before the store
        // opens it.
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // A valid database that has a table kv, but not with the columns the store expects.
            // Opening succeeds, so the mismatch must be found by looking at the table.
            cmd.CommandText = "CREATE TABLE kv(k TEXT, v TEXT); INSERT INTO kv VALUES('a', 'b');";
            cmd.ExecuteNonQuery();
        }
        using var s = SqliteKeyValueStore.Open(DbPath);
        Assert.IsType<SqliteKeyValueStore>(s);
        Assert.False(s.HasKey("a"));
        Assert.Single(Directory.GetFiles(_dir, "save.db.corrupt-*"));
    }

    [Fact]
    public void An_unopenable_file_falls_back_to_memory()
    {
        // A folder where the file should be cannot be opened even by root, unlike a chmod 000 file.
        Directory.CreateDirectory(DbPath);
        using var s = SqliteKeyValueStore.Open(DbPath);
        Assert.IsType<MemoryKeyValueStore>(s);
        s.SetInt("still", 1);
        Assert.Equal(1, s.GetInt("still"));
        Assert.Contains(_logs, l => l.type == LogType.Error && l.text.Contains("without saving"));
        // Here the path is left as it was, unlike a damaged file, which is moved aside.
        Assert.True(Directory.Exists(DbPath));
    }

    [Fact]
    public void A_batch_is_one_commit_and_a_failed_one_leaves_nothing()
    {
        using (var s = SqliteKeyValueStore.Open(DbPath))
        {
            s.SetInt("gold", 100);
            // A batch may contain another one. Both values must be there at the end, which the
            // reads below check in memory and after the reopen.
            s.Batch(() =>
            {
                s.SetInt("gold", 40);
                s.Batch(() => s.SetString("step", "done"));
            });
            // The exception must reach the caller after the store has undone both sets, so gold
            // goes back to 40, not 0, and step to "done", not "half".
            Assert.Throws<InvalidOperationException>(() => s.Batch(() =>
            {
                s.SetInt("gold", 0);
                s.SetString("step", "half");
                throw new InvalidOperationException("midway");
            }));
            // The failed batch is undone in memory too.
            Assert.Equal(40, s.GetInt("gold"));
            Assert.Equal("done", s.GetString("step"));
        }
        using var again = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(40, again.GetInt("gold"));
        Assert.Equal("done", again.GetString("step"));
    }

    [Fact]
    public void A_process_killed_inside_batches_keeps_whole_batches_only()
    {
        // At least 60 acknowledged batches of 40 sets each, so 2400 entries or more are due on
        // disk.
        var acked = RunCrashChild(batch: true, until: 60);
        using var s = SqliteKeyValueStore.Open(DbPath);
        int whole = 0;
        // Walks the batches in the order they were written and stops at the first with no keys.
        // The bound is the same as the child's own loop.
        for (int b = 0; b < 1_000_000; b++)
        {
            int present = Enumerable.Range(0, 40).Count(j => s.HasKey("b" + b + "." + j));
            // A count such as 17 of 40 would mean that the kill split a batch.
            Assert.True(present is 0 or 40, $"batch {b} is half on disk ({present} of 40)");
            if (present == 0) break;
            whole++;
        }
        // More whole batches than acknowledged ones is fine: the child may die after a commit but
        // before it prints the line.
        Assert.True(whole >= acked.Count(k => k.StartsWith('b')), "an acknowledged batch is missing");
    }

    /// <summary>
    /// Starts the child, reads its acknowledgements until there are enough, kills it and returns
    /// each line it printed. Fails the test if fewer than the wanted number arrived.
    /// </summary>
    private List<string> RunCrashChild(bool batch, int until)
    {
        string self = typeof(StartupHook).Assembly.Location;
        // Prefers the dotnet host named by the environment, and otherwise takes the one found on
        // the path.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(self);
        // The assembly is both the program and its own startup hook, so StartupHook.Initialize
        // runs before the entry point. Without the database variable set next, the hook would
        // return at once.
        psi.Environment["DOTNET_STARTUP_HOOKS"] = self;
        psi.Environment["SUNMARKET_CRASH_DB"] = DbPath;
        if (batch) psi.Environment["SUNMARKET_CRASH_BATCH"] = "1";
        var acked = new List<string>();
        using var child = Process.Start(psi)!;
        child.ErrorDataReceived += (_, _) => { };
        // Standard error is redirected, so it has to be drained; a full pipe would block the child
        // in mid-write.
        child.BeginErrorReadLine();
        var deadline = Stopwatch.StartNew();
        while (acked.Count < until && deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            string? line = child.StandardOutput.ReadLine();
            // Null means that the child has closed its output. The count check after the kill then
            // reports the failure.
            if (line == null) break;
            acked.Add(line);
        }
        child.Kill(entireProcessTree: true);
        // Lines still in the pipe were printed before the kill, so their writes are acknowledged
        // too and must be checked.
        for (string? line; (line = child.StandardOutput.ReadLine()) != null;) acked.Add(line);
        child.WaitForExit();
        Assert.True(acked.Count >= until, $"child acknowledged only {acked.Count} writes");
        return acked;
    }

    [Fact]
    public void A_process_killed_while_writing_keeps_every_acknowledged_write()
    {
        string self = typeof(StartupHook).Assembly.Location;
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(self);
        psi.Environment["DOTNET_STARTUP_HOOKS"] = self;
        // The batch variable is not set here, so the child stores single keys and acknowledges
        // each one.
        psi.Environment["SUNMARKET_CRASH_DB"] = DbPath;

        var acked = new List<string>();
        using (var child = Process.Start(psi)!)
        {
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            var stdout = child.StandardOutput;
            // Bounded: the child acknowledges hundreds of writes a second; 30 s means it is stuck.
            var deadline = Stopwatch.StartNew();
            while (acked.Count < 400 && deadline.Elapsed < TimeSpan.FromSeconds(30))
            {
                string? line = stdout.ReadLine();
                if (line == null) break;
                acked.Add(line);
            }
            child.Kill(entireProcessTree: true); // SIGKILL: no finalisers, no checkpoint
            for (string? line; (line = stdout.ReadLine()) != null;) acked.Add(line);
            child.WaitForExit();
        }
        Assert.True(acked.Count >= 400, $"child acknowledged only {acked.Count} writes");
        // SQLite normally removes this file when the last connection closes cleanly, so its
        // presence shows that the following open really has to recover.
        Assert.True(File.Exists(DbPath + "-wal"), "the kill should leave an un-checkpointed WAL behind");

        // Done before the store opens the file, because the store would move a damaged one aside
        // and start empty, which would hide the cause. Disposing the unpooled connection frees the
        // file again.
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", cmd.ExecuteScalar());
        }
        using var s = SqliteKeyValueStore.Open(DbPath);
        Assert.IsType<SqliteKeyValueStore>(s);
        // Goes through the acknowledged keys only. The child may have stored one more without
        // printing it, which is no error.
        foreach (string key in acked.Where(k => k.Length > 1 && k[0] == 'k'))
        {
            int i = int.Parse(key.AsSpan(1), CultureInfo.InvariantCulture);
            // Mirrors the child's choice of type by index: k0 is the int 0, k1 the float 1.5, k2
            // the string "v2".
            switch (i % 3)
            {
                case 0: Assert.Equal(i, s.GetInt(key)); break;
                // The child's index stays below 1,000,000, where i + 0.5 is exact in a float, so
                // no tolerance is needed.
                case 1: Assert.Equal(i + 0.5f, s.GetFloat(key)); break;
                default: Assert.Equal("v" + i, s.GetString(key)); break;
            }
        }
        Assert.Empty(Directory.GetFiles(_dir, "save.db.corrupt-*"));
    }
}
