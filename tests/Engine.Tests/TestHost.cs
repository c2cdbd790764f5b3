using Engine.Backend;
using Engine.Core;

namespace Engine.Tests;

/// <summary>A headless engine with manual clocks, disposed at the end of each test.</summary>
public sealed class TestHost : IDisposable
{
    public EngineHost Host { get; }
    public HeadlessBackend Backend { get; }
    public ManualClockSource Clock { get; }
    public List<(LogType type, string text)> Logs { get; } = new();

    private readonly string? _ownDataDir;

    public TestHost(int width = 540, int height = 960, string? dataDir = null)
    {
        if (dataDir == null) _ownDataDir = TestFolder.NewPath();
        Backend = new HeadlessBackend(width, height);
        Clock = new ManualClockSource();
        Debug.MessageLogged += OnLog;
        Host = new EngineHost(new EngineOptions
        {
            Backend = Backend,
            Clock = Clock,
            Seed = 1,
            DataPath = dataDir ?? _ownDataDir!,
        });
    }

    private void OnLog(LogType t, string s) => Logs.Add((t, s));

    public void Step(float dt = 1f / 60f) => Host.Step(dt);
    public void Frames(int n, float dt = 1f / 60f) => Host.RunFrames(n, dt);

    public void Dispose()
    {
        Host.Dispose();
        Debug.MessageLogged -= OnLog;
        // Only a folder this host made itself; a restart test may still need one it was given.
        if (_ownDataDir != null) try { Directory.Delete(_ownDataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
