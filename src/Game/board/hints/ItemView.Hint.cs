using Engine.Core;
using Engine.Tweening;

namespace Game.Board;

/// <summary>The merge-hint pulse ("ProductBreathe"): the icon swells and shrinks a few times.</summary>
public partial class ItemView
{
    public bool IsBreathing { get; private set; }

    /// <summary>Marks the item as the hint and pulses it <paramref name="pulses"/> times (-1: until stopped).</summary>
    public void Recommend(int pulses)
    {
        IsRecommend = false;
        Breathe(pulses, true);
        IsRecommend = true;
    }

    public void Breathe(int count, bool isAct1)
    {
        if (IsRecommend || Icon == null) return;
        RectTransform rt = Icon.rectTransform;
        rt.DOKill();
        rt.localScale = Vector3.One;
        int loops = count < 0 ? -1 : Math.Max(1, count) * 2;
        // A decoration: a window left alone shows it at its ambient rate.
        rt.DOScale(isAct1 ? 1.14f : 1.08f, 0.45f).SetEase(Ease.InOutSine).SetLoops(loops, LoopType.Yoyo).SetAmbient()
            .OnComplete(this, static v => v.IsBreathing = false);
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
