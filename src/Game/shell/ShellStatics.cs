namespace Game.Shell;

/// <summary>Puts every static of the shell services back to its first-start state (tests, fresh starts).</summary>
public static class ShellStatics
{
    public static void Reset()
    {
        Singletons.Reset();
        GameTimerHost.Reset();
        DelayCallBack.Reset();
        Counters.Reset();
        ObjectExtensions.Reset();
        JsonLoader.Reset();
        GameRandom.Reset();
    }
}
