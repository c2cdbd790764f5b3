namespace Game.Shell;

/// <summary>Puts every static of the shell services back to its first-start state (tests, fresh starts).</summary>
public static class ShellStatics
{
    public static void Reset()
    {
        GSingletons.Reset();
        GTimerMono.Reset();
        DelayCallBack.Reset();
        CounterMgr.Reset();
        ObjectExtend.Reset();
        LoadMgr.Reset();
        MMath.Reset();
    }
}
