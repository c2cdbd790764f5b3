using Engine;

namespace Game.Shell;

/// <summary>Delayed calls (scaled game time) that survive scene changes.</summary>
public static class DelayCallBack
{
    static DelayCallBackHost _host;

    static DelayCallBackHost Host()
    {
        if (_host == null || _host.IsDestroyed)
        {
            GameObject go = Utils.GetDontDestroyObject("DelayCallBack");
            _host = go.GetComponent<DelayCallBackHost>() ?? go.AddComponent<DelayCallBackHost>();
        }
        return _host;
    }

    public static Coroutine Start(float seconds, Action callback)
    {
        DelayCallBackHost h = Host();
        return h.StartCoroutine(DelayCallBackHost.Wait(seconds, callback));
    }

    public static void Stop(ref Coroutine handle)
    {
        if (handle == null)
            return;
        if (_host != null && !_host.IsDestroyed)
            _host.StopCoroutine(handle);
        handle = null;
    }

    public static void Reset() => _host = null;
}
