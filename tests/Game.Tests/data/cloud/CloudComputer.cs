using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.EventSystems;
using Game.Board;
using Game.Boot;
using Game.Data;
using Game.UI;

namespace Game.Tests.data.cloud;

/// <summary>
/// One computer: the whole game, headless, on a data folder of its own whose settings point at a cloud save
/// server. Waits run real time too (the server answers from another thread); a restart the game asks for is
/// done as the executable does it.
/// </summary>
public sealed class CloudComputer : IDisposable
{
    public readonly string DataDir;
    public GameTestHost Game { get; private set; }
    public PointerDriver Pointer { get; private set; }
    public int Restarts;
    readonly bool _ownsFolder;

    /// <summary>
    /// Boots on <paramref name="dataDir"/> (the same computer started again; the caller removes the folder),
    /// or on a new folder of its own. The save is the game's own file, save.db.
    /// </summary>
    public CloudComputer(string syncUrl, int seed = 1, string dataDir = null)
    {
        _ownsFolder = dataDir == null;
        DataDir = dataDir ?? NewFolder();
        File.WriteAllText(Path.Combine(DataDir, GameSettings.FileName), new JsonObject { ["syncUrl"] = syncUrl }.ToJsonString());
        GameRestart.Take();
        // The cloud copy may ask for a restart before the board is up: the boot is waited for by hand.
        Game = GameTestHost.Boot(dataDir: DataDir, seed: seed, sqlite: true, untilMain: false);
        Pointer = new PointerDriver(Game.Host);
        Assert.True(Until(() => Game.Host.HasQuit || OnBoard()), "the game did not reach the board");
    }

    static bool OnBoard() => BaseScene.SceneName == "main" && Gui.SceneLayer is BoardLayer
        && !(MaskLoading.LoadImage && MaskLoading.LoadImage.activeSelf);

    /// <summary>Until the cloud save has settled (signed in, posting), starting again when the game asks.</summary>
    public bool Settled()
    {
        if (!Until(() => Game.Host.HasQuit || (CloudSave.SignedIn && !DataManager.I.PostsHeld))) return false;
        if (Game.Host.HasQuit) RestartAsAsked();
        return Until(() => CloudSave.SignedIn && !DataManager.I.PostsHeld);
    }

    public static string NewFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sunmarket-tests", "cloud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void RemoveFolder(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Frames (and a little real time each) until <paramref name="done"/>; false after <paramref name="seconds"/> of real time.</summary>
    public bool Until(Func<bool> done, double seconds = 15)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            if (Game.Host.HasQuit) return done();
            Game.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>The game asked to start again: it has quit, and a fresh one boots on the same folder.</summary>
    public void RestartAsAsked()
    {
        Assert.True(Until(() => Game.Host.HasQuit), "the game did not quit for its restart");
        Assert.True(GameRestart.Take(), "the game quit without asking for a restart");
        Restart();
        Restarts++;
    }

    /// <summary>Quits and starts again on the same folder (the next start of the game).</summary>
    public void Restart()
    {
        Game.Restart(untilMain: false);
        Pointer = new PointerDriver(Game.Host);
        Assert.True(Until(() => Game.Host.HasQuit || OnBoard()), "the game did not reach the board");
    }

    /// <summary>Plays <paramref name="seconds"/> of game time with the scripted player.</summary>
    public void Play(float seconds)
    {
        AutoPlayer.Start(TextWriter.Null, 0);
        Game.Seconds(seconds, 0.25f);
        AutoPlayer.Reset();
    }

    /// <summary>Waits until the cloud save has settled and every queued change has been posted.</summary>
    public bool AllSent(double seconds = 15) => Until(() => CloudSave.SignedIn && !DataManager.I.PostsHeld && DataManager.I.QueuedChanges == 0
        && DataManager.I.DictCls.Values.All(IsIdle), seconds);

    static bool IsIdle(IRecordStore db) => db switch
    {
        RecordStore<ItemsRecord> s => !s.IsDequeueOpen,
        RecordStore<UserRecord> s => !s.IsDequeueOpen,
        RecordStore<BoardRecord> s => !s.IsDequeueOpen,
        RecordStore<SiteRecord> s => !s.IsDequeueOpen,
        RecordStore<StoreRecord> s => !s.IsDequeueOpen,
        _ => true,
    };

    /// <summary>What a player sees of the progress: level, wallet and every cell's item.</summary>
    public static string Seen()
    {
        using JsonDocument doc = JsonDocument.Parse(BoardStateWriter.Snapshot());
        JsonElement s = doc.RootElement;
        var cells = s.GetProperty("cells").EnumerateArray()
            .Select(c => c.GetProperty("item").ValueKind == JsonValueKind.Null ? "-" : c.GetProperty("item").GetProperty("id").GetInt32() + "/" + c.GetProperty("item").GetProperty("state").GetString());
        JsonElement w = s.GetProperty("wallet");
        return "level " + s.GetProperty("level").GetInt32() + ", gold " + w.GetProperty("gold").GetInt32() + ", gems " + w.GetProperty("gems").GetInt32()
            + ", stars " + w.GetProperty("stars").GetInt32() + ", bag [" + string.Join(",", s.GetProperty("bag").EnumerateArray().Select(e => e.GetInt32())) + "]"
            + ", cells " + string.Join(" ", cells);
    }

    public T Top<T>() where T : BasePop => Gui.PopLayers.LastOrDefault(p => p && !p.IsClosed) as T;

    /// <summary>Settings → Cloud save's button → the sign-in dialog, as a player taps it.</summary>
    public CloudSignInPanel OpenSignIn()
    {
        SettingPanel settings = SettingPanel.Open();
        Game.Frames(30);
        Pointer.Tap(settings.CloudBtn.rectTransform);
        Game.Frames(30);
        return Assert.IsType<CloudSignInPanel>(Top<CloudSignInPanel>());
    }

    /// <summary>Taps a box, types into it as the keyboard would.</summary>
    public void Type(TextField field, string text)
    {
        Pointer.Tap(field.rectTransform);
        Game.Backend.TypeText(text);
        Game.Frames(2);
    }

    public void Dispose()
    {
        AutoPlayer.Reset();
        Game.Dispose();
        if (_ownsFolder) RemoveFolder(DataDir);
    }
}
