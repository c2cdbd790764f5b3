using System.Globalization;
using Engine.Assets;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.Ads;
using Game.Audio;
using Game.Board;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Orders;

/// <summary>
/// One customer card: the customer, the asked items with a tick for each lying open on the board, the
/// pay, and the hand-over button (or the advert / gems button of a special order).
/// </summary>
public partial class Order : MonoBehaviour
{
    public static readonly Vector3 ScaleV2 = new(0.5f, 0.5f, 1);
    public const float CardWidth = 300;
    public const float CardHeight = 230;
    public const float SlotSize = 72, SlotGap = 10;
    public static readonly Vector2 RolePos = new(-100, 64);

    /// <summary>Slot <paramref name="i"/> of <paramref name="count"/> shown: the row is centred under the pay.</summary>
    public static Vector2 SlotPos(int i, int count)
    {
        count = Math.Max(count, 1);
        float step = SlotSize + SlotGap;
        return new Vector2((i - (count - 1) / 2f) * step, -18);
    }

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Image Role = null!;
    public List<RectTransform> Items = new();
    public Text Gold = null!, RewardItem = null!;
    public Image RewardIcon = null!;
    public RectTransform GoldPos = null!, Content = null!;
    public Button GoBtn = null!, GoTestBtn = null!, AdBtn = null!, BuyBtn = null!;
    public Text BuyPrice = null!;
    public OrderLeave OrderLeave = null!;
    public BoardGridCell GridItem = null!;

    public OrderData Data = null!;
    public bool CanSubmit;
    public bool IsFinishing;
    public bool IsClosing;
    public int PriceGem;
    public readonly Dictionary<int, List<Vector3>> OrderProductPos = new();
    readonly Dictionary<int, int> productIdCount = new();
    readonly List<int> drawnState = new();

    /// <summary>Makes the card of <paramref name="data"/> and adds it to the order row.</summary>
    public static Order? Create(OrderData data, BoardGrid row)
    {
        var template = Resources.Load<Template>("Battle/Order");
        if (template == null || row == null) return null;
        GameObject? go = template.Instantiate(row.Content);
        if (go == null) return null;
        go.name = "Order" + data.Id;
        var card = go.Part<Order>();
        card.Data = data;
        row.AddItem(card.GridItem);
        card.transform.localScale = Vector3.Zero;
        card.transform.DOScale(1f, 0.35f).SetEase(Ease.OutBack);
        card.Init(data);
        return card;
    }

    public void Init(OrderData d)
    {
        Data = d;
        IsFinishing = false;
        OrderLeave.Init(this);
        SetReward();
        if (d.Type == OrderType.Product) SetOrdinalry();
        else
        {
            SetSpecial();
            Records.User.OnChangeItemAdd(RefreshBtnState);
        }
        Refresh();
    }

    /// <summary>"+150", or "+1.5k" above 1000.</summary>
    public static string GoldText(int value) =>
        "+" + (value > 1000 ? (value / 1000f).ToString("f1", System.Globalization.CultureInfo.InvariantCulture) + "k" : value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void SetReward()
    {
        Gold.gameObject.SetActive(Data.Type != OrderType.Gems);
        Gold.text = GoldText(Data.RewardGold);
        Role.sprite = ResourcePaths.GetRoleHead(Data.RoleId);
        bool hasItem = Data.RewardProduct > 0;
        RewardItem.gameObject.SetActive(hasItem);
        if (!hasItem) return;
        RewardItem.text = "+" + Data.RewardProductCount;
        RewardIcon.sprite = ResourcePaths.GetProductIcon(Data.RewardProduct);
    }

    public void SetOrdinalry()
    {
        AdBtn.gameObject.SetActive(false);
        BuyBtn.gameObject.SetActive(false);
        GoTestBtn.gameObject.SetActive(false);
        GoBtn.onClick.RemoveAllListeners();
        GoBtn.onClick.AddListener(Submit);
        for (int i = 0; i < Items.Count; i++)
        {
            int at = i;
            var b = Items[i].GetComponent<Button>();
            b?.onClick.AddListener(() => { if (at < Data.Products.Length) MergeInfo.Open(Data.Products[at]); });
        }
    }

    public void SetSpecial()
    {
        GoBtn.gameObject.SetActive(false);
        GoTestBtn.gameObject.SetActive(false);
        AdBtn.gameObject.SetActive(Data.Type == OrderType.Ad);
        BuyBtn.gameObject.SetActive(Data.Type == OrderType.Gems);
        // A special card shows what it gives in place of what it asks.
        if (Data.Type == OrderType.Gems && Data.RewardProduct > 0)
        {
            Items[0].gameObject.SetActive(true);
            Items[0].Part("icon").Part<Image>().sprite = ResourcePaths.GetProductIcon(Data.RewardProduct);
        }
        if (Data.Type == OrderType.Ad)
        {
            AdBtn.onClick.RemoveAllListeners();
            AdBtn.onClick.AddListener(() =>
            {
                AdBtn.interactable = false;
                OrderHandOver.WatchAdvert(this, (paid, word) =>
                {
                    if (paid) SubmitFinish();
                    else AdBtn.interactable = true;
                    if (word == AdManager.WordClose) WordFly.Create(AdManager.ClosedEarlyText, WordFly.Color2, WordFly.Color22, AdBtn.transform.position);
                });
            });
        }
        else
        {
            PriceGem = Economy.LevelRules.GetBuyProductGems(Data.RewardProduct);
            BuyPrice.text = PriceGem.ToString(CultureInfo.CurrentCulture);
            BuyBtn.interactable = Records.User.GetItem(Goods.Gems) >= PriceGem;
            BuyBtn.onClick.RemoveAllListeners();
            BuyBtn.onClick.AddListener(() =>
            {
                if (IsFinishing) return;
                if (OrderHandOver.Buy(Data, PriceGem)) SubmitFinish();
            });
        }
    }

    public void RefreshBtnState(Goods type, int total, int delta)
    {
        if (type == Goods.Gems && BuyBtn) BuyBtn.interactable = total >= PriceGem;
    }

    /// <summary>Ticks each slot whose item lies open on the board; the hand-over shows once all do.</summary>
    public void Refresh()
    {
        if (IsFinishing || Data == null) return;
        OrderLeave.RefreshOpenBtn();
        var mgr = OrderManager.Ins;
        CanSubmit = true;
        productIdCount.Clear();
        while (drawnState.Count < Items.Count) drawnState.Add(-1);
        int shownCount = Data.Type == OrderType.Product ? Math.Min(Data.Products.Length, Items.Count) : 1;
        for (int i = 0; i < Items.Count; i++)
        {
            bool shown = i < Data.Products.Length;
            if (Data.Type != OrderType.Product) shown = i == 0 && Data.Type == OrderType.Gems;
            Items[i].gameObject.SetActive(shown);
            if (shown) Items[i].anchoredPosition = SlotPos(i, shownCount);
            if (!shown || Data.Type != OrderType.Product) continue;
            int id = Data.Products[i];
            productIdCount.TryGetValue(id, out int k);
            productIdCount[id] = k + 1;
            bool ok = mgr != null && mgr.HasOrderProducts(id, k);
            if (!ok) CanSubmit = false;
            int state = ok ? 1 : 0;
            if (drawnState[i] == state) continue;
            drawnState[i] = state;
            Items[i].Part("icon").Part<Image>().sprite = ResourcePaths.GetProductIcon(id);
            Items[i].Part("has1").gameObject.SetActive(ok);
        }
        if (Data.Type == OrderType.Product) GoBtn.gameObject.SetActive(CanSubmit);
        if (Data.Type == OrderType.Product && CanSubmit) FeatureLessons.Current.CheckSpecial(LessonType.Special_OrderFinish, GoBtn.transform, null);
    }

    /// <summary>The item slots' positions by product id, left to right.</summary>
    public Dictionary<int, List<Vector3>> SlotPositions()
    {
        OrderProductPos.Clear();
        for (int i = 0; i < Data.Products.Length && i < Items.Count; i++)
        {
            if (!OrderProductPos.TryGetValue(Data.Products[i], out var list)) OrderProductPos[Data.Products[i]] = list = new List<Vector3>();
            list.Add(Items[i].position);
        }
        return OrderProductPos;
    }

    /// <summary>The hand-over button: the items and the pay go as <see cref="OrderHandOver.HandOver"/> says, then the send-off.</summary>
    public void Submit()
    {
        if (IsFinishing || !CanSubmit) return;
        IsFinishing = true;
        GoBtn.gameObject.SetActive(false);
        FeatureLessons.Current.FinishSpecial(LessonType.Special_OrderFinish);
        OrderHandOver.HandOver(Data, SlotPositions(), () =>
        {
            if (this) SubmitFinish();
        });
    }

    /// <summary>The card's send-off: the slots shrink, the pay flies to the counters, the card leaves.</summary>
    public void SubmitFinish()
    {
        IsFinishing = true;
        foreach (RectTransform slot in Items) slot.DOScale(0f, 0.3f);
        if (Data.Type == OrderType.Product) OrderLeave.Close();
        Gold.gameObject.SetActive(false);
        OrderManager.Ins?.OrderSubmit(Data);
        RewardItem.gameObject.SetActive(false);
        OrderHandOver.ShowPay(Data, GoldPos.position, RewardIcon.transform.position);
        AudioManager.PlaySound(SoundType.SFX_Quest_Received);
        Singleton<GameTimer>.Ins.AddDelay(Close, Data.RewardGold > 0 ? 0.35f : 0f, "order close");
    }

    /// <summary>The customer goes without pay (dismissed, or the order cannot be made).</summary>
    public void Leave()
    {
        if (IsClosing) return;
        OrderHandOver.Leave(Data);
        OrderManager.Ins?.OrderSubmit(Data);
        Close();
    }

    public void Close()
    {
        if (IsClosing || !this) return;
        IsClosing = true;
        Records.User?.OnChangeItemRemove(RefreshBtnState);
        // The other cards slide along while this one shrinks.
        OrderManager.Ins?.Row?.RemoveItem(GridItem);
        transform.DOKill();
        transform.DOScale(0f, 0.35f).OnComplete(() =>
        {
            Destroy(gameObject);
            OrderManager.Ins?.OrderRefresh();
        });
    }

    bool _held, _wasGuiding;

    /// <summary>
    /// A lesson on screen dims everything but its targets: a Serve it does not point at cannot be pressed,
    /// so it shows grey until the lesson is over; then the card asks for its own lesson again.
    /// </summary>
    protected override void Update()
    {
        if (Data == null || Data.Type != OrderType.Product || IsFinishing || !GoBtn) return;
        bool held = MergeBoard.Lessons.CurrentLessonId is int id && !IsServeLesson(id);
        if (held != _held)
        {
            _held = held;
            GoBtn.interactable = !held;
        }
        bool guiding = MergeBoard.Lessons.IsGuiding;
        if (_wasGuiding && !guiding && CanSubmit && GoBtn.gameObject.activeSelf)
            FeatureLessons.Current.CheckSpecial(LessonType.Special_OrderFinish, GoBtn.transform, null);
        _wasGuiding = guiding;
    }

    static bool IsServeLesson(int lessonId) =>
        Tables.Lessons.TryGetValue(lessonId, out LessonRow? row) && row.Type == (int)LessonType.Special_OrderFinish;

    protected override void OnDestroy() => Records.User?.OnChangeItemRemove(RefreshBtnState);
}
