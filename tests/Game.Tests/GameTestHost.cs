using Engine.Backend;
using Engine.Core;
using Engine.Storage;
using Game.Boot;
using Game.Tutorial;
using Game.UI;

namespace Game.Tests;

/// <summary>
/// The whole game, headless, with manual clocks: <c>using var game = GameTestHost.Boot();</c> starts it
/// on a fresh data folder and steps until the main scene shows the board layer. Logs are captured from
/// the engine's log event, so they are there even after the boot switches output off.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public const float Frame = 1f / 60f;

    public EngineHost Host { get; private set; }
    public HeadlessBackend Backend { get; private set; }
    public ManualClockSource Clock { get; }
    public IKeyValueStore Store { get; private set; }
    public string DataDir { get; }
    public int Seed { get; }
    public List<(LogType type, string text)> Logs { get; } = new();

    readonly int _width, _height;
    readonly bool _sqlite;
    readonly bool _ownsDataDir;
    bool _tutorial;
    Action _installed;

    GameTestHost(string dataDir, IKeyValueStore store, bool sqlite, int seed, int width, int height, ManualClockSource clock)
    {
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? TestFolder.NewPath();
        _sqlite = sqlite && store == null;
        Store = store;
        Seed = seed;
        _width = width;
        _height = height;
        Clock = clock ?? new ManualClockSource();
        Debug.MessageLogged += OnLog;
    }

    /// <summary>
    /// Boots the game. <paramref name="dataDir"/>/<paramref name="store"/> reuse a save (restarts);
    /// <paramref name="sqlite"/> keeps the save in "save.db" in the data folder as the game does.
    /// With <paramref name="untilMain"/> false it stops right after loading "login" (no frame run).
    /// <paramref name="installed"/> runs once the game is installed, before the first scene: where the
    /// executable sets what its flags ask for.
    /// </summary>
    public static GameTestHost Boot(string dataDir = null, IKeyValueStore store = null, bool sqlite = false, int seed = 1,
        int width = 540, int height = 960, bool untilMain = true, ManualClockSource clock = null, bool tutorial = false,
        Action installed = null)
    {
        var game = new GameTestHost(dataDir, store, sqlite, seed, width, height, clock) { _tutorial = tutorial, _installed = installed };
        try { game.Start(untilMain); }
        catch { game.Dispose(); throw; }
        return game;
    }

    void Start(bool untilMain)
    {
        Backend = new HeadlessBackend(_width, _height);
        if (_sqlite) Store = SqliteKeyValueStore.Open(Path.Combine(DataDir, "save.db"));
        Store ??= new MemoryKeyValueStore();
        Directory.CreateDirectory(DataDir);
        Host = new EngineHost(new EngineOptions { Backend = Backend, Clock = Clock, Seed = Seed, DataPath = DataDir, Store = Store });
        Application.internetReachability = NetworkReachability.NotReachable;
        GameMain.Install(Host);
        // Tests of other screens drive the board directly; the lessons would dim it.
        TutorialLink.Enabled = _tutorial;
        _installed?.Invoke();
        Host.LoadFirstScene(GameMain.FirstScene);
        if (untilMain && !StepUntil(InMainWithBoard, 600))
            throw new InvalidOperationException("the game did not reach the board in 600 frames:\n" + string.Join("\n", Logs.TakeLast(30).Select(l => l.text)));
    }

    // The boot is over once the loading cover has gone from the board.
    static bool InMainWithBoard() => BaseScene.SceneName == "main" && Gui.SceneLayer is BoardLayer
        && !(MaskLoading.LoadImage && MaskLoading.LoadImage.activeSelf);

    public void Step(float dt = Frame) => Host.Step(dt);
    public void Frames(int n, float dt = Frame) => Host.RunFrames(n, dt);
    public void Seconds(float seconds, float dt = Frame) => Host.RunSeconds(seconds, dt);

    /// <summary>Steps until <paramref name="condition"/> holds; false after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float dt = Frame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step(dt);
        }
        return condition();
    }

    /// <summary>Quits (quit notices, save flushed) and boots again on the same save and clocks.</summary>
    public void Restart(bool untilMain = true)
    {
        Host.Dispose();
        if (_sqlite) Store = null;
        Start(untilMain);
    }

    /// <summary>The window goes to the background for <paramref name="seconds"/> and comes back.</summary>
    public void Pause(double seconds)
    {
        Backend.SetForeground(false);
        Host.Step(0);
        Clock.Advance(seconds);
        Backend.SetForeground(true);
        Host.Step(Frame);
    }

    public bool Logged(string text) => Logs.Any(l => l.text.Contains(text, StringComparison.Ordinal));

    void OnLog(LogType type, string text) => Logs.Add((type, text));

    public void Dispose()
    {
        try
        {
            Host?.Dispose();
            // Back to a fresh process: what still writes (the analytics' last events) finishes into the
            // data folder now, before it is deleted.
            GameStatics.Reset();
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
            if (_ownsDataDir) TestFolder.Delete(DataDir);
        }
    }
}
