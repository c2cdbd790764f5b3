using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. Each child runs on the sequence's clock from its insertion time
/// (plus its own delay); the sequence's ease, loops and time scale apply to the timeline as a whole.
/// Children are added before the sequence starts; they cannot be controlled on their own once inside.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> _children = new();
    private readonly List<float> _starts = new();
    private float _lastAppendStart;
    private float _cursor;          // timeline time rendered last

    public int ChildCount => _children.Count;

    internal static Sequence Create()
    {
        var s = TweenPool<Sequence>.Get();
        s._ease = Ease.Linear;
        return s;
    }

    internal override void ReturnToPool()
    {
        foreach (var c in _children)
            if (c._autoKill) c.ReturnToPool();
        TweenPool<Sequence>.Return(this);
    }

    public Sequence Append(Tween t)
    {
        float at = _duration;
        if (!Adopt(t, at)) return this;
        _lastAppendStart = at;
        return this;
    }

    /// <summary>Runs with the tween appended (or joined) last.</summary>
    public Sequence Join(Tween t)
    {
        Adopt(t, _lastAppendStart);
        return this;
    }

    public Sequence Insert(float atTime, Tween t)
    {
        Adopt(t, atTime < 0 ? 0 : atTime);
        return this;
    }

    /// <summary>Puts the tween at time 0 and moves everything else later by its length.</summary>
    public Sequence Prepend(Tween t)
    {
        if (!CanChange(t)) return this;
        ShiftAll(t.FullDuration);
        Adopt(t, 0);
        _lastAppendStart = 0;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (CanChange(null) && seconds > 0) _duration += seconds;
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (CanChange(null) && seconds > 0) ShiftAll(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    public Sequence JoinCallback(Action callback) => InsertCallback(_lastAppendStart, callback);

    public Sequence PrependCallback(Action callback)
    {
        if (!CanChange(null)) return this;
        var c = NewCallback();
        c._onComplete = callback;
        Adopt(c, 0, insertFirst: true);
        return this;
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (!CanChange(null)) return this;
        var c = NewCallback();
        c._onComplete = callback;
        Adopt(c, atTime < 0 ? 0 : atTime);
        return this;
    }

    /// <summary>Allocation-free callback on the timeline; it receives <paramref name="target"/>.</summary>
    public Sequence InsertCallback<TTarget>(float atTime, TTarget target, Action<TTarget> callback) where TTarget : class
    {
        if (!CanChange(null)) return this;
        var c = NewCallback();
        c._onCompleteT.Set(target, callback);
        c._target = target;
        Adopt(c, atTime < 0 ? 0 : atTime);
        return this;
    }

    public Sequence AppendCallback<TTarget>(TTarget target, Action<TTarget> callback) where TTarget : class =>
        InsertCallback(_duration, target, callback);

    private static CallbackTween NewCallback()
    {
        var c = CallbackTween.Create();
        c._active = true;
        return c;
    }

    private bool CanChange(Tween? t)
    {
        if (_started || !_active)
        {
            Debug.LogWarning("Sequence: children can only be added before it starts");
            return false;
        }
        if (t == null) return true;
        if (t == this || t._parent != null || !t._active || t._started)
        {
            Debug.LogWarning("Sequence: a tween can join one sequence only, before it starts");
            return false;
        }
        return true;
    }

    private bool Adopt(Tween t, float at, bool insertFirst = false)
    {
        if (!CanChange(t)) return false;
        if (t._loops < 0)
        {
            Debug.LogWarning("Sequence: an endless child loops once");
            t._loops = 1;
        }
        t._parent = this;
        t._active = true;
        t._playing = true;
        if (t._ease == Ease.Unset) t._ease = Tweens.DefaultEase;
        // Kept in order of start time (stable), so a later-starting child wins on a shared value
        // and callbacks passed in one frame fire in timeline order.
        int i = _children.Count;
        if (insertFirst) i = 0;
        else while (i > 0 && _starts[i - 1] > at) i--;
        _children.Insert(i, t);
        _starts.Insert(i, at);
        float end = at + t.FullDuration;
        if (end > _duration) _duration = end;
        return true;
    }

    private void ShiftAll(float by)
    {
        for (int i = 0; i < _starts.Count; i++) _starts[i] += by;
        _lastAppendStart += by;
        _duration += by;
    }

    internal override void Render(float t, int loopIndex, bool jumped, bool fire)
    {
        float time = EvaluateEase(t) * _duration;
        if (jumped)
        {
            // A new loop (or a jump back): children return to their start without callbacks, latest first.
            for (int i = _children.Count - 1; i >= 0; i--)
                if (_children[i]._started) RewindChild(_children[i]);
            _cursor = 0;
        }
        MoveChildren(_cursor, time, fire);
        _cursor = time;
    }

    private static void RewindChild(Tween c)
    {
        c.MoveTo(0, false);
        c._complete = false;
    }

    private void MoveChildren(float from, float to, bool fire)
    {
        if (to >= from)
        {
            for (int i = 0; i < _children.Count; i++)
            {
                if (!_active) return;
                float s = _starts[i];
                if (to < s) continue;
                // At the sequence's end every child is at its end, whatever the float rounding of to − s.
                _children[i].GotoAsChild(to >= _duration ? float.PositiveInfinity : to - s, fire);
            }
        }
        else
        {
            // Backwards, latest first, so the earliest child's values win.
            for (int i = _children.Count - 1; i >= 0; i--)
            {
                var c = _children[i];
                if (!c._started) continue;
                float pos = to - _starts[i] - c._delay;
                if (pos < 0) pos = 0;
                c.MoveTo(pos, false);
                // Back before its start: it may fire again on the way forward.
                if (to < _starts[i] + c._delay) c._complete = false;
            }
        }
    }

    internal override bool HasTarget(object t)
    {
        if (ReferenceEquals(_target, t)) return true;
        foreach (var c in _children)
            if (c.HasTarget(t)) return true;
        return false;
    }

    internal override bool HasDeadTarget()
    {
        if (EngineObject.IsDeadTarget(_target)) return true;
        foreach (var c in _children)
            if (c.HasDeadTarget()) return true;
        return false;
    }

    internal override void Clear()
    {
        base.Clear();
        _children.Clear();
        _starts.Clear();
        _lastAppendStart = 0;
        _cursor = 0;
    }
}
