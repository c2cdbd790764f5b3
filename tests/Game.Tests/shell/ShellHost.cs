/*
 * Starts an EngineHost on a headless backend and keeps the messages logged until it is disposed.
 * Tests move time with Step and read Logs directly or through ErrorsContaining. GameServices is
 * static, so it is reset both before the host starts and after it ends.
 */
using Engine.Backend;
using Engine.Core;
using Engine.Storage;
using Game.Shell;

namespace Game.Tests.shell;

/// <summary>
/// A headless engine with manual clocks for the shell services. The store can be handed to a second
/// host to model a restart on the same save.
/// </summary>
public sealed class ShellHost : IDisposable
{
    public EngineHost Host { get; }
    public HeadlessBackend Backend { get; } = new();
    public ManualClockSource Clock { get; }
    public MemoryKeyValueStore Store { get; }
    public string DataDir { get; }
    public List<(LogType type, string text)> Logs { get; } = new();

    public ShellHost(ManualClockSource clock = null, MemoryKeyValueStore store = null, string dataDir = null)
    {
        GameServices.Reset();
        Clock = clock ?? new ManualClockSource();
        Store = store ?? new MemoryKeyValueStore();
        // Only a folder made here is deleted in Dispose; a path passed in stays with the caller.
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? TestFolder.NewPath("shell-");
        // Subscribed before the host is built, so messages logged during its start are kept too.
        Debug.MessageLogged += onLog;
        Host = new EngineHost(new EngineOptions { Backend = Backend, Clock = Clock, Seed = 1, DataPath = DataDir, Store = Store });
    }

    void onLog(LogType t, string s) => Logs.Add((t, s));

    public void Step(float dt) => Host.Step(dt);

    public int ErrorsContaining(string text) => Logs.Count(l => l.type == LogType.Error && l.text.Contains(text));

    public void Dispose()
    {
        Host.Dispose();
        Debug.MessageLogged -= onLog;
        GameServices.Reset();
        // A folder that is still in use must not fail the test.
        if (_ownsDataDir) try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    readonly bool _ownsDataDir;
}
