using Engine.Core;
using Engine.Tweening;

namespace Game.Board;

/// <summary>A card of the order row that slides to the place its row gives it.</summary>
public class BoardGridCell : MonoBehaviour
{
    public static readonly float InvalidX = -10000;
    public static readonly Vector3 InvalidPos = new(-10000, 0, 0);

    public RectTransform RectTransform => rectTransform;
    public bool IsDragging;
    /// <summary>A card that leads the row (the build tip): cards inserted at the front go after it.</summary>
    public bool StaysFirst;
    public Vector3 GridTarPos = InvalidPos;
    public TweenHandle GirdTw;
    public TweenHandle SelfMoveTw;
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Action? LocalModeEndCall;

    public Vector3 GetFinalLocalPos() => GridTarPos.X == InvalidX ? (Vector3)rectTransform.anchoredPosition3D : GridTarPos;

    public void GridCellMove(Vector3 target, Action? end)
    {
        GridTarPos = target;
        GirdTw.Kill();
        GirdTw = default;
        if (IsDragging) return;
        if (SelfMoveTw.IsActive())
        {
            SelfLocalMove(target, true, LocalModeEndCall);
            return;
        }
        Vector2 at = rectTransform.anchoredPosition;
        if (at.X == target.X && at.Y == target.Y) return;
        GirdTw = rectTransform.DOAnchorPos(new Vector2(target.X, target.Y), 0.55f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            GridTarPos = InvalidPos;
            GirdTw = default;
            end?.Invoke();
        });
    }

    public void SelfLocalMove(Vector3 target, bool setGridTarPos, Action? end)
    {
        GirdTw.Kill();
        SelfMoveTw.Kill();
        GirdTw = default;
        SelfMoveTw = default;
        if (setGridTarPos) GridTarPos = target;
        LocalModeEndCall = end;
        if (IsDragging) return;
        SelfMoveTw = rectTransform.DOAnchorPos(new Vector2(target.X, target.Y), 0.35f).OnComplete(() =>
        {
            GridTarPos = InvalidPos;
            SelfMoveTw = default;
            end?.Invoke();
        });
    }

    protected override void OnDestroy() => rectTransform?.DOKill();
}
