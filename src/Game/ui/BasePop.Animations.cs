/*
 * Fades and slides a dialog's "Image" child: OnEnable starts the opening, Close the closing, and
 * OnDisable stops both before restoring the recorded rest position.
 */
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Game.UI;

public abstract partial class BasePop
{
    const float AnimTime = 0.35f;
    const float Drop = 200f;

    // The engine has no skeletal graphics, so only the group fade and the rise play.
    void PlayOpenAnimation(Transform img)
    {
        var cg = img.gameObject.GetOrAddComponent<CanvasGroup>();
        cg.alpha = 0;
        cg.DOFade(1, AnimTime);
        float x = img.localPosition.X;
        // OldPos must be recorded before this line moves the child: a rest Y of 50 starts at -150
        // and rises back to 50.
        img.localPosition = new Vector3(x, OldPos.Y - Drop, 0);
        img.DOLocalMove(new Vector3(x, OldPos.Y, 0), AnimTime).SetEase(Ease.OutBack);
    }

    void PlayCloseAnimation(Transform img, Action end)
    {
        var cg = img.gameObject.GetOrAddComponent<CanvasGroup>();
        cg.alpha = 1;
        cg.DOFade(0, AnimTime).SetEase(Ease.InQuint);
        var p = img.localPosition;
        img.localPosition = new Vector3(p.X, p.Y, 0);
        // The slide, not the fade, carries the end callback; Close passes FinishClose, which
        // destroys the dialog.
        img.DOLocalMove(new Vector3(p.X, p.Y - Drop, 0), AnimTime).SetEase(Ease.InBack).OnComplete(end);
    }

    static void StopAnimations(Transform img)
    {
        if (img == null) return;
        // The slide runs on the transform and the fade on its group, so each is killed separately.
        img.DOKill();
        var cg = img.gameObject.GetComponent<CanvasGroup>();
        if (cg != null) cg.DOKill();
    }
}
