using Engine;
using Engine.UI;
using Game.Economy;
using Game.UI;

namespace Game.Orders;

public partial class Order
{
    [Template("Battle/Order")]
    static GameObject Build()
    {
        var root = new GameObject("Order");
        root.rectTransform.sizeDelta = new Vector2(CardWidth, 300);
        var card = root.AddComponent<Order>();
        Ui.Rounded(Ui.Child("shadow", root.rectTransform, new Vector2(0, -10), new Vector2(CardWidth, 300)), 44, new Color(0.43f, 0.25f, 0.15f, 0.3f));
        var content = Ui.Stretch("content", root.rectTransform);
        Ui.Gradient(content, UiPalette.Cream, UiPalette.CreamShade, 44, raycast: true);
        card.content = content.rectTransform;

        var head = Ui.Child("role", content.rectTransform, new Vector2(-100, 80), new Vector2(110, 110));
        Ui.Disc(Ui.Child("roleBg", content.rectTransform, new Vector2(-100, 80), new Vector2(120, 120)), UiPalette.Sun);
        head.rectTransform.SetAsLastSibling();
        card.role = Ui.Icon(head, "Textures/RoleHead/role1");

        card.gold = LoopUi.Text(content.rectTransform, "gold", new Vector2(50, 100), new Vector2(180, 60), "", 44, UiPalette.Brown);
        card.goldPos = Ui.Child("goldPos", content.rectTransform, new Vector2(50, 100), new Vector2(10, 10)).rectTransform;
        card.rewardItem = LoopUi.Text(content.rectTransform, "rewardItem", new Vector2(70, 50), new Vector2(120, 50), "", 34, UiPalette.LeafDark, TextAnchor.MiddleLeft);
        card.rewardIcon = Ui.Icon(Ui.Child("icon", card.rewardItem.rectTransform, new Vector2(-40, 0), new Vector2(48, 48)), "Textures/ProductIcon/0");

        for (int i = 0; i < 3; i++)
        {
            var slot = Ui.Child("item" + i, content.rectTransform, new Vector2(-105 + 105 * i, -15), new Vector2(96, 96));
            Ui.Rounded(slot, 24, new Color(1, 1, 1, 0.7f), raycast: true);
            Ui.Icon(Ui.Child("icon", slot.rectTransform, Vector2.Zero, new Vector2(84, 84)), "Textures/ProductIcon/0");
            var tick = Ui.Child("has1", slot.rectTransform, new Vector2(32, -32), new Vector2(40, 40));
            Ui.Disc(tick, UiPalette.Leaf);
            Ui.Label(Ui.Stretch("v", tick.rectTransform), "✓", 30, Color.white);
            tick.SetActive(false);
            slot.AddComponent<Button>();
            card.items.Add(slot.rectTransform);
        }

        card.goBtn = LoopUi.GreenButton(content.rectTransform, "goBtn", new Vector2(0, -110), new Vector2(220, 76), "Serve", 38);
        card.goTestBtn = LoopUi.GreenButton(content.rectTransform, "goTestBtn", new Vector2(0, -110), new Vector2(220, 76), "Test", 38);
        card.adBtn = LoopUi.Button(content.rectTransform, "adBtn", new Vector2(0, -110), new Vector2(220, 76), "Watch", UiPalette.Orange, UiPalette.Coral, 38);
        card.buyBtn = LoopUi.Button(content.rectTransform, "buyBtn", new Vector2(0, -110), new Vector2(220, 76), "", UiPalette.Orange, UiPalette.Coral, 38);
        card.buyPrice = LoopUi.LabelOf(card.buyBtn);
        card.goBtn.gameObject.SetActive(false);

        var leaveGo = Ui.Child("orderLeave", content.rectTransform, Vector2.Zero, new Vector2(CardWidth, 300));
        var leave = leaveGo.AddComponent<OrderLeave>();
        leave.openBtn = LoopUi.Button(leaveGo.rectTransform, "openBtn", new Vector2(135, 120), new Vector2(56, 56), "...", UiPalette.BrownSoft, UiPalette.Brown, 34);
        var panel = Ui.Stretch("panel", leaveGo.rectTransform);
        Ui.Rounded(panel, 44, new Color(0.3f, 0.17f, 0.1f, 0.88f), raycast: true);
        leave.panel = panel;
        LoopUi.Text(panel.rectTransform, "ask", new Vector2(0, 95), new Vector2(300, 60), "Send away?", 38, Color.white);
        leave.adBtn = LoopUi.Button(panel.rectTransform, "adBtn", new Vector2(0, 15), new Vector2(240, 76), "Free", UiPalette.Orange, UiPalette.Coral, 36);
        leave.buyBtn = LoopUi.GreenButton(panel.rectTransform, "buyBtn", new Vector2(0, -75), new Vector2(240, 76), "", 36);
        leave.buyNum = LoopUi.LabelOf(leave.buyBtn);
        leave.closeBtn = LoopUi.Button(panel.rectTransform, "closeBtn", new Vector2(135, 120), new Vector2(56, 56), "X", UiPalette.Coral, UiPalette.Awning, 30);
        card.orderLeave = leave;
        return root;
    }
}
