/*
 * Builds tweens over a RectTransform's anchoredPosition and sizeDelta and starts them at once.
 * Each shortcut hands a getter, a setter, an end value and a duration to a tween, then
 * TweenRunner.Add puts it in the active list that Update advances. The lambdas are static and
 * receive the rect as an argument, so no closure is allocated per call.
 */
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Tweens of a rectangle's anchored position and size. The target is the rect transform, the same object as
/// its game object's transform, so <c>transform.DOKill()</c> stops these too.</summary>
public static class RectTransformShortcuts
{
    private static Vector2Tweener V2(RectTransform rt, Func<object, Vector2> get, Action<object, Vector2> set, Vector2 end, float d)
    {
        var t = Vector2Tweener.Create();
        t.Setup(rt, get, set, end, d);
        // Add overwrites the auto-kill flag with the default, so a caller's own choice has to be
        // made on the returned tween.
        TweenRunner.Add(t);
        return t;
    }

    private static FloatTweener F(RectTransform rt, Func<object, float> get, Action<object, float> set, float end, float d)
    {
        var t = FloatTweener.Create();
        t.Setup(rt, get, set, end, d);
        TweenRunner.Add(t);
        return t;
    }

    public static Vector2Tweener DOAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        V2(rt, static o => ((RectTransform)o).anchoredPosition, static (o, v) => ((RectTransform)o).anchoredPosition = v, end, duration);

    /// <summary>
    /// Each write re-reads the position and replaces X alone, so a separate Y tween can run
    /// alongside.
    /// </summary>
    public static FloatTweener DOAnchorPosX(this RectTransform rt, float end, float duration) =>
        F(rt, static o => ((RectTransform)o).anchoredPosition.X,
            static (o, v) => { var r = (RectTransform)o; var p = r.anchoredPosition; p.X = v; r.anchoredPosition = p; }, end, duration);

    public static FloatTweener DOAnchorPosY(this RectTransform rt, float end, float duration) =>
        F(rt, static o => ((RectTransform)o).anchoredPosition.Y,
            static (o, v) => { var r = (RectTransform)o; var p = r.anchoredPosition; p.Y = v; r.anchoredPosition = p; }, end, duration);

    public static Vector2Tweener DOSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        V2(rt, static o => ((RectTransform)o).sizeDelta, static (o, v) => ((RectTransform)o).sizeDelta = v, end, duration);

    /// <summary>
    /// JumpTween works in Vector3, so z is 0 going in and dropped coming out. With jumpPower 50 and
    /// numJumps 2, Y peaks 50 above the straight line at eased times 0.25 and 0.75.
    /// </summary>
    public static JumpTween DOJumpAnchorPos(this RectTransform rt, Vector2 end, float jumpPower, int numJumps, float duration)
    {
        var t = JumpTween.Create(rt, static o => new Vector3(((RectTransform)o).anchoredPosition, 0),
            static (o, v) => ((RectTransform)o).anchoredPosition = new Vector2(v.X, v.Y), new Vector3(end, 0), jumpPower, numJumps, duration);
        TweenRunner.Add(t);
        return t;
    }
}
