using Engine.Core;

namespace Engine.Tweening;

// Playback control. A tween inside a sequence is driven by the sequence, so these do nothing on it.
public abstract partial class Tween
{
    public void Play()
    {
        if (!_active || _parent != null) return;
        _playing = true;
    }

    public void Pause()
    {
        if (!_active || _parent != null) return;
        _playing = false;
    }

    public void TogglePause()
    {
        if (_playing) Pause(); else Play();
    }

    /// <summary>Back to the start (start values are kept) and playing again.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!_active || _parent != null) return;
        if (_started) MoveTo(0, false);
        _position = 0;
        _complete = false;
        _delayElapsed = includeDelay ? 0 : _delay;
        _playing = true;
    }

    /// <summary>Back to the start and paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        Restart(includeDelay);
        _playing = false;
    }

    /// <summary>Jumps to the end value and fires completion (then kills the tween unless auto-kill is off).
    /// An endless loop ends at the end of its current loop.</summary>
    public void Complete()
    {
        if (!_active || _parent != null || _complete) return;
        if (!_started) Startup(true);
        if (!_active) return;
        _delayElapsed = _delay;
        if (_loops >= 0 && _duration > 0) { MoveTo(Duration(), true); return; }

        int loop = _duration <= 0 ? 0 : (int)(_position / _duration);
        float t = _loopType == LoopType.Yoyo && (loop & 1) == 1 ? 0f : 1f;
        Render(t, loop, false, true);
        if (!_active) return;
        _complete = true;
        Fire(_onComplete);
        _onCompleteT.Invoke();
        if (_autoKill && _active) Kill();
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to the end (firing completion).</summary>
    public void Kill(bool complete = false)
    {
        if (!_active || _parent != null) return;
        if (complete)
        {
            Complete();
            if (!_active) return;
        }
        _active = false;
        _playing = false;
        Fire(_onKill);
        _onKillT.Invoke();
    }

    /// <summary>Drops the tween without any callback (its target died, or the engine reset).</summary>
    internal void KillSilently()
    {
        _active = false;
        _playing = false;
    }

    /// <summary>Jumps to <paramref name="to"/> seconds after the delay without update callbacks; reaching the end completes it.</summary>
    public void Goto(float to, bool andPlay = false)
    {
        if (!_active || _parent != null) return;
        if (!_started) Startup(false);
        _delayElapsed = _delay;
        if (_loops >= 0 && to >= Duration()) { Complete(); return; }
        MoveTo(to, false);
        _playing = andPlay;
    }

    /// <summary>A coroutine can <c>yield return tween.WaitForCompletion()</c>.</summary>
    public WaitUntil WaitForCompletion()
    {
        var self = this;
        int gen = _generation;
        return new WaitUntil(() => self._generation != gen || !self._active || self._complete);
    }

    /// <summary>A coroutine can <c>yield return tween.WaitForKill()</c>.</summary>
    public WaitUntil WaitForKill()
    {
        var self = this;
        int gen = _generation;
        return new WaitUntil(() => self._generation != gen || !self._active);
    }
}
