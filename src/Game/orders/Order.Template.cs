/*
 * Builds the object tree of an order card in code and stores the created parts in the fields of
 * the Order and OrderLeave components on it. Order.Create loads this tree by its template name,
 * instantiates it under the row, then calls Init, which fills in texts, sprites and click
 * listeners. Nothing here depends on a particular order: labels that vary start empty and pictures
 * start with placeholders. Some children are later found by name and the slots by index, so names
 * and creation order matter as much as the fields.
 */
using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Game.Board;
using Game.Economy;
using Game.UI;

namespace Game.Orders;

public partial class Order
{
    /// <summary>
    /// The name must match the one Order.Create loads; when no template is found, Create returns
    /// null and no card appears.
    /// </summary>
    [Template("Battle/Order")]
    static GameObject Build()
    {
        var root = new GameObject("Order");
        root.rectTransform.sizeDelta = new Vector2(CardWidth, CardHeight);
        var card = root.AddComponent<Order>();
        // The row tracks the card through this cell: Create adds it and Close removes it.
        card.GridItem = root.AddComponent<BoardGridCell>();
        Ui.Rounded(Ui.Child("shadow", root.rectTransform, new Vector2(0, -10), new Vector2(CardWidth, CardHeight)), 44, new Color(0.43f, 0.25f, 0.15f, 0.3f));
        var content = Ui.Stretch("content", root.rectTransform);
        Ui.Gradient(content, UiPalette.Cream, UiPalette.CreamShade, 44, raycast: true);
        card.Content = content.rectTransform;

        // Top band: the customer on the left, the pay beside it (gold, then the item reward below);
        // the asked items below it and the hand-over button at the bottom, so nothing lies over anything.
        Ui.Disc(Ui.Child("roleBg", content.rectTransform, RolePos, new Vector2(88, 88)), UiPalette.Sun);
        var head = Ui.Child("role", content.rectTransform, RolePos, new Vector2(78, 78));
        card.Role = Ui.Icon(head, "Textures/RoleHead/role1");

        card.Gold = LoopUi.Text(content.rectTransform, "gold", new Vector2(16, 88), new Vector2(124, 48), "", 38, UiPalette.Brown, TextAnchor.MiddleLeft);
        // An empty marker without graphics; SubmitFinish reads its position as the start of the
        // gold's flight.
        card.GoldPos = Ui.Child("goldPos", content.rectTransform, new Vector2(0, 88), new Vector2(10, 10)).rectTransform;
        card.RewardItem = LoopUi.Text(content.rectTransform, "rewardItem", new Vector2(44, 44), new Vector2(76, 40), "", 32, UiPalette.LeafDark, TextAnchor.MiddleLeft);
        // Being a child of the reward text, the icon is hidden along with it when SetReward finds
        // no reward item.
        card.RewardIcon = Ui.Icon(Ui.Child("icon", card.RewardItem.rectTransform, new Vector2(-64, 0), new Vector2(44, 44)), "Textures/ProductIcon/0");

        // With three slots of 72 and a gap of 10, SlotPos gives x = -82, 0 and 82. Refresh places
        // them again for the number shown, so two slots sit at -41 and 41.
        for (int i = 0; i < 3; i++)
        {
            var slot = Ui.Child("item" + i, content.rectTransform, SlotPos(i, 3), new Vector2(SlotSize, SlotSize));
            Ui.Rounded(slot, 22, new Color(1, 1, 1, 0.7f), raycast: true);
            // Order looks up "icon" and "has1" by these names to set the sprite and the tick, so
            // renaming either breaks Refresh.
            Ui.Icon(Ui.Child("icon", slot.rectTransform, Vector2.Zero, new Vector2(SlotSize - 8, SlotSize - 8)), "Textures/ProductIcon/0");
            // The tick sits on the slot's lower right corner, clear of its neighbours and the pay above.
            var tick = Ui.Child("has1", slot.rectTransform, new Vector2(SlotSize / 2 - 10, -SlotSize / 2 + 10), new Vector2(30, 30));
            Ui.Icon(tick, "Textures/Battle/tick");
            tick.SetActive(false);
            slot.AddComponent<Button>();
            // The index in this list is also the index into Data.Products, so slots must be added
            // left to right.
            card.Items.Add(slot.rectTransform);
        }

        // The four buttons share one spot, so Order must show at most one: Serve when an ordinary
        // order can be submitted, the advert or gems button by order type.
        card.GoBtn = LoopUi.GreenButton(content.rectTransform, "goBtn", new Vector2(0, -84), new Vector2(190, 52), "Serve", 34);
        card.GoTestBtn = LoopUi.GreenButton(content.rectTransform, "goTestBtn", new Vector2(0, -84), new Vector2(190, 52), "Test", 34);
        card.AdBtn = LoopUi.Button(content.rectTransform, "adBtn", new Vector2(0, -84), new Vector2(190, 52), "Watch", UiPalette.Orange, UiPalette.Coral, 34);
        card.BuyBtn = LoopUi.Button(content.rectTransform, "buyBtn", new Vector2(0, -84), new Vector2(190, 52), "", UiPalette.Orange, UiPalette.Coral, 34);
        card.BuyPrice = LoopUi.LabelOf(card.BuyBtn);
        // Moves the price right to make room for the gem icon at x = -40.
        card.BuyPrice.rectTransform.anchoredPosition = new Vector2(18, 0);
        Ui.Icon(Ui.Child("icon", card.BuyBtn.transform as RectTransform, new Vector2(-40, 0), new Vector2(40, 40)), "Textures/ItemsIcon/Gems");
        card.GoBtn.gameObject.SetActive(false);

        var leaveGo = Ui.Child("orderLeave", content.rectTransform, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        var leave = leaveGo.AddComponent<OrderLeave>();
        leave.OpenBtn = LoopUi.Button(leaveGo.rectTransform, "openBtn", new Vector2(124, 90), new Vector2(44, 44), "...", UiPalette.BrownSoft, UiPalette.Brown, 26);
        // The open button stays outside this panel, so hiding the panel leaves the button usable.
        var panel = Ui.Stretch("panel", leaveGo.rectTransform);
        Ui.Rounded(panel, 44, new Color(0.3f, 0.17f, 0.1f, 0.88f), raycast: true);
        leave.Panel = panel;
        LoopUi.Text(panel.rectTransform, "ask", new Vector2(0, 78), new Vector2(260, 50), "Send away?", 34, Color.white);
        leave.AdBtn = LoopUi.Button(panel.rectTransform, "adBtn", new Vector2(0, 10), new Vector2(220, 64), "Free", UiPalette.Orange, UiPalette.Coral, 34);
        leave.BuyBtn = LoopUi.GreenButton(panel.rectTransform, "buyBtn", new Vector2(0, -70), new Vector2(220, 64), "", 34);
        leave.BuyNum = LoopUi.LabelOf(leave.BuyBtn);
        leave.CloseBtn = LoopUi.Button(panel.rectTransform, "closeBtn", new Vector2(122, 88), new Vector2(48, 48), "X", UiPalette.Coral, UiPalette.Awning, 30);
        // Order.Init calls into this component first, so it must be set before the card is
        // initialised.
        card.OrderLeave = leave;
        return root;
    }
}
