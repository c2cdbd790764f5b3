/*
 * Runs a callback after a delay as a coroutine on one shared host component, found or rebuilt on
 * demand; Stop cancels it through the handle Start returned.
 */
using Engine.Core;

namespace Game.Shell;

/// <summary>Delayed calls (scaled game time) that survive scene changes.</summary>
public static class DelayCallBack
{
    static DelayCallBackHost Host()
    {
        DelayCallBackHost? host = GameServices.Get<DelayCallBackHost>();
        // A registered host may already be destroyed, so being non-null is not enough to reuse it.
        if (host == null || host.IsDestroyed)
        {
            GameObject go = Utils.GetDontDestroyObject("DelayCallBack");
            host = go.GetComponent<DelayCallBackHost>() ?? go.AddComponent<DelayCallBackHost>();
            GameServices.Set(host);
        }
        return host;
    }

    public static Coroutine Start(float seconds, Action callback)
    {
        DelayCallBackHost h = Host();
        return h.StartCoroutine(DelayCallBackHost.Wait(seconds, callback));
    }

    public static void Stop(ref Coroutine? handle)
    {
        if (handle == null)
            return;
        // Bypasses Host() so that stopping a call does not create a host.
        DelayCallBackHost? host = GameServices.Get<DelayCallBackHost>();
        if (host != null && !host.IsDestroyed)
            host.StopCoroutine(handle);
        // Clears the caller's variable, so a repeated Stop returns early.
        handle = null;
    }
}
