/*
 * Wraps Tweens.To for the properties the interface animates: each tween method passes a target, a
 * getter, a setter, the end value and the time. The lambdas are static, so they capture nothing
 * and cast the target back from object; that cast must match the parameter's type. To stop a
 * tween, kill needs the object it was started on.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game;

/// <summary>The few tweens the interface components use, each recorded on its target so kill-by-target stops it.</summary>
internal static class UiTweens
{
    public static FloatTweener fadeTo(CanvasGroup cg, float alpha, float time) =>
        Tweens.To(cg, static o => ((CanvasGroup)o).alpha, static (o, v) => ((CanvasGroup)o).alpha = v, alpha, time);

    public static Vector3Tweener localMoveTo(Transform t, Vector3 pos, float time) =>
        Tweens.To(t, static o => ((Transform)o).localPosition, static (o, v) => ((Transform)o).localPosition = v, pos, time);

    /// <summary>
    /// Reads the position again on each set and replaces Y alone, so X and Z changed by other code
    /// meanwhile are kept.
    /// </summary>
    public static FloatTweener localMoveYTo(Transform t, float y, float time) =>
        Tweens.To(t, static o => ((Transform)o).localPosition.Y,
            static (o, v) => { var tr = (Transform)o; var p = tr.localPosition; tr.localPosition = new Vector3(p.X, v, p.Z); }, y, time);

    public static Vector3Tweener moveTo(Transform t, Vector3 pos, float time) =>
        Tweens.To(t, static o => ((Transform)o).position, static (o, v) => ((Transform)o).position = v, pos, time);

    public static Vector3Tweener scaleTo(Transform t, Vector3 scale, float time) =>
        Tweens.To(t, static o => ((Transform)o).localScale, static (o, v) => ((Transform)o).localScale = v, scale, time);

    public static Vector2Tweener anchorTo(RectTransform t, Vector2 pos, float time) =>
        Tweens.To(t, static o => ((RectTransform)o).anchoredPosition, static (o, v) => ((RectTransform)o).anchoredPosition = v, pos, time);

    public static void kill(object target) => Tweens.Kill(target);
}
