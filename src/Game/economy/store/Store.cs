using Engine;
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
    public static Store ins;
    public static StoreType startType = StoreType.Product;

    public Button closeBtn, gemsTg, energyTg, productTg;
    public RectTransform list;
    public Text time;
    public int seconds;
    public StoreType shownType;

    public override void setup()
    {
        ins = this;
        // The bar shows the gems and energy being bought, so it sits above the store while it is open.
        if (TopBar.ins) GUIManager.AddCanvasRaycaster(TopBar.ins.transform, 31);
        closeBtn.onClick.RemoveAllListeners();
        closeBtn.onClick.AddListener(close);
        gemsTg.onClick.AddListener(() => show(StoreType.Money));
        energyTg.onClick.AddListener(() => show(StoreType.Energy));
        productTg.onClick.AddListener(() => show(StoreType.Product));
        // The tab asked for applies to this opening only.
        StoreType first = startType;
        startType = StoreType.Product;
        show(first);
        setTimer();
    }

    public void show(StoreType type)
    {
        shownType = type;
        EconomyHooks.setDeskOnTop(type != StoreType.Money);
        markTab(productTg, type == StoreType.Product);
        markTab(energyTg, type == StoreType.Energy);
        markTab(gemsTg, type == StoreType.Money);
        for (int i = list.childCount - 1; i >= 0; i--)
        {
            var child = list.GetChild(i).gameObject;
            child.SetActive(false);
            Destroy(child);
        }
        int cells = 0;
        if (type == StoreType.Product)
        {
            var offers = StoreProductModel.createDatas();
            for (int i = 0; i < offers.Count; i++) productCell(offers[i], cells++);
            if (offers.Count == 0) LoopUi.AtTop(LoopUi.Text(list, "empty", new Vector2(0, -300), new Vector2(700, 100), "Discover items to see offers", 44, UiPalette.BrownSoft));
        }
        else
        {
            foreach (StoreModel row in StoreModel.createDatas(type))
            {
                foreach (cfbt_storesEnergy e in row.cfgEnergyList) energyCell(e, cells++);
                foreach (cfbt_stores s in row.cfgList) gemCell(s, cells++);
            }
        }
        LoopUi.FitContent(list, Math.Max(1000, 20 + 300 * ((cells + 1) / 2)));
    }

    static void markTab(Button tab, bool on)
    {
        var face = tab.transform.Find("face")?.GetComponent<Shape>();
        if (face) face.gradientTop = on ? UiPalette.Orange : UiPalette.BrownSoft;
    }

    // Two columns, from the top of the list.
    static Vector2 cellPos(int i) => new(-200 + 400 * (i % 2), -160 - 300 * (i / 2));

    RectTransform cell(string name, int i, string iconPath, string title, string num)
    {
        var c = LoopUi.AtTop(Ui.Child(name, list, cellPos(i), new Vector2(370, 280)));
        Ui.Rounded(c, 40, UiPalette.CreamShade);
        Ui.Icon(Ui.Child("icon", c.rectTransform, new Vector2(-100, 40), new Vector2(130, 130)), iconPath);
        LoopUi.Text(c.rectTransform, "name", new Vector2(60, 80), new Vector2(220, 60), title, 34, UiPalette.Brown);
        LoopUi.Text(c.rectTransform, "num", new Vector2(60, 20), new Vector2(220, 60), num, 40, UiPalette.BrownSoft);
        return c.rectTransform;
    }

    void productCell(StoreProductModel m, int i)
    {
        var c = cell("cellProduct" + i, i, "Textures/ProductIcon/" + m.data.productId, m.cfg.name, m.data.count + " left");
        var num = c.Find("num").GetComponent<Text>();
        var btn = LoopUi.GreenButton(c, "btn", new Vector2(0, -80), new Vector2(300, 100), m.price + " " + (m.data.useGems ? (m.price == 1 ? "Gem" : "Gems") : "Gold"), 40);
        void state() => btn.interactable = m.data.count > 0 && DB.User.getItem(m.currency) >= m.price;
        state();
        btn.onClick.AddListener(() =>
        {
            if (!m.buy()) return;
            num.text = m.data.count + " left";
            state();
            EconomyHooks.showProductFly(m.data.productId, 1, c.Find("icon").position);
        });
    }

    void energyCell(cfbt_storesEnergy e, int i)
    {
        var (energy, products) = StoreModel.energyReward(e);
        bool items = products.Length > 0;
        string icon = items ? "Textures/ProductIcon/" + products[0] : "Textures/ItemsIcon/Energy";
        string title = items && DataCfg.cfbt_products.TryGetValue(products[0], out cfbt_product p) ? p.name : e.name;
        var c = cell("cell" + i, i, icon, title, "x" + (items ? products.Length : energy));
        var btn = LoopUi.GreenButton(c, "btn", new Vector2(0, -80), new Vector2(300, 100), e.price + " Gems", 40);
        btn.interactable = DB.User.getItem(MyItemType.Gems) >= e.price;
        btn.onClick.AddListener(() =>
        {
            if (!StoreModel.buyEnergy(e)) return;
            Vector3 from = c.Find("icon").position;
            if (items) EconomyHooks.showProductFly(products[0], products.Length, from);
            else EconomyHooks.showItemFly(MyItemType.Energy, energy, from);
            btn.interactable = DB.User.getItem(MyItemType.Gems) >= e.price;
        });
    }

    void gemCell(cfbt_stores s, int i)
    {
        var c = cell("cell" + i, i, "Textures/ItemsIcon/Gems", "", "x" + StoreModel.gemsOf(s));
        var btn = LoopUi.Button(c, "btn", new Vector2(0, -80), new Vector2(300, 100), StoreModel.usdLabel(s.usd), UiPalette.Orange, UiPalette.Coral, 44);
        btn.onClick.AddListener(() =>
        {
            int gems = StoreModel.grantGems(s);
            if (gems > 0) EconomyHooks.showItemFly(MyItemType.Gems, gems, c.Find("icon").position);
        });
    }

    public void setTimer()
    {
        seconds = StoreProductModel.secondsToRefresh(SystemClocks.LocalNow);
        time.text = GSingleton<GTimeCycle>.ins.GetFormatTime(seconds, true);
        GSingleton<GTimer>.ins.removeTick(timeTick);
        GSingleton<GTimer>.ins.addTick(timeTick, 1, "store tick", -1);
    }

    public void timeTick()
    {
        seconds--;
        time.text = GSingleton<GTimeCycle>.ins.GetFormatTime(Math.Max(0, seconds), true);
        if (seconds > 0) return;
        GSingleton<GTimer>.ins.removeTick(timeTick);
        if (shownType == StoreType.Product) show(StoreType.Product);
        setTimer();
    }

    protected override void OnDestroy()
    {
        GSingleton<GTimer>.ins.removeTick(timeTick);
        EconomyHooks.setDeskOnTop(false);
        if (TopBar.ins) GUIManager.RemoveCanvasRaycaster(TopBar.ins.transform);
        if (ins == this) ins = null;
        AdManager.instance?.ShowInterstitial(ADPlacementInterstitial.CloseStores);
    }

    public static void Reset()
    {
        ins = null;
        startType = StoreType.Product;
    }

    [Template("Prefabs/Store")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(Store), null);
        var pop = root.AddComponent<Store>();
        LoopUi.Panel(root, new Vector2(960, 1400), "Store", out RectTransform image);
        pop.closeBtn = LoopUi.CloseButton(image);
        pop.productTg = LoopUi.Button(image, "productTg", new Vector2(-300, 540), new Vector2(280, 110), "Items", UiPalette.Orange, UiPalette.Coral, 44);
        pop.energyTg = LoopUi.Button(image, "energyTg", new Vector2(0, 540), new Vector2(280, 110), "Energy", UiPalette.Orange, UiPalette.Coral, 44);
        pop.gemsTg = LoopUi.Button(image, "gemsTg", new Vector2(300, 540), new Vector2(280, 110), "Gems", UiPalette.Orange, UiPalette.Coral, 44);
        LoopUi.Text(image, "timeTitle", new Vector2(-110, 440), new Vector2(300, 70), "New items in", 38, UiPalette.BrownSoft, TextAnchor.MiddleRight);
        pop.time = LoopUi.Text(image, "time", new Vector2(180, 440), new Vector2(260, 70), "", 44, UiPalette.Brown, TextAnchor.MiddleLeft);
        pop.list = LoopUi.ScrollList(image, "list", new Vector2(0, -120), new Vector2(900, 1000));
        return root;
    }
}
