namespace Engine.Tweening;

/// <summary>Chained settings; each returns the tween itself with its own type so chains keep going.</summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t._ease = ease; t._customEase = null; return t; }

    /// <summary>A custom curve: maps 0..1 to the eased fraction (the ends stay exact).</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween { t._customEase = curve; return t; }

    public static T SetEase<T>(this T t, Engine.Animation.AnimationCurve curve) where T : Tween { t._customEase = curve.Evaluate; return t; }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (t._started) return t;
        t._delay = seconds < 0 ? 0 : seconds;
        return t;
    }

    /// <summary>Loop count; -1 loops forever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (t._started) return t;
        t._loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
        t._loopType = loopType;
        return t;
    }

    /// <summary>With <paramref name="unscaledTime"/> the tween ignores <see cref="Time.timeScale"/>.</summary>
    public static T SetUpdate<T>(this T t, bool unscaledTime) where T : Tween { t._unscaled = unscaledTime; return t; }

    /// <summary>The end value is added to the start value read when the tween starts.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween { t._relative = relative; return t; }

    public static T SetTarget<T>(this T t, object? target) where T : Tween { t._target = target; return t; }
    public static T SetId<T>(this T t, object? id) where T : Tween { t._id = id; return t; }

    /// <summary>With false the tween survives completion (and is not pooled) until killed, so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween { t._autoKill = autoKill; return t; }

    public static T SetTimeScale<T>(this T t, float scale) where T : Tween { t._timeScale = scale; return t; }

    public static T OnStart<T>(this T t, Action? a) where T : Tween { t._onStart = a; return t; }
    public static T OnUpdate<T>(this T t, Action? a) where T : Tween { t._onUpdate = a; return t; }
    public static T OnComplete<T>(this T t, Action? a) where T : Tween { t._onComplete = a; return t; }
    public static T OnKill<T>(this T t, Action? a) where T : Tween { t._onKill = a; return t; }
    public static T OnStepComplete<T>(this T t, Action? a) where T : Tween { t._onStepComplete = a; return t; }

    /// <summary>Allocation-free completion: the callback receives <paramref name="target"/>, and is skipped if it died.</summary>
    public static T OnComplete<T, TTarget>(this T t, TTarget target, Action<TTarget> a) where T : Tween where TTarget : class
    { t._onCompleteT.Set(target, a); return t; }

    public static T OnUpdate<T, TTarget>(this T t, TTarget target, Action<TTarget> a) where T : Tween where TTarget : class
    { t._onUpdateT.Set(target, a); return t; }

    public static T OnKill<T, TTarget>(this T t, TTarget target, Action<TTarget> a) where T : Tween where TTarget : class
    { t._onKillT.Set(target, a); return t; }

    /// <summary>
    /// Motion that decorates rather than answers the player (a hint's pulse): like a tween that loops for ever it
    /// does not keep a window at its full frame rate once the player has left it alone. Endless tweens are ambient anyway.
    /// </summary>
    public static T SetAmbient<T>(this T t, bool ambient = true) where T : Tween { t._ambient = ambient; return t; }

    /// <summary>Starts paused; <see cref="Tween.Play"/> sets it going.</summary>
    public static T Paused<T>(this T t) where T : Tween { t._playing = false; return t; }
}
