using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Model;
using Game.UI;

namespace Game.Board;

/// <summary>
/// The desk: a card in the order row holding item rewards, oldest first. Only the oldest shows; a
/// badge counts them; each tap puts the oldest on a free tile.
/// </summary>
public class DeskContent : MonoBehaviour
{
    public static DeskContent ins;
    public static bool needTop;

    public readonly List<Product> deskProducts = new();
    public Text num;
    public GameObject badge;
    public Button btn;
    public RectTransform bg;
    public RectTransform point;
    public CustomGridItem gridItem;
    bool _shown;

    /// <summary>Where arriving item rewards land.</summary>
    public Vector3 landingPosition => point ? point.position : Vector3.Zero;

    protected override void Awake()
    {
        ins = this;
        btn.onClick.AddListener(onTap);
        gameObject.SetActive(false);
    }

    void onTap()
    {
        if (deskProducts.Count == 0 || ProductMoveTrigger.hasOneOperation) return;
        Product first = deskProducts[0];
        first.fsmPut.changeStateEnum(ProductPutState.Map);
        if (first.data.pState == ProductPutState.Map) TeacherHooks.finishSpecial(TeacherType.Special_DeskClick);
    }

    public void add(Product product)
    {
        if (deskProducts.Contains(product)) return;
        deskProducts.Add(product);
        num.text = deskProducts.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        RectTransform v = product.view.trans;
        v.DOKill();
        v.SetParent(point, false);
        v.SetAsFirstSibling();
        v.anchoredPosition = Vector2.Zero;
        v.localScale = Vector3.One;
        product.view.gameObject.SetActive(deskProducts.Count == 1);
        addToOrderContent();
        GBattle.notifyChanged();
        TeacherHooks.checkSpecial(TeacherType.Special_DeskClick, transform, null);
    }

    public void addToOrderContent()
    {
        if (_shown)
        {
            badge.SetActive(deskProducts.Count > 1);
            return;
        }
        _shown = true;
        gameObject.SetActive(true);
        badge.SetActive(deskProducts.Count > 1);
        bg.DOKill();
        bg.localScale = Vector3.Zero;
        bg.DOScale(1f, 0.65f).SetEase(Ease.OutBack).OnComplete(bg, static b => ShapeRefresh.under(b));
        GBattle.orderGrid?.insertItem(gridItem, 0);
    }

    public void remove(Product product)
    {
        int at = deskProducts.IndexOf(product);
        if (at < 0) return;
        deskProducts.RemoveAt(at);
        if (deskProducts.Count > 0)
        {
            Product first = deskProducts[0];
            first.view.gameObject.SetActive(true);
            first.view.bornAnim();
        }
        num.text = deskProducts.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        badge.SetActive(deskProducts.Count > 1);
        product.view.gameObject.SetActive(true);
        if (GBattle.rootTrans) product.view.trans.SetParent(GBattle.rootTrans, true);
        if (deskProducts.Count == 0 && _shown)
        {
            _shown = false;
            bg.DOKill();
            bg.DOScale(0f, 0.35f).OnComplete(this, static d => { if (!d._shown) d.gameObject.SetActive(false); });
            GBattle.orderGrid?.removeItem(gridItem);
        }
        GBattle.notifyChanged();
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
        bg?.DOKill();
    }

    public static GameObject build(RectTransform parent)
    {
        var root = Ui.Child("deskRoot", parent, Vector2.Zero, new Vector2(200, 220));
        var desk = root.AddComponent<DeskContent>();
        root.AddComponent<CustomGridItem>();
        desk.gridItem = root.GetComponent<CustomGridItem>();
        var bg = Ui.Stretch("bg", root.rectTransform);
        var face = Ui.Gradient(bg, UiPalette.Cream, UiPalette.CreamShade, 34, raycast: true);
        face.outlineWidth = 5;
        face.outlineColor = BoardPalette.Wood;
        face.shadowSoftness = 10;
        face.shadowColor = new Color(0.3f, 0.17f, 0.08f, 0.3f);
        desk.bg = bg.rectTransform;
        var title = Ui.Child("title", bg.rectTransform, new Vector2(0, 84), new Vector2(180, 40));
        Ui.Rounded(title, 18, BoardPalette.Wood);
        Ui.Label(Ui.Stretch("label", title.rectTransform), "Rewards", 28, Color.white);
        desk.point = Ui.Child("point", bg.rectTransform, new Vector2(0, -16), new Vector2(124, 124)).rectTransform;
        var badge = Ui.Child("badge", bg.rectTransform, new Vector2(78, 90), new Vector2(56, 56));
        var disc = Ui.Disc(badge, UiPalette.Coral);
        disc.outlineWidth = 4;
        disc.outlineColor = Color.white;
        desk.num = Ui.Label(Ui.Stretch("num", badge.rectTransform), "0", 30, Color.white);
        desk.badge = badge;
        var button = bg.AddComponent<MyButton>();
        button.targetGraphic = face;
        desk.btn = button;
        return root;
    }
}
