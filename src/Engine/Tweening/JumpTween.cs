namespace Engine.Tweening;

/// <summary>
/// Moves from the start to the end position along <c>numJumps</c> arcs of height <c>jumpPower</c> (upwards, +y).
/// At eased time e the position is lerp(start, end, e) plus power·4u(1−u), with u the fraction into the current arc,
/// so each arc peaks at exactly the jump power and the tween lands exactly on the end.
/// </summary>
public sealed class JumpTween : Tween
{
    internal Vector3 _start, _end;
    internal float _power;
    internal int _jumps = 1;
    internal object? _accessTarget;
    internal Func<object, Vector3>? _getter;
    internal Action<object, Vector3>? _setter;

    public Vector3 endValue => _end;

    internal static JumpTween Create(object target, Func<object, Vector3> getter, Action<object, Vector3> setter,
        Vector3 end, float power, int jumps, float duration)
    {
        var t = TweenPool<JumpTween>.Get();
        t._target = t._accessTarget = target;
        t._getter = getter;
        t._setter = setter;
        t._end = end;
        t._power = power;
        t._jumps = jumps < 1 ? 1 : jumps;
        t._duration = duration < 0 ? 0 : duration;
        return t;
    }

    internal override void OnStartup()
    {
        _start = _getter!(_accessTarget!);
        if (_relative) _end += _start;
    }

    internal override void Render(float t, int loopIndex, bool jumped, bool fire)
    {
        float e = EvaluateEase(t);
        var p = _start * (1f - e) + _end * e;
        float arc = e * _jumps;
        float u = arc - MathF.Floor(arc);
        if (e < 1f) p.Y += _power * 4f * u * (1f - u);
        _setter!(_accessTarget!, p);
    }

    internal override void ReturnToPool() => TweenPool<JumpTween>.Return(this);

    internal override void Clear()
    {
        base.Clear();
        _start = _end = default;
        _power = 0; _jumps = 1;
        _accessTarget = null; _getter = null; _setter = null;
    }
}
