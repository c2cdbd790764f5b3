/*
 * Builds tweens that drive a property of a UI component, taking each from its pool, setting it up
 * and adding it to the runner, which plays it from its next pass. The start value is read when the
 * tween starts, not here. The component is passed to static accessors as an argument, so no
 * closure is allocated, and it is also the target that Tweens.Kill matches.
 */
using Engine.Core;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Fades, colours, fills and values of UI parts. Each records the component as its target.</summary>
public static class UIShortcuts
{
    private static FloatTweener F(object target, Func<object, float> get, Action<object, float> set, float end, float d)
    {
        var t = FloatTweener.Create();
        t.Setup(target, get, set, end, d);
        TweenRunner.Add(t);
        return t;
    }

    /// <summary>
    /// The alpha setter clamps to 0..1, so fading from 0 to 1.5 already shows 1 at two thirds of
    /// the eased way.
    /// </summary>
    public static FloatTweener DOFade(this CanvasGroup cg, float endAlpha, float duration) =>
        F(cg, static o => ((CanvasGroup)o).alpha, static (o, v) => ((CanvasGroup)o).alpha = v, endAlpha, duration);

    /// <summary>The alpha of the graphic's colour.</summary>
    public static FloatTweener DOFade(this Graphic g, float endAlpha, float duration) =>
        F(g, static o => ((Graphic)o).color.a, static (o, v) => { var gr = (Graphic)o; gr.color = gr.color.WithAlpha(v); }, endAlpha, duration);

    public static ColorTweener DOColor(this Graphic g, Color end, float duration)
    {
        var t = ColorTweener.Create();
        // Writes alpha too, so alongside DOFade on the same graphic the tween created later
        // decides the alpha each frame.
        t.Setup(g, static o => ((Graphic)o).color, static (o, v) => ((Graphic)o).color = v, end, duration);
        TweenRunner.Add(t);
        return t;
    }

    public static FloatTweener DOFillAmount(this Image img, float end, float duration) =>
        F(img, static o => ((Image)o).fillAmount, static (o, v) => ((Image)o).fillAmount = v, end, duration);

    public static FloatTweener DOValue(this Slider s, float end, float duration) =>
        F(s, static o => ((Slider)o).value, static (o, v) => ((Slider)o).value = v, end, duration);

    /// <summary>Types <paramref name="endText"/> out letter by letter (linear by default).</summary>
    public static TextRevealTween DOText(this Text text, string endText, float duration)
    {
        var t = TextRevealTween.Create(text, endText ?? "", duration);
        TweenRunner.Add(t);
        // Replaces the default ease that Add fills in when none is set; a SetEase chained by the
        // caller runs later and still wins.
        t._ease = Ease.Linear;
        return t;
    }
}
