/*
 * Supplies the per-channel colour arithmetic, alpha included, that Tweener<Color> declares as
 * overridable steps, and takes its instances from the TweenPool for this type.
 */
using Engine.Core;

namespace Engine.Tweening;

public sealed class ColorTweener : Tweener<Color>
{
    // a·(1−t) + b·t rather than a + (b−a)·t: it gives exactly b at t = 1.
    protected override Color Lerp(Color a, Color b, float t) => new Color(a.r * (1f - t) + b.r * t, a.g * (1f - t) + b.g * t, a.b * (1f - t) + b.b * t, a.a * (1f - t) + b.a * t);
    /// <summary>
    /// No clamping happens here: channels of 0.8 and 0.5 are passed on as 1.3.
    /// </summary>
    protected override Color Add(Color a, Color b) => new Color(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    protected override Color Sub(Color a, Color b) => new Color(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    protected override Color Scale(Color a, float k) => a * k;

    internal static ColorTweener Create() => TweenPool<ColorTweener>.Get();
    internal override void ReturnToPool() => TweenPool<ColorTweener>.Return(this);
}
