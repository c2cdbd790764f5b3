using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// A tween is a function of time: <see cref="Render"/> shows the state at a position on its timeline,
/// and playing, killing, completing or going to a time are all moves along that timeline.
/// Ended tweens are pooled (<see cref="Tweens.RecycleTweens"/>): keep one past its end as a <see cref="TweenHandle"/>.
/// </summary>
public abstract partial class Tween
{
    internal object? _target;
    internal object? _id;
    internal float _duration;
    internal float _delay;
    internal Ease _ease;
    internal Func<float, float>? _customEase;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal bool _unscaled;
    internal bool _relative;
    internal bool _autoKill = true;
    internal float _timeScale = 1f;

    internal float _position;      // time after the delay, across loops
    internal float _delayElapsed;
    internal bool _active;         // false once killed
    internal bool _playing;
    internal bool _started;
    internal bool _complete;
    internal Sequence? _parent;
    internal bool _inRunner;
    internal int _generation;      // bumped on every return to the pool
    internal double _addedAt;      // real time it joined the runner (an endless one rests a while after that)
    internal bool _resting;        // endless, back at the start of a cycle, held until the next input
    internal bool _ambient;        // shown at the ambient rate like endless motion, though it ends

    internal Action? _onStart, _onUpdate, _onComplete, _onKill, _onStepComplete;
    internal TargetCallback _onCompleteT, _onKillT, _onUpdateT;

    /// <summary>The object this tween animates (set by shortcuts); kill-by-target and dead-target checks use it.</summary>
    public object? target { get => _target; set => _target = value; }
    public object? id { get => _id; set => _id = value; }
    public float timeScale { get => _timeScale; set => _timeScale = value; }

    /// <summary>Position on the timeline after the delay, across loops.</summary>
    public float fullPosition { get => _position; set => Goto(value); }

    public bool IsActive() => _active;
    public bool IsPlaying() => _active && _playing && !_complete;
    public bool IsComplete() => _complete;
    public float Delay() => _delay;
    public int Loops() => _loops;

    public float Duration(bool includeLoops = true) =>
        !includeLoops ? _duration : _loops < 0 ? float.PositiveInfinity : _duration * _loops;

    public float Elapsed(bool includeLoops = true) =>
        includeLoops || _duration <= 0 ? _position : _position - CompletedLoops() * _duration;

    public int CompletedLoops() =>
        _duration <= 0 ? (_complete ? 1 : 0) : Math.Min((int)(_position / _duration), _loops < 0 ? int.MaxValue : _loops);

    public float ElapsedPercentage(bool includeLoops = true)
    {
        var d = Duration(includeLoops);
        if (float.IsInfinity(d) || d <= 0) return _complete ? 1f : 0f;
        return Elapsed(includeLoops) / d;
    }

    // ---- the timeline ----

    /// <summary>Shows the state at <paramref name="t"/> (0..1, yoyo already applied) of loop <paramref name="loopIndex"/>.
    /// <paramref name="jumped"/> is true when the timeline did not pass continuously into this loop (restart loops, going back).</summary>
    internal abstract void Render(float t, int loopIndex, bool jumped, bool fire);

    /// <summary>Reads start values; runs once, when the delay has passed (or when a jump skips to a time).</summary>
    internal virtual void OnStartup() { }

    /// <summary>Length of one whole run, delay included, as a child of a sequence.</summary>
    internal float FullDuration => _delay + (_loops < 0 ? _duration : _duration * _loops);

    internal float EvaluateEase(float t)
    {
        if (_customEase != null) return t <= 0f ? 0f : t >= 1f ? 1f : _customEase(t);
        return Easing.Evaluate(_ease, t);
    }

    internal void Advance(float dt)
    {
        dt *= _timeScale;
        if (_delayElapsed < _delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < _delay) return;
            dt = _delayElapsed - _delay;
        }
        if (!_started)
        {
            Startup(true);
            if (!_active) return;
        }
        MoveTo(_position + dt, true);
    }

    internal void Startup(bool fire)
    {
        _started = true;
        _delayElapsed = _delay;
        OnStartup();
        if (fire) Fire(_onStart);
    }

    private int LoopOf(float pos)
    {
        if (_duration <= 0) return 0;
        int l = (int)(pos / _duration);
        if (_loops >= 0 && l >= _loops) l = _loops - 1;
        return l < 0 ? 0 : l;
    }

    private bool IsLoopJump => _loopType != LoopType.Yoyo;

    /// <summary>Moves to <paramref name="newPos"/> (after the delay), rendering and, with <paramref name="fire"/>, calling back.</summary>
    internal void MoveTo(float newPos, bool fire)
    {
        bool infinite = _loops < 0;
        float total = _duration <= 0 ? 0 : infinite ? float.PositiveInfinity : _duration * _loops;
        if (newPos > total) newPos = total;
        if (newPos < 0) newPos = 0;

        int prevLoop = LoopOf(_position);
        int newLoop = LoopOf(newPos);
        bool jumped = false;
        if (newLoop > prevLoop)
        {
            // Finish every loop the step passed, so loop ends (and sequence callbacks in them) are not skipped.
            for (int l = prevLoop; l < newLoop; l++)
            {
                RenderAt(l, _duration, jumped, fire);
                if (fire) { Fire(_onStepComplete); if (!_active) return; }
                jumped = IsLoopJump;
            }
        }
        else if (newLoop < prevLoop) jumped = true;

        _position = newPos;
        RenderAt(newLoop, newPos - newLoop * _duration, jumped, fire);
        if (!_active) return;
        if (fire) { Fire(_onUpdate); _onUpdateT.Invoke(); if (!_active) return; }

        if (!infinite && newPos >= total)
        {
            if (_complete) return;
            _complete = true;
            if (fire)
            {
                Fire(_onStepComplete);
                if (!_active) return;
                Fire(_onComplete);
                _onCompleteT.Invoke();
            }
            if (_autoKill && _parent == null && _active) Kill();
        }
        else _complete = false;
    }

    private void RenderAt(int loop, float local, bool jumped, bool fire)
    {
        float t = _duration <= 0 ? 1f : local / _duration;
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        Render(t, loop, jumped, fire);
    }

    /// <summary>Called by a sequence: <paramref name="pos"/> is the time since the child's insertion point.</summary>
    internal void GotoAsChild(float pos, bool fire)
    {
        pos -= _delay;
        if (!_started)
        {
            if (pos < 0) return;
            Startup(fire);
        }
        if (pos < 0) pos = 0;
        if (_complete && pos >= Duration()) return;
        MoveTo(pos, fire);
    }

    internal static void Fire(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // ---- pooling ----

    /// <summary>Puts every field back to its fresh state before the tween returns to its pool.</summary>
    internal virtual void Clear()
    {
        _target = _id = null;
        _duration = _delay = _position = _delayElapsed = 0;
        _ease = Ease.Unset; _customEase = null;
        _loops = 1; _loopType = LoopType.Restart;
        _unscaled = _relative = false;
        _autoKill = true; _timeScale = 1f;
        _active = _playing = _started = _complete = false;
        _parent = null; _inRunner = false;
        _addedAt = 0; _resting = _ambient = false;
        _generation++;
        _onStart = _onUpdate = _onComplete = _onKill = _onStepComplete = null;
        _onCompleteT.Clear(); _onKillT.Clear(); _onUpdateT.Clear();
    }

    internal abstract void ReturnToPool();

    /// <summary>True when this tween (or, for a sequence, any child) animates <paramref name="t"/>.</summary>
    internal virtual bool HasTarget(object t) => ReferenceEquals(_target, t);

    internal virtual bool HasDeadTarget() => EngineObject.IsDeadTarget(_target);

    internal bool HasId(object id) => _id != null && _id.Equals(id);
}
