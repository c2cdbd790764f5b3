using Engine.Tweening;
using Game.Shell;

namespace Game.UI;

public partial class ActionFade
{
    // A handle: the fade's tween goes back to the pool when it ends and may be somebody else's by the next fade.
    public TweenHandle tw;

    /// <summary>The same fade through the tween runner: linear from 1 − <paramref name="toAlpha"/>.</summary>
    public void fade2(float time, float toAlpha, Action endCall = null, bool destroy = true)
    {
        if (!cg) cg = GetComponent<Engine.UI.CanvasGroup>();
        if (!cg) return;
        tw.Kill();
        cg.alpha = 1 - toAlpha;
        tw = cg.DOFade(toAlpha, time).SetEase(Ease.Linear).OnComplete(() =>
        {
            tw = default;
            endCall.InvokeSafe();
            if (destroy && this) Destroy(gameObject);
        });
    }

    protected override void OnDestroy()
    {
        tw.Kill();
        tw = default;
    }
}
