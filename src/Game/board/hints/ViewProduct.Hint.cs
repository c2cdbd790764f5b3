/*
 * Scales the product icon up and back with a looping tween, where isRecommend marks a merge hint
 * that other pulses and unforced stops must not interrupt.
 */
using Engine;
using Engine.Tweening;

namespace Game.Board;

/// <summary>The merge-hint pulse ("ProductBreathe"): the icon swells and shrinks until stopped.</summary>
public partial class ViewProduct
{
    public bool isBreathing { get; private set; }

    public void recommend()
    {
        // Breathe returns at once while this flag is set, so it is lowered to let the hint
        // restart.
        isRecommend = false;
        Breathe(-1, true);
        isRecommend = true;
    }

    public void Breathe(int count, bool isAct1)
    {
        if (isRecommend || icon == null) return;
        RectTransform rt = icon.rectTransform;
        rt.DOKill();
        rt.localScale = Vector3.One;
        // One pulse takes two yoyo loops, out and back: 3 gives 6, 0 gives 2, and a negative count
        // repeats until killed.
        int loops = count < 0 ? -1 : Math.Max(1, count) * 2;
        rt.DOScale(isAct1 ? 1.14f : 1.08f, 0.45f).SetEase(Ease.InOutSine).SetLoops(loops, LoopType.Yoyo);
        isBreathing = true;
    }

    public void unBreathe(bool isForce)
    {
        if (!isForce && isRecommend) return;
        isRecommend = false;
        isBreathing = false;
        if (icon == null) return;
        icon.rectTransform.DOKill();
        icon.rectTransform.localScale = Vector3.One;
    }
}
