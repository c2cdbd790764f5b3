using System.Globalization;
using Engine;
using Engine.UI;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Board;

/// <summary>The bag pop-up: numbered slots holding parked items, and the slot for sale at the end.</summary>
public class Bag : BasePop
{
    public Button closeBtn;
    public RectTransform panel;
    public RectTransform rowsRoot;

    /// <summary>The merge-chart pop-up of an item, when it exists (the "info" buttons).</summary>
    public static Action<int> onInfo;

    const float SlotSize = 150, SlotGap = 26, RowHeight = 184;

    readonly List<GameObject> _rowObjects = new();
    readonly List<Product> _shownItems = new();
    Action<object> _onNewSlot;

    public override void setup()
    {
        closeBtn.onClick.RemoveAllListeners();
        closeBtn.onClick.AddListener(close);
        _onNewSlot = refresh;
        GBattle.eevent?.Register(EEventName.bt_bagNewSlot, _onNewSlot, this);
        refresh(0);
    }

    public void refresh(object row)
    {
        parkShownItems();
        foreach (GameObject go in _rowObjects) Destroy(go);
        _rowObjects.Clear();
        List<BagModel> rows = BagModel.createDatas();
        float height = rows.Count * RowHeight + 250;
        panel.sizeDelta = new Vector2(panel.sizeDelta.X, height);
        for (int r = 0; r < rows.Count; r++) _rowObjects.Add(buildRow(rows[r], r, rows.Count));
        GBattle.notifyChanged();
    }

    GameObject buildRow(BagModel model, int row, int rowCount)
    {
        float y = (rowCount - 1) * RowHeight * 0.5f - row * RowHeight - 30;
        var go = Ui.Child("row" + row, rowsRoot, new Vector2(0, y), new Vector2(5 * SlotSize + 4 * SlotGap, SlotSize));
        for (int i = 0; i < BagModel.COUNT_ROW_PER; i++)
        {
            if (i >= model.slotCount) continue;
            float x = (i - 2) * (SlotSize + SlotGap);
            var slot = Ui.Child("item" + i, go.rectTransform, new Vector2(x, 0), new Vector2(SlotSize, SlotSize));
            var face = Ui.Rounded(slot, 28, UiPalette.CreamShade, raycast: true);
            face.outlineWidth = 4;
            face.outlineColor = new Color(0.62f, 0.42f, 0.26f, 0.5f);
            int slotNumber = i + row * BagModel.COUNT_ROW_PER + 1;
            Ui.Label(Ui.Child("n", slot.rectTransform, new Vector2(-50, 52), new Vector2(40, 30)), slotNumber.ToString(CultureInfo.InvariantCulture), 22, new Color(0.43f, 0.25f, 0.15f, 0.6f));

            if (model.canBuy && i == model.slotCount - 1)
            {
                buildBuy(slot.rectTransform, slotNumber, row);
                continue;
            }
            if (i >= model.products.Count) continue;
            Product p = model.products[i];
            RectTransform v = p.view.trans;
            v.SetParent(slot.rectTransform, false);
            v.SetAsFirstSibling();
            v.anchoredPosition = Vector2.Zero;
            v.localScale = Vector3.One;
            p.view.gameObject.SetActive(true);
            _shownItems.Add(p);
            var button = slot.AddComponent<MyButton>();
            button.targetGraphic = face;
            button.onClick.AddListener(() => takeOut(p));
            if (onInfo != null)
            {
                var info = Ui.Child("info", slot.rectTransform, new Vector2(54, 54), new Vector2(44, 44));
                var infoFace = Ui.Disc(info, Color.FromBytes(96, 160, 230));
                infoFace.raycastTarget = true;
                Ui.Label(Ui.Stretch("i", info.rectTransform), "i", 30, Color.white);
                var infoBtn = info.AddComponent<MyButton>();
                infoBtn.targetGraphic = infoFace;
                infoBtn.onClick.AddListener(() => onInfo?.Invoke(p.data.id));
            }
        }
        return go;
    }

    void buildBuy(RectTransform slot, int slotNumber, int row)
    {
        int price = DataCfg.cfbt_bagSlotPrices.TryGetValue(slotNumber, out cfbt_bagSlotPrice cfg) ? cfg.price : 0;
        var buy = Ui.Child("buy", slot, Vector2.Zero, new Vector2(SlotSize - 16, SlotSize - 16));
        var face = Ui.Gradient(buy, UiPalette.Leaf, UiPalette.LeafDark, 24, raycast: true);
        Ui.Label(Ui.Child("plus", buy.rectTransform, new Vector2(0, 22), new Vector2(80, 60)), "+", 64, Color.white);
        Ui.Icon(Ui.Child("gem", buy.rectTransform, new Vector2(-22, -34), new Vector2(36, 36)), "Textures/ItemsIcon/Gems");
        Ui.Label(Ui.Child("_price", buy.rectTransform, new Vector2(18, -34), new Vector2(60, 40)), price.ToString(CultureInfo.InvariantCulture), 32, Color.white);
        var button = buy.AddComponent<MyButton>();
        button.targetGraphic = face;
        // Having exactly the price is not enough.
        button.interactable = DB.User.getItem(MyItemType.Gems) > price;
        button.onClick.AddListener(() => buySlot(price, row));
    }

    public static bool buySlot(int price, int row)
    {
        if (DB.User.getItem(MyItemType.Gems) <= price) return false;
        if (!DB.User.changeItem(MyItemType.Gems, -price, "buySlot")) return false;
        DB.Battle.BagSlot = DB.Battle.BagSlot + 1;
        GBattle.eevent?.Execute(EEventName.bt_bagNewSlot, row);
        return true;
    }

    void takeOut(Product p)
    {
        if (p.data.pState != ProductPutState.Bag) return;
        if (p.fsmPut.changeStateEnum(ProductPutState.Map))
        {
            _shownItems.Remove(p);
            refresh(0);
        }
    }

    /// <summary>Bag items' views go back to the hidden holder, so closing the pop-up never takes them along.</summary>
    void parkShownItems()
    {
        foreach (Product p in _shownItems)
            if (p && !p.IsPendingDestroy && p.data.pState == ProductPutState.Bag && GBattle.bagHideTrans) p.putToBagTmp();
        _shownItems.Clear();
    }

    public override void close()
    {
        parkShownItems();
        if (_onNewSlot != null) GBattle.eevent?.Remove(EEventName.bt_bagNewSlot, _onNewSlot);
        base.close();
        GBattle.notifyChanged();
    }

    protected override void OnDestroy()
    {
        parkShownItems();
        if (_onNewSlot != null) GBattle.eevent?.Remove(EEventName.bt_bagNewSlot, _onNewSlot);
        GBattle.notifyChanged();
    }

    [Template("Prefabs/Bag")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(Bag), null);
        var pop = root.AddComponent<Bag>();
        var image = Ui.Child("Image", root.rectTransform, new Vector2(0, 40), new Vector2(960, 700));
        pop.panel = image.rectTransform;
        Ui.Gradient(Ui.Stretch("panel", image.rectTransform), UiPalette.Cream, UiPalette.CreamShade, 56, raycast: true).shadowSoftness = 18;
        var ribbon = Ui.Child("ribbon", image.rectTransform, Vector2.Zero, new Vector2(440, 110));
        ribbon.rectTransform.anchorMin = ribbon.rectTransform.anchorMax = new Vector2(0.5f, 1);
        ribbon.rectTransform.anchoredPosition = new Vector2(0, -10);
        Ui.Gradient(ribbon, UiPalette.Orange, UiPalette.Coral, 55);
        Ui.Icon(Ui.Child("icon", ribbon.rectTransform, new Vector2(-120, 4), new Vector2(80, 80)), "Textures/Battle/bag");
        Ui.Label(Ui.Child("title", ribbon.rectTransform, new Vector2(30, 0), new Vector2(240, 90)), "Bag", 60, Color.white);
        pop.rowsRoot = Ui.Stretch("rows", image.rectTransform).rectTransform;
        var hint = Ui.Child("hint", image.rectTransform, Vector2.Zero, new Vector2(860, 50));
        hint.rectTransform.anchorMin = hint.rectTransform.anchorMax = new Vector2(0.5f, 0);
        hint.rectTransform.anchoredPosition = new Vector2(0, 50);
        Ui.Label(hint, "Drop items on the bag to park them. Tap one to take it out.", 30, UiPalette.BrownSoft);

        var close = Ui.Child("closeBtn", image.rectTransform, Vector2.Zero, new Vector2(96, 96));
        close.rectTransform.anchorMin = close.rectTransform.anchorMax = new Vector2(1, 1);
        close.rectTransform.anchoredPosition = new Vector2(-20, -20);
        var cf = Ui.Disc(close, UiPalette.Coral);
        cf.raycastTarget = true;
        cf.outlineWidth = 5;
        cf.outlineColor = Color.white;
        Ui.Label(Ui.Stretch("x", close.rectTransform), "×", 64, Color.white);
        var cb = close.AddComponent<MyButton>();
        cb.targetGraphic = cf;
        pop.closeBtn = cb;
        return root;
    }
}
