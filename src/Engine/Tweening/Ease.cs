/*
 * Names the easing curves; Unset comes first and so is the enum's default value, which
 * TweenRunner.Add swaps for Tweens.DefaultEase when a tween is registered.
 */
namespace Engine.Tweening;

/// <summary>Easing curves. <see cref="Unset"/> means "use <see cref="Tweens.DefaultEase"/>".</summary>
public enum Ease
{
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}
