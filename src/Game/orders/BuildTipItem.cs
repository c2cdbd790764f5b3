using Engine.Assets;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.Board;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Orders;

/// <summary>What the build tip needs from the restoration above: the price of the cheapest open step, and the way to it.</summary>
public interface IRestorationInvite
{
    /// <summary>Gold the cheapest step open now costs; int.MaxValue when there is none.</summary>
    int CheapestStepCost { get; }

    /// <summary>Leaves the board for the home screen with the site's task list open.</summary>
    void OpenTasks();
}

public sealed class NoRestorationInvite : IRestorationInvite
{
    public static readonly NoRestorationInvite Instance = new();
    public int CheapestStepCost => int.MaxValue;
    public void OpenTasks() { }
}

/// <summary>
/// The build tip: the first card of the order row while the gold pays the cheapest open restoration
/// step, an invitation to go home and build. A tap leaves the board with the task list open. It follows
/// the gold, and while it shows the row keeps its cards (no order is taken away under it).
/// </summary>
public class BuildTipItem : MonoBehaviour
{
    public const float Width = 200, Height = 220;

    public static BuildTipItem? Ins;
    /// <summary>The card is in the row now.</summary>
    public static bool IsShow;
    public static IRestorationInvite Invite = NoRestorationInvite.Instance;

    // Fields left at null! are wired by the template builder before use.
    public GameButton Btn = null!;
    public RectTransform Bg = null!;
    public Text CostTxt = null!;
    public BoardGridCell GridItem = null!;
    Action<Goods, int, int>? _onItem;

    [GameReset]
    public static void Reset()
    {
        Ins = null;
        IsShow = false;
        Invite = NoRestorationInvite.Instance;
    }

    /// <summary>The card of the board's order row, made once per board.</summary>
    public static BuildTipItem? Ensure(BoardGrid? row)
    {
        if (Ins && !Ins!.IsDestroyed) return Ins;
        if (row == null) return null;
        var template = Resources.Load<Template>("Battle/BuildTip");
        if (template == null) return null;
        GameObject? go = template.Instantiate(row.Content);
        if (go == null) return null;
        go.name = "BuildTip";
        return go.GetComponent<BuildTipItem>();
    }

    protected override void Awake()
    {
        Ins = this;
        IsShow = false;
        gameObject.SetActive(false);
        Btn.onClick.AddListener(OnTap);
        _onItem = OnItemChanged;
        Records.User?.OnChangeItemAdd(_onItem);
        // Once the row has its cards: look at the gold, then let the row refresh.
        Tweens.Delay(1f, this, static t =>
        {
            t.Evaluate();
            OrderManager.Ins?.OrderRefresh();
        });
    }

    void OnTap()
    {
        if (ItemDropTrigger.HasOneOperation) return;
        Invite.OpenTasks();
    }

    public void OnItemChanged(Goods type, int all, int changed)
    {
        if (type == Goods.Gold) Evaluate();
    }

    /// <summary>Shown exactly while the gold pays the cheapest step open now.</summary>
    public void Evaluate()
    {
        int cost = Invite.CheapestStepCost;
        bool can = cost != int.MaxValue && cost > 0 && (Records.User?.GetItem(Goods.Gold) ?? 0) >= cost;
        if (can)
        {
            CostTxt.text = cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Show();
        }
        else Hide();
    }

    public void Show()
    {
        if (IsShow) return;
        IsShow = true;
        gameObject.SetActive(true);
        Btn.LockScaleAnim = false;
        Bg.DOKill();
        Bg.localScale = Vector3.Zero;
        Bg.DOScale(1f, 0.65f).SetEase(Ease.OutBack);
        MergeBoard.OrderGrid?.InsertItem(GridItem, 0);
    }

    public void Hide()
    {
        if (!IsShow) return;
        IsShow = false;
        OrderManager.Ins?.OrderRefresh();
        Btn.LockScaleAnim = true;
        Bg.DOKill();
        Bg.DOScale(0f, 0.35f).OnComplete(this, static t => { if (!IsShow) t.gameObject.SetActive(false); });
        MergeBoard.OrderGrid?.RemoveItem(GridItem);
    }

    protected override void OnDestroy()
    {
        if (Ins == this)
        {
            Ins = null;
            IsShow = false;
        }
        Bg?.DOKill();
        if (_onItem != null) Records.User?.OnChangeItemRemove(_onItem);
    }

    [Template("Battle/BuildTip")]
    static GameObject Build()
    {
        var root = Ui.Child("BuildTip", null, Vector2.Zero, new Vector2(Width, Height));
        var tip = root.AddComponent<BuildTipItem>();
        tip.GridItem = root.AddComponent<BoardGridCell>();
        tip.GridItem.StaysFirst = true;
        var bg = Ui.Stretch("bg", root.rectTransform);
        var face = Ui.Gradient(bg, Color.FromBytes(255, 236, 170), Color.FromBytes(250, 206, 120), 34, raycast: true);
        face.outlineWidth = 5;
        face.outlineColor = UiPalette.Orange;
        face.shadowSoftness = 10;
        face.shadowColor = new Color(0.3f, 0.17f, 0.08f, 0.3f);
        tip.Bg = bg.rectTransform;
        var title = Ui.Child("title", bg.rectTransform, new Vector2(0, 84), new Vector2(180, 40));
        Ui.Rounded(title, 18, UiPalette.Orange);
        Ui.Label(Ui.Stretch("label", title.rectTransform), "Build!", 28, Color.white);
        Ui.Icon(Ui.Child("icon", bg.rectTransform, new Vector2(0, 4), new Vector2(104, 104)), "Textures/Home/site");
        var cost = Ui.Child("cost", bg.rectTransform, new Vector2(0, -76), new Vector2(170, 46));
        Ui.Rounded(cost, 23, new Color(0.3f, 0.17f, 0.08f, 0.8f));
        Ui.Icon(Ui.Child("gold", cost.rectTransform, new Vector2(-58, 0), new Vector2(40, 40)), "Textures/ItemsIcon/Gold");
        tip.CostTxt = Ui.Label(Ui.Child("costTxt", cost.rectTransform, new Vector2(18, 0), new Vector2(110, 46)), "", 30, Color.white);
        tip.CostTxt.resizeTextForBestFit = true;
        tip.CostTxt.resizeTextMinSize = 18;
        tip.CostTxt.resizeTextMaxSize = 30;
        var button = bg.AddComponent<GameButton>();
        button.targetGraphic = face;
        tip.Btn = button;
        return root;
    }
}
