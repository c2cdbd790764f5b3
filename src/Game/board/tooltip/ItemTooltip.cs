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

    public static ItemTooltip Ins;
    static Item _pending;
    static readonly Action _showPending = ShowPending;

    public RectTransform Panel;
    public Text Txt;
    public Item Product;
    float _refresh;
    readonly StringBuilder _sb = new(128);

    public bool IsShown => Panel != null && Panel.gameObject.activeSelf;

    protected override void Awake()
    {
        Ins = this;
        Panel.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Ins == this) Ins = null;
    }

    public static void Reset()
    {
        _pending = null;
        Ins = null;
    }

    public static void HoverStart(Item p)
    {
        if (ItemDropTrigger.HasOneOperation || Input.GetMouseButton(0)) return;
        // The bag's items sit in its dialog, above the board's layer where the tooltip is drawn.
        if (p.Data.PState == ItemPlace.Bag) return;
        BoardScreens.EnsureTooltip();
        _pending = p;
        Singleton<GameTimer>.Ins.AddDelay(_showPending, Delay, "ItemTooltip");
    }

    public static void HoverEnd(Item p)
    {
        if (_pending == p) Cancel();
        if (Ins != null && Ins.Product == p) Hide();
    }

    static void Cancel()
    {
        _pending = null;
        if (Singleton<GameTimer>.HasInstance) Singleton<GameTimer>.Ins.RemoveDelay(_showPending);
    }

    public static void Hide()
    {
        Cancel();
        if (Ins == null) return;
        Ins.Product = null;
        Ins.Panel.gameObject.SetActive(false);
    }

    static void ShowPending()
    {
        Item p = _pending;
        _pending = null;
        if (p == null || p.IsRemoved || p.IsDestroyed || Ins == null || ItemDropTrigger.HasOneOperation) return;
        if (!p.View.gameObject.activeInHierarchy) return;
        Ins.Show(p);
    }

    public void Show(Item p)
    {
        Product = p;
        Panel.gameObject.SetActive(true);
        Panel.SetAsLastSibling();
        transform.SetAsLastSibling();
        Txt.text = Describe(p, _sb);
        FitHeight();
        Place(p);
        _refresh = 1f;
    }

    // Tall enough for the wrapped text at its full size.
    void FitHeight()
    {
        Panel.sizeDelta = new Vector2(Width, 1000);
        Panel.sizeDelta = new Vector2(Width, Txt.preferredHeight + 30);
    }

    // Above the item, or below it near the top; kept inside the board's width.
    void Place(Item p)
    {
        RectTransform parent = transform.parent as RectTransform;
        if (parent == null) return;
        Vector3 world = p.View.Trans.position;
        Vector3 local = parent.InverseTransformPoint(world);
        float half = BoardMap.CellSize * 0.5f;
        float h = Panel.sizeDelta.Y;
        float y = local.Y + half + h * 0.5f + 6;
        if (y + h * 0.5f > 560) y = local.Y - half - h * 0.5f - 6;
        float x = Math.Clamp(local.X, -520 + Width * 0.5f, 520 - Width * 0.5f);
        Panel.anchoredPosition = new Vector2(x, y);
    }

    protected override void Update()
    {
        // A press is never a hover: a pending tooltip waits for the next rest.
        if (Input.GetMouseButton(0) && _pending != null) Cancel();
        if (Product == null) return;
        if (Product.IsRemoved || Product.IsDestroyed || Input.GetMouseButtonDown(0) || ItemDropTrigger.HasOneOperation)
        {
            Hide();
            return;
        }
        // The clock line counts down.
        _refresh -= Time.unscaledDeltaTime;
        if (_refresh > 0 || Product.Creators == null) return;
        _refresh = 1f;
        Txt.text = Describe(Product, _sb);
    }

    public static string Describe(Item p, StringBuilder sb)
    {
        sb.Clear();
        ItemRow cfg = p.Cfg;
        if (p.Data.State == ItemState.Box)
        {
            sb.Append(Words.Carton).Append('\n');
            sb.Append(p.Data.UnlockLv > 0 ? Words.CartonLevelDesc + p.Data.UnlockLv.ToString(CultureInfo.InvariantCulture) : Words.CartonDesc);
            return sb.ToString();
        }
        sb.Append(cfg.Name).Append('\n');
        sb.Append("Level ").Append(cfg.Level.ToString(CultureInfo.InvariantCulture)).Append(" · ");
        int next = BoardRules.GetMergeId(cfg);
        if (next > 0 && Tables.Items.TryGetValue(next, out ItemRow nextCfg)) sb.Append("merges into ").Append(nextCfg.Name);
        else sb.Append("max level");
        if (p.Creators == null || p.Creators.Length == 0) return sb.ToString();
        sb.Append("\nMakes: ");
        int before = sb.Length;
        var seen = new HashSet<int>();
        foreach (Generator pc in p.Creators)
        {
            if (pc?.Cfg == null) continue;
            int[] ids = BoardRules.GetCreatorIds(pc.Cfg);
            if (ids == null) continue;
            foreach (int id in ids)
            {
                if (!seen.Add(id) || !Tables.Items.TryGetValue(id, out ItemRow made)) continue;
                if (sb.Length > before) sb.Append(", ");
                sb.Append(made.Name);
            }
        }
        sb.Append('\n').Append(ClockLine(p));
        return sb.ToString();
    }

    static string ClockLine(Item p)
    {
        if (p.IsBoxLock()) return "Locked: tap Unlock below";
        int left = (int)MathF.Ceiling(p.GetRemainTime());
        if (left <= 0) return "Ready";
        Generator first = p.Creators[0];
        string what = first != null && first.Data.IsUnlocking ? "Unlocks in " : "Refills in ";
        return what + Singleton<DayCycle>.Ins.GetFormatTime(left, true);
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
        tip.Panel = panel.rectTransform;
        tip.Txt = txt;
        return root;
    }
}
