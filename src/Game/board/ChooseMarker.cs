using Engine.Assets;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.UI;

namespace Game.Board;

/// <summary>The selection frame; it breathes on items that can be used and stands still on locked ones.</summary>
public class ChooseMarker : MonoBehaviour
{
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public RectTransform Frame = null!;

    public void SetAnimated(bool on)
    {
        Frame.DOKill();
        Frame.localScale = Vector3.One;
        if (on) Frame.DOScale(1.07f, 0.55f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDestroy() => Frame?.DOKill();

    [Template("Battle/Choose")]
    static GameObject Build()
    {
        var root = Ui.Child("Choose", null, Vector2.Zero, new Vector2(BoardMap.CellSize - 4, BoardMap.CellSize - 4));
        var marker = root.AddComponent<ChooseMarker>();
        var frame = Ui.Stretch("frame", root.rectTransform);
        var shape = Ui.Rounded(frame, 24, new Color(1, 0.9f, 0.6f, 0.12f));
        shape.outlineWidth = 6;
        shape.outlineColor = BoardPalette.Select;
        marker.Frame = frame.rectTransform;
        return root;
    }
}
