/*
 * Keeps the item list, the count, the badge and the card's place in the order row in step. Add
 * hangs an item's view under Point, and the first one brings the card into the row; Remove hands
 * the view back to the board, and the last one shrinks the card and takes it out. A tap does not
 * edit the list itself: it asks the oldest item's state machine to move to the map.
 */
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Board;

/// <summary>
/// The desk: a card in the order row holding item rewards, oldest first. Only the oldest shows; a
/// badge counts them; each tap puts the oldest on a free tile.
/// </summary>
public class DeskContent : MonoBehaviour
{
    public static DeskContent? Ins { get => GameServices.Get<DeskContent>(); set => GameServices.Set(value); }
    public static bool NeedTop;

    public readonly List<Item> DeskProducts = new();
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Text Num = null!;
    public GameObject Badge = null!;
    public Button Btn = null!;
    public RectTransform Bg = null!;
    public RectTransform Point = null!;
    public BoardGridCell GridItem = null!;
    /// <summary>
    /// True from the moment the card joins the row until it starts to leave; it stops a second
    /// insert or a second removal.
    /// </summary>
    bool _shown;

    /// <summary>Where arriving item rewards land.</summary>
    public Vector3 LandingPosition => Point ? Point.position : Vector3.Zero;

    protected override void Awake()
    {
        Ins = this;
        Btn.onClick.AddListener(OnTap);
        gameObject.SetActive(false);
    }

    /// <summary>
    /// The lesson finishes only if the state change is accepted and the item's data then reads Map.
    /// </summary>
    void OnTap()
    {
        if (DeskProducts.Count == 0 || ItemDropTrigger.HasOneOperation) return;
        Item first = DeskProducts[0];
        // Written at once, like every reward's way onto the board.
        if (BoardSave.Commit(() => first.FsmPut.ChangeStateEnum(ItemPlace.Map) && first.Data.PState == ItemPlace.Map))
            FeatureLessons.Current.FinishSpecial(LessonType.Special_DeskClick);
    }

    public void Add(Item product)
    {
        // A repeated item is ignored, so the badge counts each one once.
        if (DeskProducts.Contains(product)) return;
        DeskProducts.Add(product);
        Num.text = DeskProducts.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        RectTransform v = product.View.Trans;
        // A tween still running on the view would overwrite the position and scale set below.
        v.DOKill();
        v.SetParent(Point, false);
        v.SetAsFirstSibling();
        v.anchoredPosition = Vector2.Zero;
        v.localScale = Vector3.One;
        // Only a sole item is the oldest; later ones stay hidden until Remove brings them to the
        // front.
        product.View.gameObject.SetActive(DeskProducts.Count == 1);
        AddToOrderContent();
        MergeBoard.NotifyChanged();
        FeatureLessons.Current.CheckSpecial(LessonType.Special_DeskClick, transform, null);
    }

    public void AddToOrderContent()
    {
        // Already in the row: only the badge can change, and the pop-in must not replay.
        if (_shown)
        {
            Badge.SetActive(DeskProducts.Count > 1);
            return;
        }
        _shown = true;
        gameObject.SetActive(true);
        Badge.SetActive(DeskProducts.Count > 1);
        // Stops a shrink still running from an earlier emptying, which would fight the pop-in.
        Bg.DOKill();
        Bg.localScale = Vector3.Zero;
        Bg.DOScale(1f, 0.65f).SetEase(Ease.OutBack).OnComplete(Bg, static b => ShapeRefresh.Under(b));
        // After a leading card (the build tip), else first.
        BoardGrid? row = MergeBoard.OrderGrid;
        if (row != null) row.InsertItem(GridItem, row.Count > 0 && row.GridItems[0].StaysFirst ? 1 : 0);
    }

    public void Remove(Item product)
    {
        int at = DeskProducts.IndexOf(product);
        if (at < 0) return;
        DeskProducts.RemoveAt(at);
        if (DeskProducts.Count > 0)
        {
            Item first = DeskProducts[0];
            first.View.gameObject.SetActive(true);
            first.View.BornAnim();
        }
        Num.text = DeskProducts.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Badge.SetActive(DeskProducts.Count > 1);
        // An item that was not the oldest is hidden, so it is shown before it leaves; keeping its
        // world position lets it start from the desk.
        product.View.gameObject.SetActive(true);
        if (MergeBoard.RootTrans) product.View.Trans.SetParent(MergeBoard.RootTrans, true);
        if (DeskProducts.Count == 0 && _shown)
        {
            _shown = false;
            Bg.DOKill();
            // An item may arrive during the 0.35 s shrink and set _shown again; the card must then
            // stay active.
            Bg.DOScale(0f, 0.35f).OnComplete(this, static d => { if (!d._shown) d.gameObject.SetActive(false); });
            MergeBoard.OrderGrid?.RemoveItem(GridItem);
        }
        MergeBoard.NotifyChanged();
    }

    protected override void OnDestroy()
    {
        if (Ins == this) Ins = null;
        Bg?.DOKill();
    }

    public static GameObject Build(RectTransform parent)
    {
        var root = Ui.Child("deskRoot", parent, Vector2.Zero, new Vector2(200, 220));
        var desk = root.AddComponent<DeskContent>();
        desk.GridItem = root.AddComponent<BoardGridCell>();
        // Everything visible hangs under bg, so scaling Bg to zero leaves the root's width of 200,
        // which the row measures, unchanged.
        var bg = Ui.Stretch("bg", root.rectTransform);
        var face = Ui.Gradient(bg, UiPalette.Cream, UiPalette.CreamShade, 34, raycast: true);
        face.outlineWidth = 5;
        face.outlineColor = BoardPalette.Wood;
        face.shadowSoftness = 10;
        face.shadowColor = new Color(0.3f, 0.17f, 0.08f, 0.3f);
        desk.Bg = bg.rectTransform;
        var title = Ui.Child("title", bg.rectTransform, new Vector2(0, 84), new Vector2(180, 40));
        Ui.Rounded(title, 18, BoardPalette.Wood);
        Ui.Label(Ui.Stretch("label", title.rectTransform), "Rewards", 28, Color.white);
        desk.Point = Ui.Child("point", bg.rectTransform, new Vector2(0, -16), new Vector2(124, 124)).rectTransform;
        // On the item's upper corner, below the title, so a long title (large text) never runs into it.
        var badge = Ui.Child("badge", bg.rectTransform, new Vector2(70, 38), new Vector2(52, 52));
        var disc = Ui.Disc(badge, UiPalette.Coral);
        disc.outlineWidth = 4;
        disc.outlineColor = Color.white;
        desk.Num = Ui.Label(Ui.Stretch("num", badge.rectTransform), "0", 30, Color.white);
        desk.Num.resizeTextForBestFit = true;
        desk.Num.resizeTextMinSize = 16;
        desk.Num.resizeTextMaxSize = 30;
        desk.Badge = badge;
        var button = bg.AddComponent<GameButton>();
        button.targetGraphic = face;
        desk.Btn = button;
        return root;
    }
}
