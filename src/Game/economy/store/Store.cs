/*
 * Shows the store's three tabs in one scroll list and keeps the countdown to the next daily items.
 * Setup reads StartType, which the opener sets before adding the pop-up, then calls Show and
 * SetTimer. Show empties the list and rebuilds it from StoreProductModel or StoreModel, and each
 * cell's button buys through its model before starting a flight that only displays the result.
 * TimeTick counts down and, at zero, rebuilds the item tab and starts the next countdown.
 * OnDestroy undoes what Setup and Show changed outside the store: the timer hooks, the raised desk
 * and the bar's raycaster.
 */
using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Game.Ads;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Economy;

/// <summary>The store: daily items, energy and gem packs, one tab each; opens on the item tab.</summary>
public class Store : BasePop
{
    /// <summary>
    /// Held in GameServices rather than in a static field here. LoopHud polls it to hide the store
    /// button while the store is open.
    /// </summary>
    public static Store? Ins { get => GameServices.Get<Store>(); set => GameServices.Set(value); }
    public static StoreType StartType = StoreType.Product;
    /// <summary>Top edge of the panel, from the screen's centre: the ribbon over it stays below the order row's foot (525).</summary>
    public const float PanelTop = 460;
    /// <summary>
    /// With the top edge at 460, the panel's centre lies at 460 - 690 = -230 and its foot at -920.
    /// </summary>
    public const float PanelHeight = 1380;

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Button CloseBtn = null!, GemsTg = null!, EnergyTg = null!, ProductTg = null!;
    public RectTransform List = null!;
    public Text Time = null!;
    public int Seconds;
    /// <summary>
    /// The tab last passed to Show; TimeTick reads it to decide whether the list needs rebuilding.
    /// </summary>
    public StoreType ShownType;

    public override void Setup()
    {
        Ins = this;
        // The bar shows the gems and energy being bought, so it sits above the store while it is open.
        if (TopBar.Ins) Gui.AddCanvasRaycaster(TopBar.Ins.transform, 31);
        CloseBtn.onClick.RemoveAllListeners();
        CloseBtn.onClick.AddListener(Close);
        GemsTg.onClick.AddListener(() => Show(StoreType.Money));
        EnergyTg.onClick.AddListener(() => Show(StoreType.Energy));
        ProductTg.onClick.AddListener(() => Show(StoreType.Product));
        // The tab asked for applies to this opening only.
        StoreType first = StartType;
        // Put back at once, so an opener that sets no tab gets the items.
        StartType = StoreType.Product;
        Show(first);
        SetTimer();
    }

    public void Show(StoreType type)
    {
        ShownType = type;
        // The desk rises over the store only on the tabs that can send items to it; gem packs
        // never do.
        BoardSide.Desk.Raise(type != StoreType.Money);
        MarkTab(ProductTg, type == StoreType.Product);
        MarkTab(EnergyTg, type == StoreType.Energy);
        MarkTab(GemsTg, type == StoreType.Money);
        // Runs from the last child down, so the indexes stay right even if a child leaves the list
        // at once. Each is hidden first, so an old cell cannot show among the new ones should its
        // destruction come later.
        for (int i = List.childCount - 1; i >= 0; i--)
        {
            var child = List.GetChild(i).gameObject;
            child.SetActive(false);
            Destroy(child);
        }
        int cells = 0;
        if (type == StoreType.Product)
        {
            var offers = StoreProductModel.CreateDatas();
            for (int i = 0; i < offers.Count; i++) ProductCell(offers[i], cells++);
            if (offers.Count == 0) LoopUi.AtTop(LoopUi.Text(List, "empty", new Vector2(0, -300), new Vector2(700, 100), "Discover items to see offers", 44, UiPalette.BrownSoft));
        }
        else
        {
            // Both lists of a row share one running cell index, so the grid has no gaps between
            // them.
            foreach (StoreModel row in StoreModel.CreateDatas(type))
            {
                foreach (EnergyStoreRow e in row.CfgEnergyList) EnergyCell(e, cells++);
                foreach (StoreRow s in row.CfgList) GemCell(s, cells++);
            }
        }
        // The cell count is rounded up to full rows of 300: 7 cells make 4 rows and 20 + 1200 =
        // 1220. Up to 6 cells need at most 920, so the height stays at 1000, the size of the
        // visible area. FitContent also returns the list to its top.
        LoopUi.FitContent(List, Math.Max(1000, 20 + 300 * ((cells + 1) / 2)));
    }

    static void MarkTab(Button tab, bool on)
    {
        // Recolours the top of the "face" gradient that LoopUi.Button creates; the bottom colour
        // stays the same on all tabs.
        var face = tab.transform.Find("face")?.GetComponent<Shape>();
        if (face) face.gradientTop = on ? UiPalette.Orange : UiPalette.BrownSoft;
    }

    // Two columns, from the top of the list.
    static Vector2 CellPos(int i) => new(-200 + 400 * (i % 2), -160 - 300 * (i / 2));

    /// <summary>
    /// Builds the part common to all cells, leaving the lower strip for the caller's button.
    /// Callers find the "icon" and "num" children by name, so renaming them breaks the flights and
    /// the stock count. Index 3, for example, is placed at (200, -460): right column, second row.
    /// </summary>
    RectTransform Cell(string name, int i, string iconPath, string title, string num)
    {
        var c = LoopUi.AtTop(Ui.Child(name, List, CellPos(i), new Vector2(370, 280)));
        Ui.Rounded(c, 40, UiPalette.CreamShade);
        Ui.Icon(Ui.Child("icon", c.rectTransform, new Vector2(-100, 40), new Vector2(130, 130)), iconPath);
        LoopUi.Text(c.rectTransform, "name", new Vector2(60, 80), new Vector2(220, 60), title, 34, UiPalette.Brown);
        LoopUi.Text(c.rectTransform, "num", new Vector2(60, 20), new Vector2(220, 60), num, 40, UiPalette.BrownSoft);
        return c.rectTransform;
    }

    void ProductCell(StoreProductModel m, int i)
    {
        var c = Cell("cellProduct" + i, i, "Textures/ProductIcon/" + m.Data.ProductId, m.Cfg.Name, m.Data.Count + " left");
        var num = c.Part("num").Part<Text>();
        var btn = LoopUi.GreenButton(c, "btn", new Vector2(0, -80), new Vector2(300, 100), m.Price + " " + (m.Data.UseGems ? (m.Price == 1 ? "Gem" : "Gems") : "Gold"), 40);
        // Usable only with stock left and enough of the offer's own currency. It runs again after
        // each purchase, as both may have changed.
        void state() => btn.interactable = m.Data.Count > 0 && Records.User.GetItem(m.Currency) >= m.Price;
        state();
        btn.onClick.AddListener(() =>
        {
            // Buy decides: when it returns false, the cell stays as it was and nothing flies.
            if (!m.Buy()) return;
            num.text = m.Data.Count + " left";
            state();
            LoopFly.Product(m.Data.ProductId, 1, c.Part("icon").position);
        });
    }

    void EnergyCell(EnergyStoreRow e, int i)
    {
        var (energy, products) = StoreModel.EnergyReward(e);
        // A pack gives either items or plain energy. With items, the first one supplies the icon,
        // the title and the flight, and the number shown is how many items there are; the pack's
        // own name is used when the item table lacks that item.
        bool items = products.Length > 0;
        string icon = items ? "Textures/ProductIcon/" + products[0] : "Textures/ItemsIcon/Energy";
        string title = items && Tables.Items.TryGetValue(products[0], out ItemRow? p) ? p.Name : e.Name;
        var c = Cell("cell" + i, i, icon, title, "x" + (items ? products.Length : energy));
        var btn = LoopUi.GreenButton(c, "btn", new Vector2(0, -80), new Vector2(300, 100), e.Price + " Gems", 40);
        btn.interactable = Records.User.GetItem(Goods.Gems) >= e.Price;
        btn.onClick.AddListener(() =>
        {
            if (!StoreModel.BuyEnergy(e)) return;
            Vector3 from = c.Part("icon").position;
            if (items) LoopFly.Product(products[0], products.Length, from);
            else LoopFly.Item(Goods.Energy, energy, from);
            btn.interactable = Records.User.GetItem(Goods.Gems) >= e.Price;
        });
    }

    void GemCell(StoreRow s, int i)
    {
        var c = Cell("cell" + i, i, "Textures/ItemsIcon/Gems", "", "x" + StoreModel.GemsOf(s));
        var btn = LoopUi.Button(c, "btn", new Vector2(0, -80), new Vector2(300, 100), StoreModel.UsdLabel(s.Usd), UiPalette.Orange, UiPalette.Coral, 44);
        // Paid through the payment service: a confirmation first, the gems only on its success.
        btn.onClick.AddListener(() => PurchaseSheet.Open(s, gems =>
        {
            // The answer may come after a tab change or after the store has closed, when the cell
            // is gone. Only the flight is skipped then, since Billing has already granted the
            // gems.
            if (c) LoopFly.Item(Goods.Gems, gems, c.Part("icon").position);
        }));
    }

    // The next 19:00 the countdown runs to; each tick reads the clock, so a pause never leaves it stale.
    DateTime _refreshAt;
    Action<int>? _onResume;

    public void SetTimer()
    {
        DateTime now = SystemClocks.LocalNow;
        Seconds = StoreProductModel.SecondsToRefresh(now);
        _refreshAt = now.AddSeconds(Seconds);
        Time.text = Singleton<DayCycle>.Ins.GetFormatTime(Seconds, true);
        var timer = Singleton<GameTimer>.Ins;
        // Removed before being added, here and for the resume handler below, so that calling
        // SetTimer again at each refresh leaves one of each.
        timer.RemoveTick(TimeTick);
        timer.AddTick(TimeTick, 1, "store tick", -1);
        // Kept in a field because unsubscribing needs the same delegate; a new lambda each time
        // would not match the old one.
        _onResume ??= _ => TimeTick();
        timer.OnPauseResume -= _onResume;
        timer.OnPauseResume += _onResume;
    }

    public void TimeTick()
    {
        // Rounded up, so 0.2 seconds left still reads 1 and zero comes only once the refresh time
        // is reached. A pause that runs past that time gives a negative span, which is held at 0.
        Seconds = Math.Max(0, (int)Math.Ceiling((_refreshAt - SystemClocks.LocalNow).TotalSeconds));
        Time.text = Singleton<DayCycle>.Ins.GetFormatTime(Seconds, true);
        if (Seconds > 0) return;
        Singleton<GameTimer>.Ins.RemoveTick(TimeTick);
        // Other tabs are left alone; they do not show the daily items, and Show fetches the offers
        // anew when the item tab is next chosen.
        if (ShownType == StoreType.Product) Show(StoreType.Product);
        SetTimer();
    }

    protected override void OnDestroy()
    {
        // The timer outlives the store, so both hooks must go or they would keep calling into a
        // destroyed pop-up.
        Singleton<GameTimer>.Ins.RemoveTick(TimeTick);
        if (_onResume != null) Singleton<GameTimer>.Ins.OnPauseResume -= _onResume;
        BoardSide.Desk.Raise(false);
        if (TopBar.Ins) Gui.RemoveCanvasRaycaster(TopBar.Ins.transform);
        if (Ins == this) Ins = null;
        AdManager.Instance?.ShowInterstitial(InterstitialPlacement.CloseStores);
    }

    [GameReset]
    public static void Reset() => StartType = StoreType.Product;

    [Template("Prefabs/Store")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(Store), null);
        var pop = root.AddComponent<Store>();
        LoopUi.Panel(root, new Vector2(960, PanelHeight), "Store", out RectTransform image);
        // The desk is raised above the store (bought items land on it) and the bar too: the panel and
        // its ribbon start below the order row, where the desk sits, and run down to the screen's foot.
        image.anchoredPosition = new Vector2(0, PanelTop - PanelHeight / 2);
        pop.CloseBtn = LoopUi.CloseButton(image);
        pop.ProductTg = LoopUi.Button(image, "productTg", new Vector2(-300, 540), new Vector2(280, 110), "Items", UiPalette.Orange, UiPalette.Coral, 44);
        pop.EnergyTg = LoopUi.Button(image, "energyTg", new Vector2(0, 540), new Vector2(280, 110), "Energy", UiPalette.Orange, UiPalette.Coral, 44);
        pop.GemsTg = LoopUi.Button(image, "gemsTg", new Vector2(300, 540), new Vector2(280, 110), "Gems", UiPalette.Orange, UiPalette.Coral, 44);
        LoopUi.Text(image, "timeTitle", new Vector2(-110, 440), new Vector2(300, 70), "New items in", 38, UiPalette.BrownSoft, TextAnchor.MiddleRight);
        pop.Time = LoopUi.Text(image, "time", new Vector2(180, 440), new Vector2(260, 70), "", 44, UiPalette.Brown, TextAnchor.MiddleLeft);
        // The height of 1000 matches the minimum content height in Show, so a short list has
        // nothing to scroll.
        pop.List = LoopUi.ScrollList(image, "list", new Vector2(0, -120), new Vector2(900, 1000));
        return root;
    }
}
