/*
 * Keeps one selected item in Product and turns its state into text, buttons and prices. Show
 * stores the item and calls Refresh, which writes the description, lets Judge choose the action
 * flags, then sets the buttons from those flags. The click handlers read the same flags and
 * prices, so they act on what the last Refresh worked out and call Refresh again after a change.
 * For a bubble, SetDesc also hooks the strip to the bubble's clock, and DetachCountdown releases
 * that hook when the selection changes, the strip hides or it is destroyed.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Audio;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Board;

/// <summary>
/// The strip below the board that describes the selected item: its name, a line of explanation and at
/// most one action with its price (sell, speed up a generator, buy a bubble open, start a box's unlock).
/// </summary>
public partial class ItemDetailStrip : MonoBehaviour
{
    // Yellow is unreadable on the cream strip; a deep orange stands out the same way.
    const string Highlight = "<color=#D96A00>";

    public static ItemDetailStrip? Ins { get => GameServices.Get<ItemDetailStrip>(); set => GameServices.Set(value); }

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Button InfoBtn = null!, SellBtn = null!, SpeedBtn = null!, UnlockBtn = null!, UnlockBoxBtn = null!;
    public GameObject Content = null!;
    public Text NameTxt = null!, LevelDescTxt = null!;
    public Item Product = null!;
    public bool SellShow, SpeedShow, UnlockShow, UnlockBoxShow;
    /// <summary>
    /// Set by Refresh and charged or paid by the click handlers, so the player pays the amount last
    /// shown. SpeedPrice does not follow the remaining time between two calls of Refresh.
    /// </summary>
    public int SellPrice, SpeedPrice, UnlockPrice;

    /// <summary>
    /// The one delegate handed to a clock. DetachCountdown compares against it to tell whether the
    /// clock still calls this strip.
    /// </summary>
    Action<int> _setCdShow = null!;
    Clock? _attached;

    protected override void Awake()
    {
        Ins = this;
        _setCdShow = SetCdShow;
        InfoBtn.onClick.AddListener(InfoBtnClick);
        SellBtn.onClick.AddListener(SellBtnClick);
        SpeedBtn.onClick.AddListener(SpeedBtnClick);
        UnlockBtn.onClick.AddListener(UnlockBtnClick);
        UnlockBoxBtn.onClick.AddListener(UnlockBoxBtnClick);
        Content.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // A newer strip may already have registered itself; only the current one clears the entry.
        if (Ins == this) Ins = null;
        DetachCountdown();
    }

    public void Show(Item p)
    {
        if (p == null) return;
        // Must come before the new selection is described, or the old bubble's clock would go on
        // writing its countdown over the new item's text.
        DetachCountdown();
        Product = p;
        Content.SetActive(true);
        Refresh();
    }

    public void Hide()
    {
        DetachCountdown();
        Content.SetActive(false);
    }

    void DetachCountdown()
    {
        // The clock holds a single callback, so it is cleared only while it is still ours; one set
        // by someone else stays.
        if (_attached != null && _attached.OnSecondTickAction == _setCdShow) _attached.OnSecondTickAction = null;
        _attached = null;
    }

    public void Refresh()
    {
        if (Product == null) return;
        SetDesc();
        Judge();
        // Without a user record the balance counts as 0, which disables any button with a price
        // above 0.
        int gems = Records.User?.GetItem(Goods.Gems) ?? 0;
        // A bubble offers only its purchase. The early return leaves SellPrice and SpeedPrice at
        // older values, which is why their handlers test the flags first.
        if (UnlockShow)
        {
            SellBtn.gameObject.SetActive(false);
            SpeedBtn.gameObject.SetActive(false);
            UnlockBoxBtn.gameObject.SetActive(false);
            UnlockBtn.gameObject.SetActive(true);
            UnlockPrice = Product.Cfg.BubbleCost;
            SetPrice(UnlockBtn, UnlockPrice);
            UnlockBtn.interactable = gems >= UnlockPrice;
            return;
        }
        UnlockBtn.gameObject.SetActive(false);
        SellBtn.gameObject.SetActive(SellShow);
        SpeedBtn.gameObject.SetActive(SpeedShow);
        UnlockBoxBtn.gameObject.SetActive(UnlockBoxShow);
        SellPrice = Product.Cfg.SellPrice;
        SpeedPrice = BoardRules.GetGemsCostByTime(Product.GetRemainTime());
        SetPrice(SellBtn, SellPrice);
        SetPrice(SpeedBtn, SpeedPrice);
        SpeedBtn.interactable = gems >= SpeedPrice;
        SellBtn.interactable = true;
    }

    static void SetPrice(Button button, int price)
    {
        // Looks for a descendant named "price"; a button without one, or without a Text on it,
        // keeps its look.
        Text? t = button.transform.FindDeep("price")?.gameObject.GetComponent<Text>();
        if (t != null) t.text = price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sets at most one flag, by precedence: box unlock, speed-up, bubble purchase, sale. A
    /// generator with 30 seconds left and a sell price of 5 gets only SpeedShow; once its time is 0
    /// it gets SellShow. Boxes and cobwebs get none.
    /// </summary>
    public void Judge()
    {
        SellShow = SpeedShow = UnlockShow = UnlockBoxShow = false;
        ItemState state = Product.Data.State;
        if (state is ItemState.Box or ItemState.Cobweb) return;
        // A bubble skips the generator checks even if it has creators, because it has to be bought
        // open first.
        if (state != ItemState.Bubble && Product.Creators != null && Product.Creators.Length > 0)
        {
            UnlockBoxShow = Product.IsBoxLock();
            if (UnlockBoxShow) return;
            SpeedShow = Product.GetRemainTime() > 0;
            if (SpeedShow) return;
        }
        UnlockShow = state == ItemState.Bubble;
        if (!UnlockShow) SellShow = Product.Cfg.SellPrice > 0;
    }

    public void SetDesc()
    {
        ItemData d = Product.Data;
        ItemRow cfg = Product.Cfg;
        InfoBtn.gameObject.SetActive(d.State != ItemState.Box);
        switch (d.State)
        {
            case ItemState.Box:
                NameTxt.text = Words.Carton;
                // A positive unlock level is appended to the text, so 7 ends the highlighted line
                // with 7; zero or less shows the plain description.
                LevelDescTxt.text = d.UnlockLv <= 0
                    ? Words.CartonDesc
                    : Highlight + Words.CartonLevelDesc + d.UnlockLv.ToString(CultureInfo.InvariantCulture) + "</color>";
                return;
            case ItemState.Bubble:
                NameTxt.text = cfg.Name;
                if (Product.BubbleClock != null && Product.BubbleClock.IsRunning)
                {
                    _attached = Product.BubbleClock;
                    _attached.OnSecondTickAction = _setCdShow;
                    // Writes the text at once, since the callback would otherwise leave the
                    // previous item's line until the next tick.
                    SetCdShow((int)Product.BubbleClock.GetRemainTime());
                }
                else LevelDescTxt.text = "";
                return;
        }
        // Reached by each state other than Box and Bubble, cobwebs included.
        NameTxt.text = string.IsNullOrEmpty(cfg.ItemReward) ? cfg.Name : cfg.Name + ", " + Highlight + Words.GoldDesc + "</color>";
        LevelDescTxt.text = BoardMerge.GetMergeId(cfg) > 0
            ? Words.LevelDesc
            : Highlight + Words.LevelMaxDesc + "</color>";
    }

    public void SetCdShow(int second)
    {
        // A clock that has run past its end shows zero rather than a negative time.
        if (second < 0) second = 0;
        LevelDescTxt.text = Words.BubbleDesc + " " + Highlight + Singleton<DayCycle>.Ins.GetFormatTime(second, true) + "</color>";
    }

    public void InfoBtnClick()
    {
        if (Product != null) MergeInfo.Open(Product.Data.Id);
    }

    // Each action that pays or is paid writes the wallet and the board in one commit.
    public void SellBtnClick()
    {
        Item p = Product;
        if (p == null || p.IsRemoved || !SellShow) return;
        AudioManager.PlaySound(SoundType.SFX_Item_Sell);
        BoardEffects.PlayDisappearErr(p.View.Trans.position);
        int price = SellPrice;
        // Remember reads the item's id and tile, so it runs before Remove takes the item off the
        // board.
        SellUndo.Remember(p, price);
        BoardSave.Commit(() =>
        {
            Records.User.ChangeItem(Goods.Gold, price, "sell");
            p.Remove();
        });
        Refresh();
    }

    public void SpeedBtnClick()
    {
        Item p = Product;
        if (p == null || p.IsRemoved || !SpeedShow || p.Creators == null) return;
        int price = SpeedPrice;
        bool paid = BoardSave.Commit(() =>
        {
            // A refused payment returns false before any generator is touched; the commit's result
            // then skips the Refresh as well.
            if (!Records.User.ChangeItem(Goods.Gems, -price, "speedUp")) return false;
            foreach (Generator pc in p.Creators) pc?.SpeedUp();
            return true;
        });
        if (paid) Refresh();
    }

    public void UnlockBtnClick()
    {
        Item p = Product;
        if (p == null || p.IsRemoved || !UnlockShow) return;
        int price = UnlockPrice;
        bool paid = BoardSave.Commit(() =>
        {
            if (!Records.User.ChangeItem(Goods.Gems, -price, "buy")) return false;
            p.ChangeState(ItemState.Open);
            return true;
        });
        if (paid) Refresh();
    }

    public void UnlockBoxBtnClick()
    {
        Item p = Product;
        if (p == null || p.IsRemoved || !UnlockBoxShow || p.Creators == null || p.Creators.Length == 0) return;
        // Only the first creator is unlocked, and no currency is taken here.
        BoardSave.Commit(() => p.Creators[0]?.BoxUnlock());
        Refresh();
    }
}
