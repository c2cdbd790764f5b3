namespace Engine.Tweening;

/// <summary>
/// Advances every running tween once per frame, in creation order (so a later tween on the same value wins).
/// Killed tweens are swept out after the pass and go back to their pools; a tween whose target was destroyed is dropped silently.
/// </summary>
internal static class TweenRunner
{
    private static readonly List<Tween> Active = new(256);
    private static bool s_updating;

    internal static int Count => Active.Count;

    /// <summary>A tween will move on the next frame (delays count: they end by themselves).</summary>
    internal static bool HasPlaying => HasFinitePlaying || HasEndlessPlaying;

    /// <summary>A playing tween that will end by itself.</summary>
    internal static bool HasFinitePlaying => Any(endless: false);

    /// <summary>A playing tween that loops for ever (a pulse, a sway).</summary>
    internal static bool HasEndlessPlaying => Any(endless: true);

    private static bool Any(bool endless)
    {
        for (int i = 0; i < Active.Count; i++)
        {
            var t = Active[i];
            if (t._active && t._playing && !t._complete && t._parent == null && (t._loops < 0) == endless) return true;
        }
        return false;
    }
    internal static List<Tween> All => Active;

    internal static void Reset()
    {
        foreach (var t in Active) t.KillSilently();
        Active.Clear();
        s_updating = false;
    }

    internal static void Add(Tween t)
    {
        t._active = true;
        t._playing = true;
        t._inRunner = true;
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
                if (!t._playing || t._complete) continue;
                try { t.Advance(t._unscaled ? unscaledDeltaTime : deltaTime); }
                catch (Exception e) { Debug.LogException(e); t.KillSilently(); }
            }
        }
        finally { s_updating = false; }
        Sweep();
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
