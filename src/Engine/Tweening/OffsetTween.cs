namespace Engine.Tweening;

/// <summary>
/// Shows start + offset(ease(t)) where the offset is zero at both ends, so the value returns exactly to where it began.
/// Punches and shakes are offsets.
/// </summary>
public abstract class OffsetTween : Tween
{
    internal Vector3 _start;
    internal object? _accessTarget;
    internal Func<object, Vector3>? _getter;
    internal Action<object, Vector3>? _setter;

    internal void Bind(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, float duration)
    {
        _target = _accessTarget = target;
        _getter = getter;
        _setter = setter;
        _duration = duration < 0 ? 0 : duration;
    }

    internal override void OnStartup() => _start = _getter!(_accessTarget!);

    protected abstract Vector3 Offset(float t);

    internal override void Render(float t, int loopIndex, bool jumped, bool fire)
    {
        float e = EvaluateEase(t);
        _setter!(_accessTarget!, e <= 0f || e >= 1f ? _start : _start + Offset(e));
    }

    internal override void Clear()
    {
        base.Clear();
        _start = default;
        _accessTarget = null; _getter = null; _setter = null;
    }
}
