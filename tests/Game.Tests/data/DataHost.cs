using Engine.Backend;
using Engine.Core;
using Engine.Storage;
using Game;
using Game.Config;
using Game.Data;
using Game.Shell;

namespace Game.Tests.data;

/// <summary>A headless engine with manual clocks over a given key-value store, fresh records and captured logs.</summary>
public sealed class DataHost : IDisposable
{
    public EngineHost Host { get; }
    public ManualClockSource Clock { get; } = new();
    public List<(LogType type, string text)> Logs { get; } = new();

    public DataHost(IKeyValueStore? store = null, string? dataDir = null)
    {
        Debug.MessageLogged += OnLog;
        Host = new EngineHost(new EngineOptions
        {
            Backend = new HeadlessBackend(),
            Clock = Clock,
            Seed = 1,
            DataPath = dataDir ?? (_ownDataDir = TestFolder.NewPath()),
            Store = store ?? new MemoryKeyValueStore(),
        });
        Debug.logEnabled = false;
        GameServices.Reset();
        Constants.BagSlotStart = 3;
    }

    /// <summary>The boot's two steps: create the records, then load them.</summary>
    public void Boot()
    {
        Records.Init();
        DataManager.I.LoadData();
    }

    public IKeyValueStore Store => PlayerPrefs.Store;

    public void Step(float dt = 1f / 60f) => Host.Step(dt);

    /// <summary>Steps frames (real time passes a little each) until <paramref name="done"/> or about 10 s.</summary>
    public bool StepUntil(Func<bool> done, float dt = 1f / 60f)
    {
        for (int i = 0; i < 2000 && !done(); i++)
        {
            Host.Step(dt);
            if (!done()) Thread.Sleep(5);
        }
        return done();
    }

    public bool Logged(string part) => Logs.Any(l => l.text.Contains(part));

    private void OnLog(LogType t, string s) { lock (Logs) Logs.Add((t, s)); }

    /// <summary>Shuts the host down but keeps the store open for the next one.</summary>
    public void Dispose()
    {
        DataManager.Reset();
        Host.Dispose();
        Debug.MessageLogged -= OnLog;
        if (_ownDataDir != null) try { Directory.Delete(_ownDataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    readonly string _ownDataDir;
}
