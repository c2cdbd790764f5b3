using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Starting tweens on plain values, sequences and delayed calls, and control by target or id.
/// Shortcuts on engine objects (<c>transform.DOMove</c>, <c>group.DOFade</c>) live in the *Shortcuts classes.
/// </summary>
public static class Tweens
{
    /// <summary>Ease of new tweens that set none (sequences default to linear).</summary>
    public static Ease DefaultEase = Ease.OutQuad;
    public static bool DefaultAutoKill = true;

    /// <summary>
    /// Reuse ended tweens, so starting and ending one allocates nothing. A tween kept past its end must be kept as a
    /// <see cref="TweenHandle"/>: a plain reference may by then be somebody else's tween.
    /// </summary>
    public static bool RecycleTweens = true;

    public static FloatTweener To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var t = FloatTweener.Create();
        t.Setup(getter, setter, endValue, duration);
        TweenRunner.Add(t);
        return t;
    }

    public static IntTweener To(Func<int> getter, Action<int> setter, int endValue, float duration)
    {
        var t = IntTweener.Create();
        t.Setup(getter, setter, endValue, duration);
        TweenRunner.Add(t);
        return t;
    }

    public static Vector2Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        var t = Vector2Tweener.Create();
        t.Setup(getter, setter, endValue, duration);
        TweenRunner.Add(t);
        return t;
    }

    public static Vector3Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        var t = Vector3Tweener.Create();
        t.Setup(getter, setter, endValue, duration);
        TweenRunner.Add(t);
        return t;
    }

    public static ColorTweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        var t = ColorTweener.Create();
        t.Setup(getter, setter, endValue, duration);
        TweenRunner.Add(t);
        return t;
    }

    /// <summary>Allocation-free number tween: the accessors receive <paramref name="target"/> (use static lambdas).</summary>
    public static FloatTweener To(object target, Func<object, float> getter, Action<object, float> setter, float endValue, float duration)
    {
        var t = FloatTweener.Create();
        t.Setup(target, getter, setter, endValue, duration);
        TweenRunner.Add(t);
        return t;
    }

    public static IntTweener To(object target, Func<object, int> getter, Action<object, int> setter, int endValue, float duration)
    {
        var t = IntTweener.Create();
        t.Setup(target, getter, setter, endValue, duration);
        TweenRunner.Add(t);
        return t;
    }

    public static Vector2Tweener To(object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 endValue, float duration)
    {
        var t = Vector2Tweener.Create();
        t.Setup(target, getter, setter, endValue, duration);
        TweenRunner.Add(t);
        return t;
    }

    public static Vector3Tweener To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 endValue, float duration)
    {
        var t = Vector3Tweener.Create();
        t.Setup(target, getter, setter, endValue, duration);
        TweenRunner.Add(t);
        return t;
    }

    public static ColorTweener To(object target, Func<object, Color> getter, Action<object, Color> setter, Color endValue, float duration)
    {
        var t = ColorTweener.Create();
        t.Setup(target, getter, setter, endValue, duration);
        TweenRunner.Add(t);
        return t;
    }

    public static Sequence Sequence()
    {
        var s = Tweening.Sequence.Create();
        TweenRunner.Add(s);
        return s;
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>. Its target is the callback's object,
    /// so a destroyed component's delayed call is dropped and Kill(component) cancels it.</summary>
    public static CallbackTween Delay(float seconds, Action callback, bool unscaledTime = false)
    {
        var t = CallbackTween.Create();
        t._duration = seconds < 0 ? 0 : seconds;
        t._onComplete = callback;
        t._target = callback?.Target;
        t._unscaled = unscaledTime;
        TweenRunner.Add(t);
        return t;
    }

    /// <summary>Allocation-free delayed call that receives <paramref name="target"/>.</summary>
    public static CallbackTween Delay<TTarget>(float seconds, TTarget target, Action<TTarget> callback, bool unscaledTime = false)
        where TTarget : class
    {
        var t = CallbackTween.Create();
        t._duration = seconds < 0 ? 0 : seconds;
        t._onCompleteT.Set(target, callback);
        t._target = target;
        t._unscaled = unscaledTime;
        TweenRunner.Add(t);
        return t;
    }

    /// <summary>Kills every tween of <paramref name="target"/> (sequences holding one included); returns how many.</summary>
    public static int Kill(object? target, bool complete = false)
    {
        if (target is null) return 0;
        int n = 0;
        var all = TweenRunner.All;
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (!t._active || t._parent != null || !t.HasTarget(target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween whose id equals <paramref name="id"/>.</summary>
    public static int KillById(object? id, bool complete = false)
    {
        if (id is null) return 0;
        int n = 0;
        var all = TweenRunner.All;
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (!t._active || t._parent != null || !t.HasId(id)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public static int KillAll(bool complete = false)
    {
        int n = 0;
        var all = TweenRunner.All;
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (!t._active || t._parent != null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Jumps every tween of <paramref name="target"/> to its end, firing completion.</summary>
    public static int Complete(object? target)
    {
        if (target is null) return 0;
        int n = 0;
        var all = TweenRunner.All;
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (!t._active || t._parent != null || t._complete || !t.HasTarget(target)) continue;
            t.Complete();
            n++;
        }
        return n;
    }

    public static int Pause(object? target) => ForTarget(target, static t => t.Pause());
    public static int Play(object? target) => ForTarget(target, static t => t.Play());
    public static int Restart(object? target) => ForTarget(target, static t => t.Restart());

    private static int ForTarget(object? target, Action<Tween> act)
    {
        if (target is null) return 0;
        int n = 0;
        var all = TweenRunner.All;
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (!t._active || t._parent != null || !t.HasTarget(target)) continue;
            act(t);
            n++;
        }
        return n;
    }

    /// <summary>True while <paramref name="target"/> has a live tween (only a playing one with <paramref name="alsoCheckIfPlaying"/>).</summary>
    public static bool IsTweening(object? target, bool alsoCheckIfPlaying = false)
    {
        if (target is null) return false;
        var all = TweenRunner.All;
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (!t._active || t._parent != null || !t.HasTarget(target)) continue;
            if (!alsoCheckIfPlaying || t.IsPlaying()) return true;
        }
        return false;
    }

    /// <summary>Live tweens that are playing (not paused, not finished).</summary>
    public static int TotalPlaying
    {
        get
        {
            int n = 0;
            var all = TweenRunner.All;
            for (int i = 0; i < all.Count; i++)
                if (all[i]._parent == null && all[i].IsPlaying()) n++;
            return n;
        }
    }

    /// <summary>Live tweens, paused ones included.</summary>
    public static int TotalActive
    {
        get
        {
            int n = 0;
            var all = TweenRunner.All;
            for (int i = 0; i < all.Count; i++)
                if (all[i]._active && all[i]._parent == null) n++;
            return n;
        }
    }
}
