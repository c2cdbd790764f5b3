using Game.Shell;

namespace Game.Boot;

/// <summary>
/// Puts the game back to a fresh process, so a second boot in one process (tests, a restart) starts
/// clean: <see cref="GameServices.Reset"/> drops every service and runs every [GameReset].
/// tests/Game.Tests/Architecture/GlobalStateTests proves that nothing is left over.
/// </summary>
public static class GameStatics
{
    public static void Reset() => GameServices.Reset();
}
