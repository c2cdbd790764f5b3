using Engine.Core;
using Game.Shell;

namespace Game.Data;

/// <summary>Delayed calls of the record stores (the post retry): scaled game time, kept across scene loads.</summary>
internal static class RecordDelay
{
    public static object? Start(float seconds, Action callback) =>
        EngineHost.Current == null ? null : DelayCallBack.Start(seconds, callback);

    public static void Stop(ref object? handle)
    {
        if (handle is Coroutine running)
        {
            Coroutine? c = running;
            DelayCallBack.Stop(ref c);
        }
        handle = null;
    }

    public static void Reset() { }
}
