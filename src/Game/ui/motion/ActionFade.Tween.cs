using Engine.Tweening;
using Game.Shell;

namespace Game.UI;

public partial class ActionFade
{
    // A handle: the fade's tween goes back to the pool when it ends and may be somebody else's by the next fade.
    public TweenHandle Tw;

    /// <summary>The same fade through the tween runner: linear from 1 − <paramref name="toAlpha"/>.</summary>
    public void Fade2(float time, float toAlpha, Action endCall = null, bool destroy = true)
    {
        if (!Cg) Cg = GetComponent<Engine.UI.CanvasGroup>();
        if (!Cg) return;
        Tw.Kill();
        Cg.alpha = 1 - toAlpha;
        Tw = Cg.DOFade(toAlpha, time).SetEase(Ease.Linear).OnComplete(() =>
        {
            Tw = default;
            endCall.InvokeSafe();
            if (destroy && this) Destroy(gameObject);
        });
    }

    protected override void OnDestroy()
    {
        Tw.Kill();
        Tw = default;
    }
}
