/*
 * Keeps a card's target apart from its drawn position, so the row can be laid out while cards are
 * still moving. Two tweens can drive the same position, the row's slide (girdTw) and the card's
 * own move (selfMoveTw); a new row target that arrives during an own move redirects that move
 * instead of starting a slide.
 */
using Engine;
using Engine.Tweening;

namespace Game.Board;

/// <summary>A card of the order row that slides to the place its row gives it.</summary>
public class CustomGridItem : MonoBehaviour
{
    public static readonly float InvalidX = -10000;
    public static readonly Vector3 InvalidPos = new(-10000, 0, 0);

    public RectTransform rectTransform_ => rectTransform;
    public bool isDragging;
    public Vector3 gridTarPos = InvalidPos;
    public TweenHandle girdTw;
    public TweenHandle selfMoveTw;
    public Action localModeEndCall;

    /// <summary>
    /// An X of -10000 means no target, so the card is taken to be at rest where it is.
    /// </summary>
    public Vector3 getFinalLocalPos() => gridTarPos.X == InvalidX ? (Vector3)rectTransform.anchoredPosition3D : gridTarPos;

    public void setTargetPos(Vector3 target) => gridTarPos = target;

    public void setDragging(bool on) => isDragging = on;

    public void gridCellMove(Vector3 target, Action end)
    {
        gridTarPos = target;
        girdTw.Kill();
        girdTw = default;
        // A dragged card stores its target but does not move, so its neighbours still line up
        // around its slot.
        if (isDragging) return;
        if (selfMoveTw.IsActive())
        {
            // Passes the stored callback on, so whoever started the move still hears its end.
            selfLocalMove(target, true, localModeEndCall);
            return;
        }
        Vector2 at = rectTransform.anchoredPosition;
        if (at.X == target.X && at.Y == target.Y) return;
        girdTw = rectTransform.DOAnchorPos(new Vector2(target.X, target.Y), 0.55f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            gridTarPos = InvalidPos;
            girdTw = default;
            end?.Invoke();
        });
    }

    public void selfLocalMove(Vector3 target, bool setGridTarPos, Action end)
    {
        girdTw.Kill();
        selfMoveTw.Kill();
        girdTw = default;
        selfMoveTw = default;
        if (setGridTarPos) gridTarPos = target;
        localModeEndCall = end;
        if (isDragging) return;
        selfMoveTw = rectTransform.DOAnchorPos(new Vector2(target.X, target.Y), 0.35f).OnComplete(() =>
        {
            gridTarPos = InvalidPos;
            selfMoveTw = default;
            end?.Invoke();
        });
    }

    protected override void OnDestroy() => rectTransform?.DOKill();
}
