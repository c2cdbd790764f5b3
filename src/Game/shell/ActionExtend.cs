/*
 * Each overload, for zero to three arguments, returns on a null delegate, logs an error if the
 * target is dead, then makes the call inside a try, so an exception ends in the log and the caller
 * carries on.
 */
namespace Game.Shell;

/// <summary>Calls callbacks so that their failures stay with them instead of breaking the caller.</summary>
public static class ActionExtend
{
    public static void InvokeSafe(this Action act)
    {
        // An extension call on a null delegate still reaches this method, so callers need no null
        // check.
        if (act == null)
            return;
        warnIfDead(act);
        try
        {
            // In a combined delegate, the first handler that throws ends the call, and later
            // handlers do not run.
            act();
        }
        catch (Exception e)
        {
            logFailure(e);
        }
    }

    public static void InvokeSafe<T>(this Action<T> act, T a)
    {
        if (act == null)
            return;
        warnIfDead(act);
        try
        {
            act(a);
        }
        catch (Exception e)
        {
            logFailure(e);
        }
    }

    public static void InvokeSafe<T1, T2>(this Action<T1, T2> act, T1 a, T2 b)
    {
        if (act == null)
            return;
        warnIfDead(act);
        try
        {
            act(a, b);
        }
        catch (Exception e)
        {
            logFailure(e);
        }
    }

    public static void InvokeSafe<T1, T2, T3>(this Action<T1, T2, T3> act, T1 a, T2 b, T3 c)
    {
        if (act == null)
            return;
        warnIfDead(act);
        try
        {
            act(a, b, c);
        }
        catch (Exception e)
        {
            logFailure(e);
        }
    }

    // Still called afterwards: the callback may only touch plain state.
    static void warnIfDead(Delegate act)
    {
        // For a combined delegate, Target is the last handler's object.
        if (Engine.EngineObject.IsDeadTarget(act.Target))
            Engine.Debug.LogError("InvokeSafe: act.target is 'null', please check logic");
    }

    static void logFailure(Exception e) => Engine.Debug.LogError("InvokeSafe error: " + e.Message);
}
