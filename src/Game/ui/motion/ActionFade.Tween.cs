using Engine.Tweening;
using Game.Shell;

namespace Game.UI;

public partial class ActionFade
{
    // A handle: the fade's tween goes back to the pool when it ends and may be somebody else's by the next fade.
    public TweenHandle Tw;

    protected override void OnDestroy()
    {
        Tw.Kill();
        Tw = default;
    }
}
