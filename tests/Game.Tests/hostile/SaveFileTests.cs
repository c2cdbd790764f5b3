/*
 * Puts the save file into a bad state, opens it through the store, a DataHost, the whole game or a
 * child process, and checks what the player is told and what is left on disk. The cases fall into
 * groups: a save that cannot be written leaves the game running with a reported problem, a damaged
 * or foreign file is moved aside to a corrupt-* name, and the leftovers of an interrupted first
 * write open as a new save. The last tests cover stored numbers that do not fit their type. xUnit
 * makes a new instance per case, so each case has its own folder and log list.
 */
using Engine.Core;
using Engine.Storage;
using Game.Boot;
using Game.Data;
using Game.Tests.data;
using Game.UI;
using Microsoft.Data.Sqlite;

namespace Game.Tests.hostile;

/// <summary>Saves that cannot be written, saves that are not ours, and stored numbers out of range.</summary>
public sealed class SaveFileTests : IDisposable
{
    readonly string _dir = TestFolder.NewPath("save-");
    /// <summary>
    /// Filled by onLog under a lock, since a message may be logged from another thread than the
    /// test's.
    /// </summary>
    readonly List<(LogType type, string text)> _logs = new();
    string DbPath => Path.Combine(_dir, "save.db");

    public SaveFileTests()
    {
        Directory.CreateDirectory(_dir);
        // The event is static and outlives this instance, so Dispose has to unsubscribe or later
        // tests would keep feeding this list.
        Debug.MessageLogged += onLog;
    }

    void onLog(LogType t, string s) { lock (_logs) _logs.Add((t, s)); }

    public void Dispose()
    {
        Debug.MessageLogged -= onLog;
        // Pooled connections keep their database files open after they are disposed; clearing the
        // pools releases the handles before the folder is deleted.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir))
        {
            // Clears the read-only mark some tests leave behind, which can make a delete fail.
            foreach (string f in Directory.GetFiles(_dir, "*", SearchOption.AllDirectories)) File.SetAttributes(f, FileAttributes.Normal);
            Directory.Delete(_dir, true);
        }
    }

    /// <summary>
    /// Plays another program working on the save: it opens its own connection, creates the file if
    /// there is none, and may run several statements at once. Without pooling the file is really
    /// closed on return, so the bytes can be read or replaced right after.
    /// </summary>
    void sql(string text)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = text;
        cmd.ExecuteNonQuery();
    }

    // Both fail for root too: no permission trick is needed.
    public static TheoryData<string> Unwritable => new() { "a folder in its place", "a kv table without its key" };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void An_unwritable_save_is_told_on_screen_left_untouched_and_the_game_plays_on(string kind)
    {
        // Stays null for the folder case, which has no bytes to compare; the checks at the end
        // choose their branch by it.
        byte[] before = null;
        if (kind == "a folder in its place") Directory.CreateDirectory(DbPath);
        else
        {
            // A sound SQLite file with the right table name and columns, but no primary key on
            // key. It tests that a file which looks like a save is neither altered nor moved
            // aside.
            sql("CREATE TABLE kv(key TEXT NOT NULL, type INTEGER NOT NULL, value); INSERT INTO kv VALUES('User.level', 1, 7);");
            before = File.ReadAllBytes(DbPath);
        }

        using (var game = GameTestHost.Boot(dataDir: _dir, sqlite: true))
        {
            Assert.StartsWith(Records.SaveProblemText + DbPath + ": ", Records.SaveProblem);
            game.Seconds(0.5f);
            var pop = Assert.IsType<PopOk>(Assert.Single(Gui.PopLayers));
            Assert.StartsWith("Your progress cannot be saved: " + DbPath, pop.MsgTxt.text);

            // OK plays on.
            var centre = pop.PlayBtn.rectTransform.WorldRect.center;
            // Press and release need a frame between them, so that the button sees the pointer go
            // down before it comes up.
            game.Backend.PointerDown(centre);
            game.Step();
            game.Backend.PointerUp(centre);
            game.Seconds(0.5f);
            Assert.Empty(Gui.PopLayers);
            Assert.IsType<BoardLayer>(Gui.SceneLayer);
            // The record still takes and returns new values although nothing reaches the disk.
            Records.User.Level = 3;
            Assert.Equal(3, Records.User.Level);
        }

        if (before == null) Assert.True(Directory.Exists(DbPath));
        else Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Empty(Directory.GetFiles(_dir, "save.db.corrupt-*"));
        Assert.Contains(_logs, l => l.type == LogType.Error && l.text.StartsWith("Your progress cannot be saved: ", StringComparison.Ordinal));
    }

    // Permissions bind only an unprivileged user; root writes a read-only file anyway (the game as nobody: below).
    [Fact]
    public void A_read_only_save_is_not_taken_as_writable()
    {
        // Elsewhere, and for root, the test passes without checking anything.
        if (!OperatingSystem.IsLinux() || Environment.UserName == "root") return;
        // The store is disposed at once, so the file is complete and closed before its mode
        // changes and its bytes are taken.
        using (var s = SqliteKeyValueStore.Open(DbPath)) s.SetInt("User.level", 4);
        File.SetUnixFileMode(DbPath, UnixFileMode.UserRead);
        byte[] before = File.ReadAllBytes(DbPath);

        using var store = SqliteKeyValueStore.Open(DbPath);
        // Open does not throw here: it answers with a store in memory and attaches the reason,
        // which ProblemOf reads back.
        Assert.IsType<MemoryKeyValueStore>(store);
        Assert.StartsWith(DbPath + ": ", SqliteKeyValueStore.ProblemOf(store));
        Assert.Equal(before, File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void A_write_that_fails_during_play_is_told_once()
    {
        using var h = new DataHost(SqliteKeyValueStore.Open(DbPath), _dir);
        h.Boot();
        var told = new List<string>();
        // Replaces the on-screen notice with a list, so the number of messages can be counted.
        Records.SaveProblemNotice = new ToldList(told);
        Assert.Null(Records.SaveProblem);

        // The open store is not told about this, so the trouble first shows when a write is tried.
        sql("DROP TABLE kv");   // another hand takes the table away
        Records.User.Level = 5;
        Records.User.Level = 6;

        // Two writes failed, yet one message came. It matches SaveProblem, and the record holds
        // the last value, 6.
        Assert.StartsWith(Records.SaveProblemText + DbPath + ": ", Assert.Single(told));
        Assert.Equal(told[0], Records.SaveProblem);
        Assert.Equal(6, Records.User.Level);
    }

    internal sealed class ToldList(List<string> told) : ISaveProblemNotice
    {
        public void Tell(string message) => told.Add(message);
    }

    [Fact]
    public void Another_programs_database_is_moved_aside_unchanged()
    {
        // Rollback-journal mode is set on purpose: a switch to WAL while the file is being
        // examined would rewrite its header and show up in the byte comparison.
        sql("PRAGMA journal_mode=DELETE; CREATE TABLE notes(id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes(body) VALUES('mine');");
        byte[] before = File.ReadAllBytes(DbPath);

        using (var s = SqliteKeyValueStore.Open(DbPath))
        {
            Assert.IsType<SqliteKeyValueStore>(s);
            s.SetInt("fresh", 1);
        }

        string aside = Assert.Single(Directory.GetFiles(_dir, "save.db.corrupt-*"));
        Assert.Equal(before, File.ReadAllBytes(aside));   // journal mode (header bytes 18, 19) included
        // In an SQLite header 1 means rollback journal and 2 means WAL. This confirms that the
        // file started out as 1, without which the comparison above could not reveal a switch.
        Assert.Equal(1, before[18]);
    }

    /// <summary>
    /// An SQLite header takes 100 bytes, so 1 byte cuts into the header itself, while 200 bytes
    /// keep a whole header but not a whole page.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(200)]
    public void A_truncated_save_is_moved_aside_like_any_damaged_one(int bytes)
    {
        using (var s = SqliteKeyValueStore.Open(DbPath)) s.SetInt("User.level", 9);
        using (var fs = new FileStream(DbPath, FileMode.Open)) fs.SetLength(bytes);
        // A leftover WAL could still hold the lost pages and bring the save back, so the side
        // files go too; File.Delete accepts a missing one.
        foreach (string side in new[] { "-wal", "-shm" }) File.Delete(DbPath + side);

        using (var s = SqliteKeyValueStore.Open(DbPath))
        {
            Assert.IsType<SqliteKeyValueStore>(s);
            // The store is the real SQLite one but starts empty: the old level 9 went aside with
            // the damaged file.
            Assert.False(s.HasKey("User.level"));
        }
        string aside = Assert.Single(Directory.GetFiles(_dir, "save.db.corrupt-*"));
        Assert.Equal(bytes, new FileInfo(aside).Length);
        Assert.Contains(_logs, l => l.type == LogType.Error && l.text.Contains("damaged") && l.text.Contains("only " + bytes + " bytes"));
    }

    // What a kill -9 leaves while the save is first made (that first write runs with a rollback journal).
    public static TheoryData<string> KilledAtCreation => new() { "pages written, journal hot", "empty file, journal left", "empty file alone" };

    /// <summary>
    /// Builds the state of a killed process by copying files out of a transaction that is still
    /// open. A hot journal tells SQLite to roll the file back, here to the empty file it was before
    /// the first write, so all three cases should end as a fresh save with no error logged and
    /// nothing moved aside.
    /// </summary>
    [Theory]
    [MemberData(nameof(KilledAtCreation))]
    public void A_save_killed_while_it_was_first_made_opens_as_a_new_writable_save(string kind)
    {
        string scratch = Path.Combine(_dir, "scratch");
        Directory.CreateDirectory(scratch);
        string first = Path.Combine(scratch, "save.db");
        // The copies have to be taken inside this block: disposing the connection rolls the
        // transaction back and removes the journal.
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = first, Pooling = false }.ToString()))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // A tiny cache spills the new pages into the file before the commit: the state at the kill.
            cmd.CommandText = "PRAGMA journal_mode=DELETE; PRAGMA cache_size=1; BEGIN;"
                + " CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID;"
                + " WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 300) INSERT INTO kv SELECT 'k' || i, 0, zeroblob(900) FROM n;";
            cmd.ExecuteNonQuery();
            // Without a journal on disk the copies below would not show an interrupted write.
            Assert.True(new FileInfo(first + "-journal").Length > 0);
            if (kind == "pages written, journal hot") File.Copy(first, DbPath);
            else File.WriteAllBytes(DbPath, Array.Empty<byte>());
            if (kind != "empty file alone") File.Copy(first + "-journal", DbPath + "-journal");
        }
        // Proves the spill happened: 300 rows of 900 bytes are about 270,000 bytes, so more than
        // one 4096-byte page must already be in the file.
        if (kind == "pages written, journal hot") Assert.True(new FileInfo(DbPath).Length > 4096);

        using (var s = SqliteKeyValueStore.Open(DbPath))
        {
            Assert.IsType<SqliteKeyValueStore>(s);
            Assert.Null(SqliteKeyValueStore.ProblemOf(s));
            Assert.False(s.HasKey("k1"));   // the unfinished write is gone
            s.SetInt("User.level", 2);
        }
        // A journal left here could be replayed at the next open and undo the new save.
        Assert.False(File.Exists(DbPath + "-journal"));
        Assert.Empty(Directory.GetFiles(_dir, "save.db.corrupt-*"));
        // A second open reads the level from disk, which shows that the first store really wrote
        // it.
        using var again = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(2, again.GetInt("User.level"));
        Assert.DoesNotContain(_logs, l => l.type == LogType.Error);
    }

    // Links and special files at the save or beside it. Root follows a link and blocks on a pipe like anyone,
    // so these run in the test process, all inside its folder.
    public static TheoryData<string, string> NotTheSave => new()
    {
        { "save.db", "link to a good save" },
        { "save.db", "dangling link" },
        { "save.db", "pipe" },
        { "save.db-wal", "link to a good save" },
        { "save.db-journal", "pipe" },
        { "save.db-shm", "link to a good save" },
    };

    /// <summary>
    /// Puts a link or a pipe at the save's path or at one of SQLite's side files, then boots the
    /// game on that folder. The refusal names the save first and then the path at fault; for
    /// example, a linked save.db-wal is reported under save.db but quoted with its own path.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotTheSave))]
    public async Task A_save_that_is_a_link_or_a_pipe_is_refused_on_screen_and_left_where_it_is(string name, string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        string elsewhere = Path.Combine(_dir, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        string good = Path.Combine(elsewhere, "save.db");
        // Level 8 is the bait: if the game followed the link, it would show 8 instead of the
        // default 1.
        using (var s = SqliteKeyValueStore.Open(good)) s.SetInt("User.level", 8);
        byte[] goodBytes = File.ReadAllBytes(good);
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        string path = Path.Combine(data, name);
        // A side file only matters next to a save, so these cases get a good one beside it.
        if (name != "save.db") File.Copy(good, Path.Combine(data, "save.db"));
        switch (kind)
        {
            case "link to a good save": File.CreateSymbolicLink(path, good); break;
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(elsewhere, "gone.db")); break;
            case "pipe": FileAccessTests.mkfifo(path); break;
        }

        // Opening a pipe that has no writer can block forever. Booting on another task with a
        // 30-second limit turns that into a failed test instead of a hung run.
        var boot = Task.Run(() => GameTestHost.Boot(dataDir: data, sqlite: true));
        Assert.True(await Task.WhenAny(boot, Task.Delay(TimeSpan.FromSeconds(30))) == boot, "the boot hung");
        using (var game = await boot)
        {
            Assert.StartsWith(Records.SaveProblemText + Path.Combine(data, "save.db") + ": '" + path + "' is a ", Records.SaveProblem);
            game.Seconds(0.5f);
            var pop = Assert.IsType<PopOk>(Assert.Single(Gui.PopLayers));
            Assert.Contains(path, pop.MsgTxt.text);
            Assert.Contains(kind == "pipe" ? "is a pipe" : "is a link", pop.MsgTxt.text);
            Assert.Equal(1, Records.User.Level);   // nothing read through it
        }

        Assert.Equal(kind == "pipe" ? PathKind.Pipe : PathKind.Link, FileKind.Of(path));
        Assert.Equal(goodBytes, File.ReadAllBytes(good));
        Assert.Empty(Directory.GetFiles(data, "*.corrupt-*"));
        // SQLite creates a missing database, so opening through the dangling link would have made
        // its target appear.
        Assert.False(File.Exists(Path.Combine(elsewhere, "gone.db")));
    }

    // Root writes a read-only file anyway: these run the game as nobody in a child process.
    public static TheoryData<string> ReadOnlySaves => new() { "read-only file", "read-only folder" };

    /// <summary>
    /// Unlike a link or a pipe, a save that can only be read is still used: the child must show the
    /// stored level 8 and gold 777, report that it cannot save, and leave the bytes alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReadOnlySaves))]
    public void A_save_that_can_be_read_but_not_written_is_played_on_from_what_it_holds(string kind)
    {
        if (!GameChild.CanDropToNobody) return;
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        using (var s = SqliteKeyValueStore.Open(Path.Combine(data, "save.db")))
        {
            s.SetInt("User.level", 8);
            s.SetInt("User.items.Gold", 777);
        }
        // The pools are emptied so that no handle of this process is still on the save when the
        // child opens it.
        SqliteConnection.ClearAllPools();
        GameChild.Chown(_dir, recursive: true);
        // The first case locks the file but leaves its folder writable. The second locks the
        // folder, where SQLite could then not create the journal or WAL it needs for writing.
        if (kind == "read-only file") File.SetUnixFileMode(Path.Combine(data, "save.db"), UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        else File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        byte[] before = File.ReadAllBytes(Path.Combine(data, "save.db"));

        var child = GameChild.Run(data, asNobody: true, extra: "--verbose");

        Assert.True(child.ExitCode == 0, child.ToString());
        Assert.Equal(8, child.Level);
        Assert.Equal(777, child.State!.Value.GetProperty("wallet").GetProperty("gold").GetInt32());
        Assert.Contains("PopOk", child.Pops);
        Assert.Contains("Your progress cannot be saved: " + Path.Combine(data, "save.db"), child.Stdout + child.Stderr);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, "save.db")));
        File.SetUnixFileMode(data, (UnixFileMode)0x1ED);   // 0755, so the folder can be removed
    }

    [Fact]
    public void Stored_numbers_out_of_range_are_clamped_and_logged_never_wrapped()
    {
        // Opening and closing a store creates the file with its kv table, so the rows can then be
        // inserted behind the store's back.
        using (var s = SqliteKeyValueStore.Open(DbPath)) { }
        // Each row is key, type, value. Type 1 rows are read below with GetInt and type 2 rows
        // with GetFloat; the values break the type on purpose, except 'ok'.
        sql("""
            INSERT INTO kv VALUES('big', 1, 99999999999), ('small', 1, -99999999999), ('huge', 1, 1e300),
                                 ('text', 1, 'abc'), ('half', 1, 2.5), ('fhuge', 2, 1e300), ('fnan', 2, 'x'), ('ok', 1, 42);
            """);

        using var r = SqliteKeyValueStore.Open(DbPath);
        // A plain cast to int could wrap 99999999999 into an unrelated number; the nearest limit,
        // 2147483647, is expected instead.
        Assert.Equal(int.MaxValue, r.GetInt("big"));
        Assert.Equal(int.MinValue, r.GetInt("small"));
        Assert.Equal(int.MaxValue, r.GetInt("huge"));
        Assert.Null(r.GetInt("text"));             // text: the typed read answers the default
        // The fraction is dropped, and since that changes the value, 'half' is among the keys that
        // must be warned about.
        Assert.Equal(2, r.GetInt("half"));
        Assert.Equal(float.MaxValue, r.GetFloat("fhuge"));
        Assert.Null(r.GetFloat("fnan"));
        Assert.Equal(42, r.GetInt("ok"));
        foreach (string key in new[] { "big", "small", "huge", "text", "half", "fhuge", "fnan" })
            Assert.Contains(_logs, l => l.type == LogType.Warning && l.text.StartsWith("save entry '" + key + "'", StringComparison.Ordinal));
        Assert.DoesNotContain(_logs, l => l.text.Contains("'ok'"));
    }

    /// <summary>
    /// Follows the same bad values one layer up. The number that is too large arrives as
    /// int.MaxValue, while the text has no integer reading, so the record falls back to its default
    /// and the log names the key.
    /// </summary>
    [Fact]
    public void A_stored_level_out_of_range_reaches_the_record_clamped()
    {
        using (var s = SqliteKeyValueStore.Open(DbPath)) { }
        sql("INSERT INTO kv VALUES('User.level', 1, 99999999999), ('User.mapId', 1, 'two');");

        using var h = new DataHost(SqliteKeyValueStore.Open(DbPath), _dir);
        h.Boot();
        Assert.Equal(int.MaxValue, Records.User.Level);
        Assert.Equal(1, Records.User.MapId);   // the default
        Assert.True(h.Logged("User.mapId"));
    }
}
