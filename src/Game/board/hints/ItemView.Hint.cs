using Engine;
using Engine.Tweening;

namespace Game.Board;

/// <summary>The merge-hint pulse ("ProductBreathe"): the icon swells and shrinks until stopped.</summary>
public partial class ItemView
{
    public bool IsBreathing { get; private set; }

    public void Recommend()
    {
        IsRecommend = false;
        Breathe(-1, true);
        IsRecommend = true;
    }

    public void Breathe(int count, bool isAct1)
    {
        if (IsRecommend || Icon == null) return;
        RectTransform rt = Icon.rectTransform;
        rt.DOKill();
        rt.localScale = Vector3.One;
        int loops = count < 0 ? -1 : Math.Max(1, count) * 2;
        rt.DOScale(isAct1 ? 1.14f : 1.08f, 0.45f).SetEase(Ease.InOutSine).SetLoops(loops, LoopType.Yoyo);
        IsBreathing = true;
    }

    public void UnBreathe(bool isForce)
    {
        if (!isForce && IsRecommend) return;
        IsRecommend = false;
        IsBreathing = false;
        if (Icon == null) return;
        Icon.rectTransform.DOKill();
        Icon.rectTransform.localScale = Vector3.One;
    }
}
