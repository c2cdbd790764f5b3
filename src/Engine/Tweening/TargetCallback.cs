using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// A callback that receives its target instead of capturing it, so a static lambda can be used
/// and nothing is allocated per tween: <c>t.OnComplete(view, static v => v.Done())</c>.
/// </summary>
internal struct TargetCallback
{
    private Delegate? _callback;
    private object? _target;
    private Action<Delegate, object?>? _invoke;

    public readonly bool IsSet => _callback != null;

    public void Set<T>(T target, Action<T> callback) where T : class
    {
        _callback = callback;
        _target = target;
        _invoke = Invoker<T>.Call;
    }

    public void Clear() { _callback = null; _target = null; _invoke = null; }

    public readonly void Invoke()
    {
        if (_callback == null) return;
        // A view that died meanwhile must not be called back.
        if (EngineObject.IsDeadTarget(_target)) return;
        _invoke!(_callback, _target);
    }

    private static class Invoker<T> where T : class
    {
        public static readonly Action<Delegate, object?> Call = static (d, o) => ((Action<T>)d)((T)o!);
    }
}
