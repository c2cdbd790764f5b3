/*
 * Runs each callback from a coroutine on one shared, lazily created host object; start returns the
 * coroutine as an opaque handle, which stop cancels and clears.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// Delayed calls of the record stores (the post retry), on scaled game time, kept across scene loads.
/// </summary>
internal static class DBDelay
{
    sealed class Host : MonoBehaviour { }

    static Host? _host;

    public static object? start(float seconds, Action callback)
    {
        // Without a current engine host nothing is scheduled: the callback never runs and the
        // caller gets null.
        if (EngineHost.Current == null) return null;
        if (_host == null || !_host)
        {
            var go = new GameObject("DBDelay");
            EngineObject.DontDestroyOnLoad(go);
            _host = go.AddComponent<Host>();
        }
        return _host.StartCoroutine(run(seconds, callback));
    }

    public static void stop(ref object? handle)
    {
        if (handle is Coroutine c && _host != null && _host) _host.StopCoroutine(c);
        // Cleared even when nothing was stopped, so a repeated stop does nothing.
        handle = null;
    }

    static IEnumerator run(float seconds, Action callback)
    {
        yield return new WaitForSeconds(seconds);
        try { callback(); }
        catch (Exception e) { Debug.LogError("InvokeSafe error: " + e.Message); }
    }

    public static void Reset() => _host = null;
}
