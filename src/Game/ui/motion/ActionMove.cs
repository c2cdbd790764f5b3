using Engine;
using Engine.Tweening;

namespace Game.UI;

/// <summary>
/// Slides an element by its own height or width. The _IN directions start at the offset place and slide
/// back to where the element was; the _OUT directions slide from where it is to the offset place.
/// </summary>
public class ActionMove : MonoBehaviour
{
    public MOVEDIR dir = MOVEDIR.INVALID;
    public float time = 0.2f;
    public float moveValue = -1;
    public Action inAction;

    protected override void OnEnable()
    {
        if (dir == MOVEDIR.INVALID) return;
        var size = rectTransform.rect.size;
        float h = moveValue > 0 ? moveValue : size.Y;
        float w = moveValue > 0 ? moveValue : size.X;
        MoveByHeightWidth(rectTransform, h, w, dir, time, inAction);
    }

    public static void Move(RectTransform recttrans, MOVEDIR dir, float time, Action endAction)
    {
        if (recttrans == null) return;
        var size = recttrans.rect.size;
        MoveByHeightWidth(recttrans, size.Y, size.X, dir, time, endAction);
    }

    public static void MoveByHeightWidth(RectTransform recttrans, float height, float width, MOVEDIR dir, float time, Action endAction)
    {
        if (recttrans == null || dir == MOVEDIR.INVALID) return;
        var offset = dir switch
        {
            MOVEDIR.UP_IN or MOVEDIR.UP_OUT => new Vector2(0, height),
            MOVEDIR.DOWN_IN or MOVEDIR.DOWN_OUT => new Vector2(0, -height),
            MOVEDIR.LEFT_IN or MOVEDIR.LEFT_OUT => new Vector2(-width, 0),
            _ => new Vector2(width, 0),
        };
        bool slideIn = dir is MOVEDIR.UP_IN or MOVEDIR.DOWN_IN or MOVEDIR.LEFT_IN or MOVEDIR.RIGHT_IN;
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
