/*
 * Shows the bag's contents, lets the player take an item back to the board and sells the next
 * slot. Setup wires the close button and the new-slot event, then Refresh rebuilds all rows from
 * BagModel; taking an item out and buying a slot both end in another Refresh. The item views are
 * borrowed: a slot shows the item's own board view, reparented, so ParkShownItems must hand the
 * views back before any slot is destroyed. Refresh, Close and OnDestroy therefore all start with
 * it.
 */
using System.Globalization;
using Engine.Assets;
using Engine.Core;
using Engine.Storage;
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
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Button CloseBtn = null!;
    public RectTransform Panel = null!;
    public RectTransform RowsRoot = null!;

    /// <summary>
    /// The panel height, the row offsets and the slot positions are all computed from these three
    /// values.
    /// </summary>
    const float SlotSize = 150, SlotGap = 26, RowHeight = 184;

    readonly List<GameObject> _rowObjects = new();
    /// <summary>
    /// Items whose views currently sit inside a slot of this pop-up, and so have to be parked
    /// before the rows go.
    /// </summary>
    readonly List<Item> _shownItems = new();
    /// <summary>
    /// Kept in a field so that Close and OnDestroy remove the same delegate that Setup registered.
    /// </summary>
    Action<object?> _onNewSlot = null!;

    /// <summary>
    /// Existing click listeners are cleared first, so running Setup again does not make one click
    /// close the pop-up twice.
    /// </summary>
    public override void Setup()
    {
        CloseBtn.onClick.RemoveAllListeners();
        CloseBtn.onClick.AddListener(Close);
        _onNewSlot = Refresh;
        MergeBoard.Eevent?.Register(EventName.bt_bagNewSlot, _onNewSlot, this);
        Refresh(0);
    }

    /// <summary>
    /// Rebuilds everything instead of patching single slots. The argument is not read; it is there
    /// so that the method fits the event's handler type.
    /// </summary>
    public void Refresh(object? row)
    {
        // Has to come before the rows are destroyed: the item views are children of the slots and
        // would be destroyed with them.
        ParkShownItems();
        foreach (GameObject go in _rowObjects) Destroy(go);
        _rowObjects.Clear();
        List<BagModel> rows = BagModel.CreateDatas();
        // Two rows give 2 * 184 + 250 = 618, the 250 being room for the ribbon above and the hint
        // below.
        float height = rows.Count * RowHeight + 250;
        Panel.sizeDelta = new Vector2(Panel.sizeDelta.X, height);
        for (int r = 0; r < rows.Count; r++) _rowObjects.Add(BuildRow(rows[r], r, rows.Count));
        MergeBoard.NotifyChanged();
    }

    GameObject BuildRow(BagModel model, int row, int rowCount)
    {
        // Centres the rows on the root, then lowers them by 30. With two rows, row 0 sits at 92 -
        // 30 = 62 and row 1 at 62 - 184 = -122.
        float y = (rowCount - 1) * RowHeight * 0.5f - row * RowHeight - 30;
        var go = Ui.Child("row" + row, RowsRoot, new Vector2(0, y), new Vector2(5 * SlotSize + 4 * SlotGap, SlotSize));
        for (int i = 0; i < BagModel.COUNTROWPER; i++)
        {
            if (i >= model.SlotCount) continue;
            // Slot 2 is the middle of five, so x runs from -352 to 352 in steps of 176. A shorter
            // last row keeps these columns and fills from the left.
            float x = (i - 2) * (SlotSize + SlotGap);
            var slot = Ui.Child("item" + i, go.rectTransform, new Vector2(x, 0), new Vector2(SlotSize, SlotSize));
            var face = Ui.Rounded(slot, 28, UiPalette.CreamShade, raycast: true);
            face.outlineWidth = 4;
            face.outlineColor = new Color(0.62f, 0.42f, 0.26f, 0.5f);
            // Counted from one across all rows: the first slot of row 1 is number 6. BuildBuy uses
            // the same number to look up the price.
            int slotNumber = i + row * BagModel.COUNTROWPER + 1;
            Ui.Label(Ui.Child("n", slot.rectTransform, new Vector2(-50, 52), new Vector2(40, 30)), slotNumber.ToString(CultureInfo.InvariantCulture), 22, new Color(0.43f, 0.25f, 0.15f, 0.6f));

            // The slot for sale is the last one of the last row. With 7 owned slots and a higher
            // limit, 8 are shown, so it is slot index 2 of row 1, number 8.
            if (model.CanBuy && i == model.SlotCount - 1)
            {
                BuildBuy(slot.rectTransform, slotNumber, row);
                continue;
            }
            // An owned slot without an item keeps its face and number but gets no button.
            if (i >= model.Products.Count) continue;
            Item p = model.Products[i];
            RectTransform v = p.View.Trans;
            v.SetParent(slot.rectTransform, false);
            // Puts the view ahead of the number label and the info badge among the slot's
            // children.
            v.SetAsFirstSibling();
            v.anchoredPosition = Vector2.Zero;
            v.localScale = Vector3.One;
            p.View.gameObject.SetActive(true);
            _shownItems.Add(p);
            var button = slot.AddComponent<GameButton>();
            button.targetGraphic = face;
            button.onClick.AddListener(() => TakeOut(p));
            var info = Ui.Child("info", slot.rectTransform, new Vector2(54, 54), new Vector2(44, 44));
            var infoFace = Ui.Disc(info, Color.FromBytes(96, 160, 230));
            infoFace.raycastTarget = true;
            Ui.Label(Ui.Stretch("i", info.rectTransform), "i", 30, Color.white);
            var infoBtn = info.AddComponent<GameButton>();
            infoBtn.targetGraphic = infoFace;
            infoBtn.onClick.AddListener(() => MergeInfo.Open(p.Data.Id));
        }
        return go;
    }

    void BuildBuy(RectTransform slot, int slotNumber, int row)
    {
        int price = Tables.BagSlotPrices.TryGetValue(slotNumber, out BagSlotPriceRow? cfg) ? cfg.Price : 0;
        var buy = Ui.Child("buy", slot, Vector2.Zero, new Vector2(SlotSize - 16, SlotSize - 16));
        var face = Ui.Gradient(buy, UiPalette.Leaf, UiPalette.LeafDark, 24, raycast: true);
        Ui.Label(Ui.Child("plus", buy.rectTransform, new Vector2(0, 22), new Vector2(80, 60)), "+", 64, Color.white);
        Ui.Icon(Ui.Child("gem", buy.rectTransform, new Vector2(-22, -34), new Vector2(36, 36)), "Textures/ItemsIcon/Gems");
        Ui.Label(Ui.Child("_price", buy.rectTransform, new Vector2(18, -34), new Vector2(60, 40)), price.ToString(CultureInfo.InvariantCulture), 32, Color.white);
        var button = buy.AddComponent<GameButton>();
        button.targetGraphic = face;
        // Having exactly the price is not enough.
        button.interactable = Records.User.GetItem(Goods.Gems) > price;
        // A successful purchase raises the new-slot event, whose Refresh replaces this button
        // along with its row.
        button.onClick.AddListener(() => BuySlot(price, row));
    }

    /// <summary>The gems and the new slot are one write.</summary>
    public static bool BuySlot(int price, int row)
    {
        // Repeats the button's rule, since this method is public and the gem count may have
        // changed after the button was built.
        if (Records.User.GetItem(Goods.Gems) <= price) return false;
        bool ok = false;
        PlayerPrefs.Batch(() =>
        {
            ok = Records.User.ChangeItem(Goods.Gems, -price, "buySlot");
            // The slot is added only once the gems have been deducted, so a refused payment leaves
            // BagSlot as it was.
            if (ok) Records.Battle.BagSlot = Records.Battle.BagSlot + 1;
        });
        if (!ok) return false;
        // Raised after the batch, so that handlers read the new slot count when they rebuild.
        MergeBoard.Eevent?.Execute(EventName.bt_bagNewSlot, row);
        return true;
    }

    /// <summary>An item taken out is written at once: what the bag holds was earned or paid for.</summary>
    void TakeOut(Item p)
    {
        // Ignores a tap on an item that has already left the bag.
        if (p.Data.PState != ItemPlace.Bag) return;
        // The view is refreshed only when Commit reports success; otherwise the slot stays as
        // shown.
        if (BoardSave.Commit(() => p.FsmPut.ChangeStateEnum(ItemPlace.Map)))
        {
            _shownItems.Remove(p);
            Refresh(0);
        }
    }

    /// <summary>Bag items' views go back to the hidden holder, so closing the pop-up never takes them along.</summary>
    void ParkShownItems()
    {
        // Items that were destroyed or have moved to the map are skipped, so a view already on the
        // board is not pulled back. The list is then emptied in any case, which makes a second
        // call do nothing.
        foreach (Item p in _shownItems)
            if (p && !p.IsPendingDestroy && p.Data.PState == ItemPlace.Bag && MergeBoard.BagHideTrans) p.PutToBagTmp();
        _shownItems.Clear();
    }

    public override void Close()
    {
        ParkShownItems();
        if (_onNewSlot != null) MergeBoard.Eevent?.Remove(EventName.bt_bagNewSlot, _onNewSlot);
        base.Close();
        MergeBoard.NotifyChanged();
    }

    /// <summary>
    /// Covers a pop-up destroyed without Close. The null check matters for an instance whose Setup
    /// did not run.
    /// </summary>
    protected override void OnDestroy()
    {
        ParkShownItems();
        if (_onNewSlot != null) MergeBoard.Eevent?.Remove(EventName.bt_bagNewSlot, _onNewSlot);
        MergeBoard.NotifyChanged();
    }

    /// <summary>
    /// Builds the static frame and wires Panel, RowsRoot and CloseBtn; the rows are left to Refresh
    /// and the click listeners to Setup.
    /// </summary>
    [Template("Prefabs/Bag")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(Bag), null);
        var pop = root.AddComponent<Bag>();
        var image = Ui.Child("Image", root.rectTransform, new Vector2(0, 40), new Vector2(960, 700));
        pop.Panel = image.rectTransform;
        Ui.Gradient(Ui.Stretch("panel", image.rectTransform), UiPalette.Cream, UiPalette.CreamShade, 56, raycast: true).shadowSoftness = 18;
        var ribbon = Ui.Child("ribbon", image.rectTransform, Vector2.Zero, new Vector2(440, 110));
        // The ribbon and close button are anchored to the panel's top edge and the hint to its
        // bottom edge, so they follow when Refresh changes the height.
        ribbon.rectTransform.anchorMin = ribbon.rectTransform.anchorMax = new Vector2(0.5f, 1);
        ribbon.rectTransform.anchoredPosition = new Vector2(0, -10);
        Ui.Gradient(ribbon, UiPalette.Orange, UiPalette.Coral, 55);
        Ui.Icon(Ui.Child("icon", ribbon.rectTransform, new Vector2(-120, 4), new Vector2(80, 80)), "Textures/Battle/bag");
        Ui.Label(Ui.Child("title", ribbon.rectTransform, new Vector2(30, 0), new Vector2(240, 90)), "Bag", 60, Color.white);
        pop.RowsRoot = Ui.Stretch("rows", image.rectTransform).rectTransform;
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
        var cb = close.AddComponent<GameButton>();
        cb.targetGraphic = cf;
        pop.CloseBtn = cb;
        return root;
    }
}
