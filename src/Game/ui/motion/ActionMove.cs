using Engine.Core;
using Engine.Tweening;

namespace Game.UI;

/// <summary>
/// Slides an element by its own height or width. The _IN directions start at the offset place and slide
/// back to where the element was; the _OUT directions slide from where it is to the offset place.
/// </summary>
public class ActionMove : MonoBehaviour
{
    public MoveDirection Dir = MoveDirection.INVALID;
    public float Time = 0.2f;
    public float MoveValue = -1;
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Action InAction = null!;

    protected override void OnEnable()
    {
        if (Dir == MoveDirection.INVALID) return;
        var size = rectTransform.rect.size;
        float h = MoveValue > 0 ? MoveValue : size.Y;
        float w = MoveValue > 0 ? MoveValue : size.X;
        MoveByHeightWidth(rectTransform, h, w, Dir, Time, InAction);
    }

    public static void Move(RectTransform recttrans, MoveDirection dir, float time, Action endAction)
    {
        if (recttrans == null) return;
        var size = recttrans.rect.size;
        MoveByHeightWidth(recttrans, size.Y, size.X, dir, time, endAction);
    }

    public static void MoveByHeightWidth(RectTransform recttrans, float height, float width, MoveDirection dir, float time, Action endAction)
    {
        if (recttrans == null || dir == MoveDirection.INVALID) return;
        var offset = dir switch
        {
            MoveDirection.UP_IN or MoveDirection.UP_OUT => new Vector2(0, height),
            MoveDirection.DOWN_IN or MoveDirection.DOWN_OUT => new Vector2(0, -height),
            MoveDirection.LEFT_IN or MoveDirection.LEFT_OUT => new Vector2(-width, 0),
            _ => new Vector2(width, 0),
        };
        bool slideIn = dir is MoveDirection.UP_IN or MoveDirection.DOWN_IN or MoveDirection.LEFT_IN or MoveDirection.RIGHT_IN;
        var here = recttrans.anchoredPosition;
        recttrans.DOKill();
        if (slideIn)
        {
            recttrans.anchoredPosition = here + offset;
            recttrans.DOAnchorPos(here, time).OnComplete(endAction);
        }
        else recttrans.DOAnchorPos(here + offset, time).OnComplete(endAction);
    }

    protected override void OnDestroy() => rectTransform.DOKill();
}
