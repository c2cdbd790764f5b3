using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;
using Game.Config;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Board;

/// <summary>
/// The tooltip of the item under a resting pointer, after <see cref="Delay"/> seconds: name, level and what
/// it merges into ("max level" at the top); for a generator also what it makes and its clock.
/// Any press hides it.
/// </summary>
public class ItemTooltip : MonoBehaviour
{
    public const float Delay = 0.5f;
    public const float Width = 470;

    public static ItemTooltip ins;
    static Product _pending;
    static readonly Action _showPending = showPending;

    public RectTransform panel;
    public Text txt;
    public Product product;
    float _refresh;
    readonly StringBuilder _sb = new(128);

    public bool isShown => panel != null && panel.gameObject.activeSelf;

    protected override void Awake()
    {
        ins = this;
        panel.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    public static void Reset()
    {
        _pending = null;
        ins = null;
    }

    public static void hoverStart(Product p)
    {
        if (ProductMoveTrigger.hasOneOperation || Input.GetMouseButton(0)) return;
        // The bag's items sit in its dialog, above the board's layer where the tooltip is drawn.
        if (p.data.pState == ProductPutState.Bag) return;
        BoardScreens.ensureTooltip();
        _pending = p;
        GSingleton<GTimer>.ins.addDelay(_showPending, Delay, "ItemTooltip");
    }

    public static void hoverEnd(Product p)
    {
        if (_pending == p) cancel();
        if (ins != null && ins.product == p) hide();
    }

    static void cancel()
    {
        _pending = null;
        if (GSingleton<GTimer>.hasInstance) GSingleton<GTimer>.ins.removeDelay(_showPending);
    }

    public static void hide()
    {
        cancel();
        if (ins == null) return;
        ins.product = null;
        ins.panel.gameObject.SetActive(false);
    }

    static void showPending()
    {
        Product p = _pending;
        _pending = null;
        if (p == null || p.isDestroyed || p.IsDestroyed || ins == null || ProductMoveTrigger.hasOneOperation) return;
        if (!p.view.gameObject.activeInHierarchy) return;
        ins.show(p);
    }

    public void show(Product p)
    {
        product = p;
        panel.gameObject.SetActive(true);
        panel.SetAsLastSibling();
        transform.SetAsLastSibling();
        txt.text = describe(p, _sb);
        fitHeight();
        place(p);
        _refresh = 1f;
    }

    // Tall enough for the wrapped text at its full size.
    void fitHeight()
    {
        panel.sizeDelta = new Vector2(Width, 1000);
        panel.sizeDelta = new Vector2(Width, txt.preferredHeight + 30);
    }

    // Above the item, or below it near the top; kept inside the board's width.
    void place(Product p)
    {
        RectTransform parent = transform.parent as RectTransform;
        if (parent == null) return;
        Vector3 world = p.view.trans.position;
        Vector3 local = parent.InverseTransformPoint(world);
        float half = MapManager.CellSize * 0.5f;
        float h = panel.sizeDelta.Y;
        float y = local.Y + half + h * 0.5f + 6;
        if (y + h * 0.5f > 560) y = local.Y - half - h * 0.5f - 6;
        float x = Math.Clamp(local.X, -520 + Width * 0.5f, 520 - Width * 0.5f);
        panel.anchoredPosition = new Vector2(x, y);
    }

    protected override void Update()
    {
        // A press is never a hover: a pending tooltip waits for the next rest.
        if (Input.GetMouseButton(0) && _pending != null) cancel();
        if (product == null) return;
        if (product.isDestroyed || product.IsDestroyed || Input.GetMouseButtonDown(0) || ProductMoveTrigger.hasOneOperation)
        {
            hide();
            return;
        }
        // The clock line counts down.
        _refresh -= Time.unscaledDeltaTime;
        if (_refresh > 0 || product.creators == null) return;
        _refresh = 1f;
        txt.text = describe(product, _sb);
    }

    public static string describe(Product p, StringBuilder sb)
    {
        sb.Clear();
        cfbt_product cfg = p.cfg;
        if (p.data.state == ProductState.Box)
        {
            sb.Append(GWord.carton).Append('\n');
            sb.Append(p.data.unlockLv > 0 ? GWord.cartonLevelDesc + p.data.unlockLv.ToString(CultureInfo.InvariantCulture) : GWord.cartonDesc);
            return sb.ToString();
        }
        sb.Append(cfg.name).Append('\n');
        sb.Append("Level ").Append(cfg.level.ToString(CultureInfo.InvariantCulture)).Append(" · ");
        int next = BattleUtils.getMergeId(cfg);
        if (next > 0 && DataCfg.cfbt_products.TryGetValue(next, out cfbt_product nextCfg)) sb.Append("merges into ").Append(nextCfg.name);
        else sb.Append("max level");
        if (p.creators == null || p.creators.Length == 0) return sb.ToString();
        sb.Append("\nMakes: ");
        int before = sb.Length;
        var seen = new HashSet<int>();
        foreach (ProductCreator pc in p.creators)
        {
            if (pc?.cfg == null) continue;
            int[] ids = BattleUtils.getCreatorIds(pc.cfg);
            if (ids == null) continue;
            foreach (int id in ids)
            {
                if (!seen.Add(id) || !DataCfg.cfbt_products.TryGetValue(id, out cfbt_product made)) continue;
                if (sb.Length > before) sb.Append(", ");
                sb.Append(made.name);
            }
        }
        sb.Append('\n').Append(clockLine(p));
        return sb.ToString();
    }

    static string clockLine(Product p)
    {
        if (p.isBoxLock()) return "Locked: tap Unlock below";
        int left = (int)MathF.Ceiling(p.getRemainTime());
        if (left <= 0) return "Ready";
        ProductCreator first = p.creators[0];
        string what = first != null && first.data.isUnlocking ? "Unlocks in " : "Refills in ";
        return what + GSingleton<GTimeCycle>.ins.GetFormatTime(left, true);
    }

    [Template("Battle/ItemTooltip")]
    static GameObject Build()
    {
        var root = Ui.Stretch("ItemTooltip", null);
        var tip = root.AddComponent<ItemTooltip>();
        var panel = Ui.Child("panel", root.rectTransform, Vector2.Zero, new Vector2(Width, 120));
        var face = Ui.Rounded(panel, 24, new Color(0.22f, 0.13f, 0.07f, 0.93f));
        face.outlineWidth = 3;
        face.outlineColor = new Color(1f, 0.86f, 0.5f, 0.9f);
        var txt = Ui.Label(Ui.Stretch("txt", panel.rectTransform), "", 36, Color.white);
        txt.rectTransform.offsetMin = new Vector2(18, 12);
        txt.rectTransform.offsetMax = new Vector2(-18, -12);
        txt.horizontalOverflow = HorizontalWrapMode.Wrap;
        tip.panel = panel.rectTransform;
        tip.txt = txt;
        return root;
    }
}
