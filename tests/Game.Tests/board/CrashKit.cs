using Engine.Core;

namespace Game.Tests.board;

/// <summary>
/// A game on a killable save with manual clocks: <see cref="Crash"/> kills it the way kill -9 does (no
/// quit notices reach the disk) and starts a new process on what the disk kept; <see cref="Quit"/> is
/// the normal way out and back. Both can let time pass while the game is not running.
/// </summary>
public sealed class CrashKit : IDisposable
{
    public ManualClockSource Clock { get; }
    public string Dir { get; }
    public KillableStore Store { get; private set; }
    public BoardKit Kit { get; private set; }
    public GameTestHost Game => Kit.Game;

    public CrashKit(ManualClockSource clock = null)
    {
        Clock = clock ?? new ManualClockSource();
        Dir = TestFolder.NewPath();
        Store = new KillableStore();
        Kit = new BoardKit(GameTestHost.Boot(dataDir: Dir, store: Store, clock: Clock));
    }

    /// <summary>Kills the process now, waits <paramref name="away"/> seconds and starts again on what reached the disk.</summary>
    public BoardKit Crash(double away = 0)
    {
        Store.Kill();
        Kit.Dispose();
        Clock.Advance(away);
        Store = Store.Survivor();
        return Kit = new BoardKit(GameTestHost.Boot(dataDir: Dir, store: Store, clock: Clock));
    }

    /// <summary>Quits normally, waits <paramref name="away"/> seconds and starts again.</summary>
    public BoardKit Quit(double away = 0)
    {
        Kit.Dispose();
        Clock.Advance(away);
        Store = Store.Survivor();
        return Kit = new BoardKit(GameTestHost.Boot(dataDir: Dir, store: Store, clock: Clock));
    }

    public void Dispose()
    {
        Kit?.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
