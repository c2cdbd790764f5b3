using Engine;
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
    public static readonly Vector3 scaleV2 = new(0.5f, 0.5f, 1);
    public const float CardWidth = 300;
    public const float CardHeight = 230;

    public Image role;
    public List<RectTransform> items = new();
    public Text gold, rewardItem;
    public Image rewardIcon;
    public RectTransform goldPos, content;
    public Button goBtn, goTestBtn, adBtn, buyBtn;
    public Text buyPrice;
    public OrderLeave orderLeave;
    public CustomGridItem gridItem;

    public OrderData data;
    public bool canSubmit;
    public bool isFinishing;
    public bool isClosing;
    public int priceGem;
    public readonly Dictionary<int, List<Vector3>> orderProductPos = new();
    readonly Dictionary<int, int> productIdCount = new();
    readonly List<int> drawnState = new();

    /// <summary>Makes the card of <paramref name="data"/> and adds it to the order row.</summary>
    public static Order create(OrderData data, CustomGrid row)
    {
        var template = Resources.Load<Template>("Battle/Order");
        if (template == null || row == null) return null;
        GameObject go = template.Instantiate(row.content);
        go.name = "Order" + data.id;
        var card = go.GetComponent<Order>();
        card.data = data;
        row.addItem(card.gridItem);
        card.transform.localScale = Vector3.Zero;
        card.transform.DOScale(1f, 0.35f).SetEase(Ease.OutBack);
        card.init(data);
        return card;
    }

    public void init(OrderData d)
    {
        data = d;
        isFinishing = false;
        orderLeave.init(this);
        setReward();
        if (d.type == OrderType.Product) setOrdinalry();
        else
        {
            setSpecial();
            DB.User.onChangeItemAdd(refreshBtnState);
        }
        refresh();
    }

    /// <summary>"+150", or "+1.5k" above 1000.</summary>
    public static string goldText(int value) =>
        "+" + (value > 1000 ? (value / 1000f).ToString("f1", System.Globalization.CultureInfo.InvariantCulture) + "k" : value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void setReward()
    {
        gold.gameObject.SetActive(data.type != OrderType.Gems);
        gold.text = goldText(data.rewardGold);
        role.sprite = ResManager.GetRoleHead(data.roleId);
        bool hasItem = data.rewardProduct > 0;
        rewardItem.gameObject.SetActive(hasItem);
        if (!hasItem) return;
        rewardItem.text = "+" + data.rewardProductCount;
        rewardIcon.sprite = ResManager.GetProductIcon(data.rewardProduct);
    }

    public void setOrdinalry()
    {
        adBtn.gameObject.SetActive(false);
        buyBtn.gameObject.SetActive(false);
        goTestBtn.gameObject.SetActive(false);
        goBtn.onClick.RemoveAllListeners();
        goBtn.onClick.AddListener(submit);
        for (int i = 0; i < items.Count; i++)
        {
            int at = i;
            var b = items[i].GetComponent<Button>();
            b?.onClick.AddListener(() => { if (at < data.products.Length) EconomyHooks.openMergeInfo(data.products[at]); });
        }
    }

    public void setSpecial()
    {
        goBtn.gameObject.SetActive(false);
        goTestBtn.gameObject.SetActive(false);
        adBtn.gameObject.SetActive(data.type == OrderType.Ad);
        buyBtn.gameObject.SetActive(data.type == OrderType.Gems);
        // A special card shows what it gives in place of what it asks.
        if (data.type == OrderType.Gems && data.rewardProduct > 0)
        {
            items[0].gameObject.SetActive(true);
            items[0].Find("icon").GetComponent<Image>().sprite = ResManager.GetProductIcon(data.rewardProduct);
        }
        if (data.type == OrderType.Ad)
        {
            adBtn.onClick.RemoveAllListeners();
            adBtn.onClick.AddListener(() =>
            {
                adBtn.interactable = false;
                EconomyHooks.showRewardedVideo("FnishOrder", result =>
                {
                    if (!this) return;
                    if (result == "succ" && OrderPay.finish(data)) submitFinish();
                    else adBtn.interactable = true;
                    if (result == AdManager.WordClose) WordFly.create(AdManager.ClosedEarlyText, WordFly.color2, WordFly.color22, adBtn.transform.position);
                });
            });
        }
        else
        {
            priceGem = Economy.BattleUtils.getBuyProductGems(data.rewardProduct);
            buyPrice.text = priceGem.ToString();
            buyBtn.interactable = DB.User.getItem(MyItemType.Gems) >= priceGem;
            buyBtn.onClick.RemoveAllListeners();
            buyBtn.onClick.AddListener(() =>
            {
                if (isFinishing) return;
                if (OrderPay.buy(data, priceGem)) submitFinish();
            });
        }
    }

    public void refreshBtnState(MyItemType type, int total, int delta)
    {
        if (type == MyItemType.Gems && buyBtn) buyBtn.interactable = total >= priceGem;
    }

    /// <summary>Ticks each slot whose item lies open on the board; the hand-over shows once all do.</summary>
    public void refresh()
    {
        if (isFinishing || data == null) return;
        orderLeave.refreshOpenBtn();
        var mgr = OrderManager.ins;
        canSubmit = true;
        productIdCount.Clear();
        while (drawnState.Count < items.Count) drawnState.Add(-1);
        for (int i = 0; i < items.Count; i++)
        {
            bool shown = i < data.products.Length;
            if (data.type != OrderType.Product) shown = i == 0 && data.type == OrderType.Gems;
            items[i].gameObject.SetActive(shown);
            if (!shown || data.type != OrderType.Product) continue;
            int id = data.products[i];
            productIdCount.TryGetValue(id, out int k);
            productIdCount[id] = k + 1;
            bool ok = mgr != null && mgr.hasOrderProducts(id, k);
            if (!ok) canSubmit = false;
            int state = ok ? 1 : 0;
            if (drawnState[i] == state) continue;
            drawnState[i] = state;
            items[i].Find("icon").GetComponent<Image>().sprite = ResManager.GetProductIcon(id);
            items[i].Find("has1").gameObject.SetActive(ok);
        }
        if (data.type == OrderType.Product) goBtn.gameObject.SetActive(canSubmit);
        if (data.type == OrderType.Product && canSubmit) TeacherHooks.checkSpecial(TeacherType.Special_OrderFinish, goBtn.transform, null);
    }

    /// <summary>The item slots' positions by product id, left to right.</summary>
    public Dictionary<int, List<Vector3>> slotPositions()
    {
        orderProductPos.Clear();
        for (int i = 0; i < data.products.Length && i < items.Count; i++)
        {
            if (!orderProductPos.TryGetValue(data.products[i], out var list)) orderProductPos[data.products[i]] = list = new List<Vector3>();
            list.Add(items[i].position);
        }
        return orderProductPos;
    }

    /// <summary>
    /// Hands the items over: they leave the board, and the order is finished and paid in the same write
    /// as the board's save, so a kill never keeps the pay without the items gone, nor the reverse.
    /// </summary>
    public void submit()
    {
        if (isFinishing || !canSubmit) return;
        isFinishing = true;
        goBtn.gameObject.SetActive(false);
        TeacherHooks.finishSpecial(TeacherType.Special_OrderFinish);
        var asked = new List<int>(data.products);
        bool paid = false, moved = false;
        // The items are off the board's records once this returns; their flight ends later.
        OrderHooks.removeOrderProducts(asked, slotPositions(), () =>
        {
            moved = true;
            if (paid && this) submitFinish();
        });
        OrderPay.finish(data, () => OrderHooks.saveBoardNow());
        paid = true;
        if (moved) submitFinish();
        onOrderCompleted?.Invoke(data);
    }

    /// <summary>The card's send-off: the slots shrink, the pay flies to the counters, the card leaves.</summary>
    public void submitFinish()
    {
        isFinishing = true;
        foreach (RectTransform slot in items) slot.DOScale(0f, 0.3f);
        if (data.type == OrderType.Product) orderLeave.close();
        gold.gameObject.SetActive(false);
        OrderManager.ins?.orderSubmit(data);
        if (data.rewardGold > 0) EconomyHooks.showItemFly(MyItemType.Gold, data.rewardGold, goldPos.position);
        rewardItem.gameObject.SetActive(false);
        if (data.rewardProduct > 0 && data.rewardProductCount > 0)
            EconomyHooks.showProductFly(data.rewardProduct, data.rewardProductCount, rewardIcon.transform.position);
        AudioManager.PlaySound(SoundType.SFX_Quest_Received);
        GSingleton<GTimer>.ins.addDelay(close, data.rewardGold > 0 ? 0.35f : 0f, "order close");
    }

    /// <summary>The customer goes without pay (dismissed, or the order cannot be made).</summary>
    public void leave()
    {
        if (isClosing) return;
        OrderPay.leave(data);
        OrderManager.ins?.orderSubmit(data);
        close();
    }

    public void close()
    {
        if (isClosing || !this) return;
        isClosing = true;
        DB.User?.onChangeItemRemove(refreshBtnState);
        // The other cards slide along while this one shrinks.
        OrderManager.ins?.row?.removeItem(gridItem);
        transform.DOKill();
        transform.DOScale(0f, 0.35f).OnComplete(() =>
        {
            Destroy(gameObject);
            OrderManager.ins?.orderRefresh();
        });
    }

    public void SetAnimDisabled()
    {
        if (role) role.transform.DOKill();
    }

    protected override void OnDestroy() => DB.User?.onChangeItemRemove(refreshBtnState);

    /// <summary>Hears each hand-over (the analytics side logs "Order_Completed").</summary>
    public static Action<OrderData> onOrderCompleted;
}
