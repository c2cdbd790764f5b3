using Engine.Audio;
using Engine.Backend;
using Engine.Core;
using Engine.Storage;
using Game.Audio;
using Game.Shell;

namespace Game.Tests.audio;

/// <summary>A headless engine with an in-memory store, manual clocks and a log catcher.</summary>
public sealed class AudioHost : IDisposable
{
    public EngineHost Host { get; }
    public IKeyValueStore Store { get; }
    public List<string> Logs { get; } = new();

    public AudioHost(IKeyValueStore? store = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        Debug.MessageLogged += OnLog;
        Host = new EngineHost(new EngineOptions
        {
            Backend = new HeadlessBackend(),
            Clock = new ManualClockSource(),
            Seed = 1,
            Store = Store,
            DataPath = _dataDir,
        });
        SoundBank.Register();
    }

    /// <summary>Also puts the game's statics back (audio, timers and the rest), as a fresh start of the game would.</summary>
    public static AudioHost Fresh()
    {
        GameServices.Reset();
        return new AudioHost();
    }

    void OnLog(LogType type, string text) => Logs.Add(text);

    public void Step(float dt = 1f / 60f) => Host.Step(dt);

    /// <summary>Steps frames of 1/20 s until <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds) => Host.RunSeconds(seconds, 0.05f);

    /// <summary>Names of the clips on live one-shot objects.</summary>
    public static List<string> OneShots() =>
        EngineObject.FindObjectsOfType<AudioSource>()
            .Where(s => s.gameObject.name == "One shot audio" && !s.gameObject.IsPendingDestroy)
            .Select(s => s.clip!.name)
            .ToList();

    public void Dispose()
    {
        Host.Dispose();
        Debug.MessageLogged -= OnLog;
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    readonly string _dataDir = TestFolder.NewPath();
}
