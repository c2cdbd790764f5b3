/*
 * Shows the selected product's name, explanation and single available action, and carries that
 * action out. The path runs from show to refresh, which calls setDesc for the text and judge for
 * the flags, then derives prices and button states. Click handlers trust those stored flags and
 * prices, change the wallet and the product, and end in refresh. A running bubble clock calls
 * setCdShow through a callback that must be released before another product is described.
 */
using System.Globalization;
using Engine;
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
public partial class ViewProductDetail : MonoBehaviour
{
    // Yellow is unreadable on the cream strip; a deep orange stands out the same way.
    const string Highlight = "<color=#D96A00>";

    /// <summary>
    /// Set in Awake and cleared in OnDestroy, so it is null while no strip exists.
    /// </summary>
    public static ViewProductDetail ins;

    public Button infoBtn, sellBtn, speedBtn, unlockBtn, unlockBoxBtn;
    public GameObject content;
    public Text nameTxt, levelDescTxt;
    public Product product;
    /// <summary>
    /// Written by judge, at most one true at a time; each click handler checks its own flag before
    /// acting.
    /// </summary>
    public bool sellShow, speedShow, unlockShow, unlockBoxShow;
    public int sellPrice, speedPrice, unlockPrice;

    /// <summary>
    /// Kept in a field so that the callback given to the clock and the one compared in
    /// detachCountdown are the same.
    /// </summary>
    Action<int> _setCdShow;
    Clock _attached;

    protected override void Awake()
    {
        ins = this;
        _setCdShow = setCdShow;
        infoBtn.onClick.AddListener(infoBtnClick);
        sellBtn.onClick.AddListener(sellBtnClick);
        speedBtn.onClick.AddListener(speedBtnClick);
        unlockBtn.onClick.AddListener(unlockBtnClick);
        unlockBoxBtn.onClick.AddListener(unlockBoxBtnClick);
        content.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Leaves the reference alone if another strip has taken over since.
        if (ins == this) ins = null;
        detachCountdown();
    }

    public void show(Product p)
    {
        if (p == null) return;
        detachCountdown();
        product = p;
        content.SetActive(true);
        refresh();
    }

    public void hide()
    {
        // A hidden strip must not keep receiving ticks. The product stays stored, so refresh still
        // works on it after hiding.
        detachCountdown();
        content.SetActive(false);
    }

    void detachCountdown()
    {
        // Clears the clock's callback only if it is this strip's own, then forgets the clock in
        // either case.
        if (_attached != null && _attached.onSecondTickAction == _setCdShow) _attached.onSecondTickAction = null;
        _attached = null;
    }

    /// <summary>
    /// Text comes first, then flags, then buttons. judge must run before the buttons are set
    /// because their visibility is read straight from its flags.
    /// </summary>
    public void refresh()
    {
        if (product == null) return;
        setDesc();
        judge();
        int gems = DB.User?.getItem(MyItemType.Gems) ?? 0;
        if (unlockShow)
        {
            sellBtn.gameObject.SetActive(false);
            speedBtn.gameObject.SetActive(false);
            unlockBoxBtn.gameObject.SetActive(false);
            unlockBtn.gameObject.SetActive(true);
            unlockPrice = product.cfg.bubbleCost;
            setPrice(unlockBtn, unlockPrice);
            // Exactly enough gems is sufficient: with a cost of 10, a balance of 10 enables the
            // button and 9 disables it.
            unlockBtn.interactable = gems >= unlockPrice;
            return;
        }
        unlockBtn.gameObject.SetActive(false);
        sellBtn.gameObject.SetActive(sellShow);
        speedBtn.gameObject.SetActive(speedShow);
        unlockBoxBtn.gameObject.SetActive(unlockBoxShow);
        sellPrice = product.cfg.sellPrice;
        // Computed for each non-bubble product, even when the speed button stays hidden; only
        // speedShow decides whether it is offered.
        speedPrice = BattleUtils.getGemsCostByTime(product.getRemainTime());
        setPrice(sellBtn, sellPrice);
        setPrice(speedBtn, speedPrice);
        speedBtn.interactable = gems >= speedPrice;
        sellBtn.interactable = true;
    }

    static void setPrice(Button button, int price)
    {
        Text t = button.transform.FindDeep("price")?.gameObject.GetComponent<Text>();
        // Invariant culture keeps the digits and sign the same whatever the device language.
        if (t != null) t.text = price.ToString(CultureInfo.InvariantCulture);
    }

    public void judge()
    {
        // Clears the previous product's flags first, since the early returns below leave the rest
        // untouched.
        sellShow = speedShow = unlockShow = unlockBoxShow = false;
        ProductState state = product.data.state;
        if (state is ProductState.Box or ProductState.Cobweb) return;
        if (state != ProductState.Bubble && product.creators != null && product.creators.Length > 0)
        {
            // A locked box hides both speed-up and sale until it is unlocked.
            unlockBoxShow = product.isBoxLock();
            if (unlockBoxShow) return;
            speedShow = product.getRemainTime() > 0;
            if (speedShow) return;
        }
        unlockShow = state == ProductState.Bubble;
        // Products with a sell price of 0 or less get no button at all.
        if (!unlockShow) sellShow = product.cfg.sellPrice > 0;
    }

    public void setDesc()
    {
        ProductData d = product.data;
        cfbt_product cfg = product.cfg;
        // The merge information button is hidden for a closed box, whose name is replaced by the
        // carton text too.
        infoBtn.gameObject.SetActive(d.state != ProductState.Box);
        switch (d.state)
        {
            case ProductState.Box:
                nameTxt.text = GWord.carton;
                levelDescTxt.text = d.unlockLv <= 0
                    ? GWord.cartonDesc
                    : Highlight + GWord.cartonLevelDesc + d.unlockLv.ToString(CultureInfo.InvariantCulture) + "</color>";
                return;
            case ProductState.Bubble:
                nameTxt.text = cfg.name;
                if (product.bubbleClock != null && product.bubbleClock.isRunning)
                {
                    _attached = product.bubbleClock;
                    // From here the clock rewrites the description on each second tick until
                    // detachCountdown runs.
                    _attached.onSecondTickAction = _setCdShow;
                    setCdShow((int)product.bubbleClock.getRemainTime());
                }
                else levelDescTxt.text = "";
                return;
        }
        nameTxt.text = string.IsNullOrEmpty(cfg.itemReward) ? cfg.name : cfg.name + ", " + Highlight + GWord.goldDesc + "</color>";
        // A merge id of 0 or less means there is nothing further to merge into, so the highlighted
        // top-level text is shown.
        levelDescTxt.text = BattleUtils.getMergeId(cfg) > 0
            ? GWord.levelDesc
            : Highlight + GWord.levelMaxDesc + "</color>";
    }

    public void setCdShow(int second)
    {
        if (second < 0) second = 0;
        levelDescTxt.text = GWord.bubbleDesc + " " + Highlight + GSingleton<GTimeCycle>.ins.GetFormatTime(second, true) + "</color>";
    }

    public void infoBtnClick()
    {
        // Does nothing while no handler has been assigned to openMergeInfo.
        if (product != null) openMergeInfo?.Invoke(product.data.id);
    }

    /// <summary>The merge information pop-up of a product id (filled in with the chart).</summary>
    public static Action<int> openMergeInfo;

    /// <summary>
    /// Pays the gold, then records the sale for undo while the product still has its tile, and
    /// destroys it last. The effect also needs the view's position, so it is played before that.
    /// </summary>
    public void sellBtnClick()
    {
        Product p = product;
        if (p == null || p.isDestroyed || !sellShow) return;
        AudioManager.PlaySound(SoundType.SFX_Item_Sell);
        BattleEffectManager.playDisappearErr(p.view.trans.position);
        int price = sellPrice;
        DB.User.changeItem(MyItemType.Gold, price, "sell");
        SellUndo.remember(p, price);
        p.destroy();
        refresh();
    }

    public void speedBtnClick()
    {
        Product p = product;
        if (p == null || p.isDestroyed || !speedShow || p.creators == null) return;
        // The payment is the gate: if changeItem refuses, the method leaves with generators and
        // strip unchanged.
        if (!DB.User.changeItem(MyItemType.Gems, -speedPrice, "speedUp")) return;
        foreach (ProductCreator pc in p.creators) pc?.speedUp();
        refresh();
    }

    public void unlockBtnClick()
    {
        Product p = product;
        if (p == null || p.isDestroyed || !unlockShow) return;
        if (!DB.User.changeItem(MyItemType.Gems, -unlockPrice, "buy")) return;
        // The bubble becomes an ordinary open product, so the refresh that follows can offer its
        // sale or speed-up instead.
        p.changeState(ProductState.Open);
        refresh();
    }

    public void unlockBoxBtnClick()
    {
        Product p = product;
        if (p == null || p.isDestroyed || !unlockBoxShow || p.creators == null || p.creators.Length == 0) return;
        p.creators[0]?.boxUnlock();
        refresh();
    }
}
