namespace Engine.Tweening;

/// <summary>
/// A tween of one value from a start to an end: value(t) = lerp(start, end, ease(t)).
/// The value is read and written either through plain getter/setter delegates, or through
/// static accessors that receive the target (the shortcuts use these, so they allocate nothing).
/// </summary>
public abstract class Tweener<T> : Tween where T : struct
{
    internal T _start, _end;
    internal Func<T>? _getter;
    internal Action<T>? _setter;
    internal Func<object, T>? _targetGetter;
    internal Action<object, T>? _targetSetter;
    internal object? _accessTarget;
    internal bool _startSet;
    internal bool _from;

    public T startValue => _start;
    public T endValue => _end;

    protected abstract T Lerp(T a, T b, float t);
    protected abstract T Add(T a, T b);
    protected abstract T Sub(T a, T b);
    protected abstract T Scale(T a, float k);

    internal T GetValue() => _targetGetter != null ? _targetGetter(_accessTarget!) : _getter != null ? _getter() : default;

    internal void SetValue(T v)
    {
        if (_targetSetter != null) _targetSetter(_accessTarget!, v);
        else _setter?.Invoke(v);
    }

    internal override void OnStartup()
    {
        if (_startSet) return;
        _start = GetValue();
        if (_relative) _end = Add(_start, _end);
        _startSet = true;
        AdjustStart();
    }

    /// <summary>Hook for angle tweens that take the short way round.</summary>
    internal virtual void AdjustStart() { }

    internal override void Render(float t, int loopIndex, bool jumped, bool fire)
    {
        var a = _start;
        var b = _end;
        if (_loopType == LoopType.Incremental && loopIndex > 0)
        {
            var shift = Scale(Sub(_end, _start), loopIndex);
            a = Add(a, shift);
            b = Add(b, shift);
        }
        SetValue(Lerp(a, b, EvaluateEase(t)));
    }

    /// <summary>Plays from the current value's place: the tween starts at its end value (applied now) and runs to the current value.</summary>
    public Tweener<T> From()
    {
        if (_started || _from) return this;
        var current = GetValue();
        var fromValue = _relative ? Add(current, _end) : _end;
        return From(fromValue, current);
    }

    /// <summary>Starts at <paramref name="fromValue"/> (applied now) and runs to the current value.</summary>
    public Tweener<T> From(T fromValue) => _started || _from ? this : From(fromValue, GetValue());

    private Tweener<T> From(T fromValue, T toValue)
    {
        _from = true;
        _relative = false;
        _start = fromValue;
        _end = toValue;
        _startSet = true;
        AdjustStart();
        SetValue(fromValue);
        return this;
    }

    /// <summary>Changes the end value; a running tween keeps its start (or restarts from the current value with <paramref name="snapStartValue"/>).</summary>
    public Tweener<T> ChangeEndValue(T newEnd, bool snapStartValue = false)
    {
        _end = newEnd;
        if (snapStartValue && _started) { _start = GetValue(); _position = 0; _complete = false; }
        return this;
    }

    internal void Setup(Func<T> getter, Action<T> setter, T end, float duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _duration = duration < 0 ? 0 : duration;
        _target = setter.Target;
    }

    internal void Setup(object target, Func<object, T> getter, Action<object, T> setter, T end, float duration)
    {
        _accessTarget = target;
        _targetGetter = getter;
        _targetSetter = setter;
        _end = end;
        _duration = duration < 0 ? 0 : duration;
        _target = target;
    }

    internal override void Clear()
    {
        base.Clear();
        _start = _end = default;
        _getter = null; _setter = null;
        _targetGetter = null; _targetSetter = null; _accessTarget = null;
        _startSet = _from = false;
    }
}
