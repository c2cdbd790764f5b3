/*
 * Runs the tween shortcuts for UI components and checks their end values exactly. All components
 * share one fixture, and the clock moves on between groups of checks, so the order of the steps
 * matters. The second half starts new fades from the values the first half left and ends them by
 * killing, with and without completing.
 */
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tween;

public class UIShortcutTests
{
    [Fact]
    public void Fades_colours_fills_and_values_end_exactly()
    {
        using var f = new TweenFixture();
        var cg = f.Go.AddComponent<CanvasGroup>();
        var img = new GameObject("img").AddComponent<Image>();
        var slider = new GameObject("slider").AddComponent<Slider>();
        var text = new GameObject("text").AddComponent<Text>();
        cg.alpha = 0;
        img.fillAmount = 0;

        cg.DOFade(1f, 0.35f);
        img.DOColor(new Color(0.3f, 0.6f, 0.9f, 1f), 0.5f);
        img.DOFillAmount(0.73f, 1f).SetEase(Ease.Linear);
        slider.DOValue(0.4f, 0.3f);
        text.DOText("Board Full!", 0.5f);
        f.Seconds(0.5f);
        // Linear and half done: 0.73 / 2.
        Assert.Equal(0.365f, img.fillAmount, 3);
        Assert.Equal("Board Full!", text.text);
        f.Seconds(0.6f);

        Assert.Equal(1f, cg.alpha);
        Assert.Equal(new Color(0.3f, 0.6f, 0.9f, 1f), img.color);
        Assert.Equal(0.73f, img.fillAmount);
        Assert.Equal(0.4f, slider.value);

        // The dialog close: quintic fade out, stopped by killing the group's tweens.
        cg.DOFade(0f, 0.35f).SetEase(Ease.InQuint);
        img.DOFade(0f, 1f);
        f.Seconds(0.1f);
        // The fade has covered (0.1 / 0.35)^5, about 0.002, so alpha is near 0.998.
        Assert.True(cg.alpha > 0.99f); // an ease-in barely moves at first
        cg.DOKill();
        // Completing on kill jumps the image to alpha 0 although only 0.1 s of its 1 s has passed.
        img.DOKill(complete: true);
        Assert.Equal(0f, img.color.a);
        Assert.False(Tweens.IsTweening(cg));
    }
}
