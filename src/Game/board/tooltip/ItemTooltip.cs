using System.Globalization;
using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.EventSystems;
using Engine.UI;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Board;

/// <summary>
/// The tooltip of the item under a resting pointer: name, level and what it merges into ("max level" at
/// the top, "?" while that item is undiscovered, as in the merge info); for a generator also what it makes and its clock.
/// It is a hover help, so it never pops up after a tap or a drop: the pointer must have moved onto the
/// item after the last press, rested there <see cref="Delay"/> seconds, and the last press must be
/// <see cref="QuietAfterPress"/> seconds old. Any press or carried item hides it.
/// </summary>
public class ItemTooltip : MonoBehaviour
{
    public const float Delay = 0.5f;
    public const float QuietAfterPress = 1f;
    /// <summary>Screen pixels the pointer must travel after a press before a hover counts again.</summary>
    public const float ArmDistance = 8f;
    public const float Width = 470;

    /// <summary>Wider with a larger text size, as far as the board is wide.</summary>
    static float ShownWidth => Math.Min(Width * GrowWithText.Factor(), 1000);

    public static ItemTooltip? Ins { get => GameServices.Get<ItemTooltip>(); set => GameServices.Set(value); }

    // The pointer, followed every frame from the scheduler (the tooltip itself may not exist yet).
    static Item? _hovered;
    static bool _hoverArmed;
    static bool _armed = true;
    static Vector3 _pressAt, _lastPos;
    static float _clock, _lastPress = -1000f, _restSince;
    static GameTimer? _watchedBy;

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public RectTransform Panel = null!;
    public Text Txt = null!;
    public Item? Product;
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

    [GameReset]
    public static void Reset()
    {
        ResetPointer();
        _watchedBy = null;
        Ins = null;
    }

    /// <summary>Follows the pointer from the process-wide scheduler of this boot (each board item asks; once per boot is enough).</summary>
    public static void Watch()
    {
        GameTimer timer = Singleton<GameTimer>.Ins;
        if (ReferenceEquals(timer, _watchedBy)) return;
        _watchedBy = timer;
        ResetPointer();
        timer.AddUpdate(TrackPointer, "tooltip pointer");
    }

    /// <summary>A new boot: no hover, no press remembered.</summary>
    public static void ResetPointer()
    {
        _hovered = null;
        _hoverArmed = false;
        _armed = true;
        _clock = 0;
        _lastPress = -1000f;
        _restSince = 0;
        _pressAt = _lastPos = Vector3.Zero;
    }

    /// <summary>The pointer came onto an item; it counts as a hover only when it moved there after the last press.</summary>
    public static void HoverStart(Item p)
    {
        // The bag's items sit in its dialog, above the board's layer where the tooltip is drawn.
        if (p.Data.PState == ItemPlace.Bag) return;
        _hovered = p;
        // The pointer's events may come before this frame's look at the pointer.
        if (!_armed && Vector3.Distance(Input.mousePosition, _pressAt) >= ArmDistance) _armed = true;
        _hoverArmed = _armed && !Input.GetMouseButton(0) && !ItemDropTrigger.HasOneOperation;
        _restSince = _clock;
    }

    public static void HoverEnd(Item p)
    {
        if (_hovered == p)
        {
            _hovered = null;
            _hoverArmed = false;
        }
        if (Ins != null && Ins.Product == p) Hide();
    }

    public static void Hide()
    {
        if (Ins == null) return;
        Ins.Product = null;
        Ins.Panel.gameObject.SetActive(false);
    }

    /// <summary>Every frame: presses and carrying disarm the hover, movement re-arms it, a rest shows the tooltip.</summary>
    public static void TrackPointer()
    {
        _clock += Time.unscaledDeltaTime;
        Vector3 pos = Input.mousePosition;
        if (Input.GetMouseButton(0) || ItemDropTrigger.HasOneOperation)
        {
            _lastPress = _clock;
            _pressAt = pos;
            _armed = _hoverArmed = false;
            if (Ins != null && Ins.Product != null) Hide();
            return;
        }
        if (Vector3.Distance(pos, _lastPos) > 1.5f)
        {
            _lastPos = pos;
            _restSince = _clock;
        }
        if (!_armed && Vector3.Distance(pos, _pressAt) >= ArmDistance) _armed = true;
        Item? p = _hovered;
        if (p == null || !_hoverArmed || (Ins != null && Ins.Product == p)) return;
        if (_clock - _restSince < Delay || _clock - _lastPress < QuietAfterPress) return;
        if (p.IsRemoved || p.IsDestroyed || !p.View || !p.View.gameObject.activeInHierarchy) return;
        BoardScreens.EnsureTooltip();
        Ins?.Show(p);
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
        float w = ShownWidth;
        Panel.sizeDelta = new Vector2(w, 1000);
        Panel.sizeDelta = new Vector2(w, Txt.preferredHeight + 30);
    }

    // Above the item, or below it near the top; kept inside the board's width.
    void Place(Item p)
    {
        RectTransform? parent = transform.parent as RectTransform;
        if (parent == null) return;
        Vector3 world = p.View.Trans.position;
        Vector3 local = parent.InverseTransformPoint(world);
        float half = BoardMap.CellSize * 0.5f;
        float h = Panel.sizeDelta.Y;
        float y = local.Y + half + h * 0.5f + 6;
        if (y + h * 0.5f > 560) y = local.Y - half - h * 0.5f - 6;
        float w = ShownWidth;
        float x = Math.Clamp(local.X, -520 + w * 0.5f, 520 - w * 0.5f);
        Panel.anchoredPosition = new Vector2(x, y);
    }

    protected override void Update()
    {
        if (Product == null) return;
        if (Product.IsRemoved || Product.IsDestroyed)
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
        int next = BoardMerge.GetMergeId(cfg);
        if (next > 0 && Tables.Items.TryGetValue(next, out ItemRow? nextCfg)) sb.Append("merges into ").Append(NameIfFound(nextCfg));
        else sb.Append("max level");
        if (p.Creators == null || p.Creators.Length == 0) return sb.ToString();
        sb.Append("\nMakes: ");
        int before = sb.Length;
        var seen = new HashSet<int>();
        foreach (Generator pc in p.Creators)
        {
            if (pc?.Cfg == null) continue;
            int[]? ids = BoardRules.GetCreatorIds(pc.Cfg);
            if (ids == null) continue;
            foreach (int id in ids)
            {
                if (!seen.Add(id) || !Tables.Items.TryGetValue(id, out ItemRow? made)) continue;
                // Named as the merge info shows them: what a generator makes is never hidden.
                if (sb.Length > before) sb.Append(", ");
                sb.Append(made.Name);
            }
        }
        sb.Append('\n').Append(ClockLine(p));
        return sb.ToString();
    }

    /// <summary>An item the player has not made yet stays a "?", as in the merge info and the chart.</summary>
    static string NameIfFound(ItemRow row) => Records.Battle == null || Records.Battle.IsUnlockProduct(row.Id) ? row.Name : "?";

    static string ClockLine(Item p)
    {
        if (p.IsBoxLock()) return "Locked: tap Unlock below";
        int left = (int)MathF.Ceiling(p.GetRemainTime());
        if (left <= 0) return "Ready";
        Generator? first = p.Creators is { Length: > 0 } ? p.Creators[0] : null;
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
