namespace Game.Shell;

/// <summary>Calls callbacks so that their failures stay with them instead of breaking the caller.</summary>
public static class ActionExtensions
{
    public static void InvokeSafe(this Action? act)
    {
        if (act == null)
            return;
        WarnIfDead(act);
        try
        {
            act();
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    public static void InvokeSafe<T>(this Action<T>? act, T a)
    {
        if (act == null)
            return;
        WarnIfDead(act);
        try
        {
            act(a);
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    // Still called afterwards: the callback may only touch plain state.
    static void WarnIfDead(Delegate act)
    {
        if (Engine.Core.EngineObject.IsDeadTarget(act.Target))
            Engine.Core.Debug.LogError("InvokeSafe: act.target is 'null', please check logic");
    }

    static void LogFailure(Exception e) => Engine.Core.Debug.LogError("InvokeSafe error: " + e.Message);
}
