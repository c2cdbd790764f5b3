using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Advances every running tween once per frame, in creation order (so a later tween on the same value wins).
/// Killed tweens are swept out after the pass and go back to their pools; a tween whose target was destroyed is dropped silently.
/// </summary>
internal static class TweenRunner
{
    private static readonly List<Tween> Active = new(256);
    private static bool s_updating;

    // Endless motion on a screen nobody touches rests: see Rest.
    private static double s_now, s_restFrom = double.PositiveInfinity;

    internal static int Count => Active.Count;

    /// <summary>A tween will move on the next frame (delays count: they end by themselves).</summary>
    internal static bool HasPlaying => HasFinitePlaying || HasAmbientPlaying;

    /// <summary>A playing tween that will end by itself and is not ambient.</summary>
    internal static bool HasFinitePlaying => Any(ambient: false);

    /// <summary>A playing tween that loops for ever (a pulse, a sway) or is marked ambient.</summary>
    internal static bool HasAmbientPlaying => Any(ambient: true);

    private static bool Any(bool ambient)
    {
        for (int i = 0; i < Active.Count; i++)
        {
            var t = Active[i];
            if (t._active && t._playing && !t._complete && !t._resting && t._parent == null && (t._loops < 0 || t._ambient) == ambient) return true;
        }
        return false;
    }
    internal static List<Tween> All => Active;

    internal static void Reset()
    {
        foreach (var t in Active) t.KillSilently();
        Active.Clear();
        s_updating = false;
        s_now = s_restSeconds = 0;
        s_restFrom = double.PositiveInfinity;
    }

    /// <summary>
    /// Real time now, and from when endless tweens rest (infinity: never). A tween that loops for ever plays on
    /// until both that time and <paramref name="restSeconds"/> after it started have passed, then finishes the
    /// cycle it is in (back at its start: a pulse at its rest size, a sway in the middle) and holds there.
    /// </summary>
    internal static void SetClock(double now, double restFrom, double restSeconds)
    {
        s_now = now;
        s_restFrom = restFrom;
        s_restSeconds = restSeconds;
    }

    private static double s_restSeconds;

    /// <summary>Resting tweens play on from where they held (the player is back).</summary>
    internal static void Wake()
    {
        for (int i = 0; i < Active.Count; i++) Active[i]._resting = false;
    }

    /// <summary>Endless tweens held at the start of a cycle (diagnostics and tests).</summary>
    internal static int RestingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Active.Count; i++) if (Active[i]._resting && Active[i]._active) n++;
            return n;
        }
    }

    internal static void Add(Tween t)
    {
        t._active = true;
        t._playing = true;
        t._inRunner = true;
        t._addedAt = s_now;
        t._resting = false;
        if (t._ease == Ease.Unset) t._ease = Tweens.DefaultEase;
        t._autoKill = Tweens.DefaultAutoKill;
        Active.Add(t);
    }

    internal static void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (s_updating) return;
        s_updating = true;
        try
        {
            // Tweens started by callbacks during this pass join the list past `count` and move from the next frame.
            int count = Active.Count;
            for (int i = 0; i < count; i++)
            {
                var t = Active[i];
                if (!t._active || t._parent != null) continue;
                if (t.HasDeadTarget()) { t.KillSilently(); continue; }
                if (!t._playing || t._complete || t._resting) continue;
                float dt = t._unscaled ? unscaledDeltaTime : deltaTime;
                if (t._loops < 0 && s_now >= s_restFrom && s_now >= t._addedAt + s_restSeconds) dt = ToCycleEnd(t, dt);
                try { t.Advance(dt); }
                catch (Exception e) { Debug.LogException(e); t.KillSilently(); }
            }
        }
        finally { s_updating = false; }
        Sweep();
    }

    /// <summary>A step of <paramref name="dt"/> cut where the tween's cycle ends; the tween then rests.</summary>
    private static float ToCycleEnd(Tween t, float dt)
    {
        if (!t._started || t._delayElapsed < t._delay || t._duration <= 0 || t._timeScale <= 0) return dt;
        float cycle = t._loopType == LoopType.Yoyo ? 2 * t._duration : t._duration;
        float end = MathF.Ceiling(t._position / cycle) * cycle;
        float left = (end - t._position) / t._timeScale;
        if (dt < left) return dt;
        t._resting = true;
        return left;
    }

    /// <summary>Removes killed tweens (and those adopted by a sequence), keeping the order of the rest.</summary>
    internal static void Sweep()
    {
        int w = 0;
        for (int r = 0; r < Active.Count; r++)
        {
            var t = Active[r];
            if (t._active && t._parent == null) { Active[w++] = t; continue; }
            t._inRunner = false;
            if (t._parent == null && t._autoKill && Tweens.RecycleTweens) t.ReturnToPool();
        }
        if (w < Active.Count) Active.RemoveRange(w, Active.Count - w);
    }
}
