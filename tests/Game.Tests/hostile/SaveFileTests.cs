using Engine;
using Engine.Storage;
using Game.Data;
using Game.Tests.data;
using Game.Boot;
using Game.UI;
using Microsoft.Data.Sqlite;

namespace Game.Tests.hostile;

/// <summary>Saves that cannot be written, saves that are not ours, and stored numbers out of range.</summary>
public sealed class SaveFileTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sunmarket-save-" + Guid.NewGuid().ToString("N"));
    readonly List<(LogType type, string text)> _logs = new();
    string DbPath => Path.Combine(_dir, "save.db");

    public SaveFileTests()
    {
        Directory.CreateDirectory(_dir);
        Debug.MessageLogged += onLog;
    }

    void onLog(LogType t, string s) { lock (_logs) _logs.Add((t, s)); }

    public void Dispose()
    {
        Debug.MessageLogged -= onLog;
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir))
        {
            foreach (string f in Directory.GetFiles(_dir, "*", SearchOption.AllDirectories)) File.SetAttributes(f, FileAttributes.Normal);
            Directory.Delete(_dir, true);
        }
    }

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
    public void an_unwritable_save_is_told_on_screen_left_untouched_and_the_game_plays_on(string kind)
    {
        byte[] before = null;
        if (kind == "a folder in its place") Directory.CreateDirectory(DbPath);
        else
        {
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
            game.Backend.PointerDown(centre);
            game.Step();
            game.Backend.PointerUp(centre);
            game.Seconds(0.5f);
            Assert.Empty(Gui.PopLayers);
            Assert.IsType<BoardLayer>(Gui.SceneLayer);
            Records.User.Level = 3;
            Assert.Equal(3, Records.User.Level);
        }

        if (before == null) Assert.True(Directory.Exists(DbPath));
        else Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Empty(Directory.GetFiles(_dir, "save.db.corrupt-*"));
        Assert.Contains(_logs, l => l.type == LogType.Error && l.text.StartsWith("Your progress cannot be saved: "));
    }

    // Permissions bind only an unprivileged user; root writes a read-only file anyway.
    [Fact]
    public void a_read_only_save_is_not_taken_as_writable()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName == "root") return;
        using (var s = SqliteKeyValueStore.Open(DbPath)) s.SetInt("User.level", 4);
        File.SetUnixFileMode(DbPath, UnixFileMode.UserRead);
        byte[] before = File.ReadAllBytes(DbPath);

        using var store = SqliteKeyValueStore.Open(DbPath);
        Assert.IsType<MemoryKeyValueStore>(store);
        Assert.StartsWith(DbPath + ": ", SqliteKeyValueStore.ProblemOf(store));
        Assert.Equal(before, File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void a_write_that_fails_during_play_is_told_once()
    {
        using var h = new DataHost(SqliteKeyValueStore.Open(DbPath), _dir);
        h.Boot();
        var told = new List<string>();
        Records.OnSaveProblem = told.Add;
        Assert.Null(Records.SaveProblem);

        sql("DROP TABLE kv");   // another hand takes the table away
        Records.User.Level = 5;
        Records.User.Level = 6;

        Assert.StartsWith(Records.SaveProblemText + DbPath + ": ", Assert.Single(told));
        Assert.Equal(told[0], Records.SaveProblem);
        Assert.Equal(6, Records.User.Level);
    }

    [Fact]
    public void another_programs_database_is_moved_aside_unchanged()
    {
        sql("PRAGMA journal_mode=DELETE; CREATE TABLE notes(id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes(body) VALUES('mine');");
        byte[] before = File.ReadAllBytes(DbPath);

        using (var s = SqliteKeyValueStore.Open(DbPath))
        {
            Assert.IsType<SqliteKeyValueStore>(s);
            s.SetInt("fresh", 1);
        }

        string aside = Assert.Single(Directory.GetFiles(_dir, "save.db.corrupt-*"));
        Assert.Equal(before, File.ReadAllBytes(aside));   // journal mode (header bytes 18, 19) included
        Assert.Equal(1, before[18]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(200)]
    public void a_truncated_save_is_moved_aside_like_any_damaged_one(int bytes)
    {
        using (var s = SqliteKeyValueStore.Open(DbPath)) s.SetInt("User.level", 9);
        using (var fs = new FileStream(DbPath, FileMode.Open)) fs.SetLength(bytes);
        foreach (string side in new[] { "-wal", "-shm" }) File.Delete(DbPath + side);

        using (var s = SqliteKeyValueStore.Open(DbPath))
        {
            Assert.IsType<SqliteKeyValueStore>(s);
            Assert.False(s.HasKey("User.level"));
        }
        string aside = Assert.Single(Directory.GetFiles(_dir, "save.db.corrupt-*"));
        Assert.Equal(bytes, new FileInfo(aside).Length);
        Assert.Contains(_logs, l => l.type == LogType.Error && l.text.Contains("damaged") && l.text.Contains("only " + bytes + " bytes"));
    }

    [Fact]
    public void stored_numbers_out_of_range_are_clamped_and_logged_never_wrapped()
    {
        using (var s = SqliteKeyValueStore.Open(DbPath)) { }
        sql("""
            INSERT INTO kv VALUES('big', 1, 99999999999), ('small', 1, -99999999999), ('huge', 1, 1e300),
                                 ('text', 1, 'abc'), ('half', 1, 2.5), ('fhuge', 2, 1e300), ('fnan', 2, 'x'), ('ok', 1, 42);
            """);

        using var r = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(int.MaxValue, r.GetInt("big"));
        Assert.Equal(int.MinValue, r.GetInt("small"));
        Assert.Equal(int.MaxValue, r.GetInt("huge"));
        Assert.Null(r.GetInt("text"));             // text: the typed read answers the default
        Assert.Equal(2, r.GetInt("half"));
        Assert.Equal(float.MaxValue, r.GetFloat("fhuge"));
        Assert.Null(r.GetFloat("fnan"));
        Assert.Equal(42, r.GetInt("ok"));
        foreach (string key in new[] { "big", "small", "huge", "text", "half", "fhuge", "fnan" })
            Assert.Contains(_logs, l => l.type == LogType.Warning && l.text.StartsWith("save entry '" + key + "'"));
        Assert.DoesNotContain(_logs, l => l.text.Contains("'ok'"));
    }

    [Fact]
    public void a_stored_level_out_of_range_reaches_the_record_clamped()
    {
        using (var s = SqliteKeyValueStore.Open(DbPath)) { }
        sql("INSERT INTO kv VALUES('User.level', 1, 99999999999), ('User.mapId', 1, 'two');");

        using var h = new DataHost(SqliteKeyValueStore.Open(DbPath), _dir);
        h.Boot();
        Assert.Equal(int.MaxValue, Records.User.level);
        Assert.Equal(1, Records.User.mapId);   // the default
        Assert.True(h.Logged("User.mapId"));
    }
}
