/*
 * Builds the object tree for one board item in code and hands back its root. Build puts the item,
 * its view and its drop trigger on the same root, links them to each other, then creates the
 * visual layers under a body node and stores those the view needs later in its fields. The carton,
 * bubble and web are all built here at once; ItemView.ChangeState then decides which of them show.
 */
using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Game.UI;

namespace Game.Board;

public partial class ItemView
{
    [Template("Battle/Product")]
    static GameObject Build()
    {
        // Everything is sized from s, so the layout follows the cell: a cell of 108 gives s = 100,
        // which leaves a gap of 8 between neighbours.
        float s = BoardMap.CellSize - 8;
        var root = Ui.Child("Product", null, Vector2.Zero, new Vector2(s, s));
        var product = root.AddComponent<Item>();
        var view = root.AddComponent<ItemView>();
        var trigger = root.AddComponent<ItemDropTrigger>();
        // These links must exist before ItemView.Init runs, since it reads Product.Data straight
        // away.
        product.View = view;
        product.Trigger = trigger;
        trigger.Product = product;
        view.Product = product;
        view.Trans = root.rectTransform;
        // Takes the taps and drags of the whole cell.
        view.Hit = Ui.Rounded(root, 20, new Color(1, 1, 1, 0), raycast: true);

        // The looks hang under body and not under root, so the birth animation can scale them
        // while the touch area on root keeps its full size.
        var body = Ui.Stretch("body", root.rectTransform);
        view.Body = body.rectTransform;
        view.ChooseNode = Ui.Stretch("chooseNode", body.rectTransform).rectTransform;
        view.EffNode = Ui.Stretch("effNode", body.rectTransform).rectTransform;

        var bubble = Ui.Child("stateBubble", body.rectTransform, Vector2.Zero, new Vector2(s - 2, s - 2));
        var bubbleDisc = Ui.Disc(bubble, BoardPalette.Bubble);
        bubbleDisc.outlineWidth = 4;
        bubbleDisc.outlineColor = new Color(1, 1, 1, 0.9f);
        Ui.Disc(Ui.Child("shine", bubble.rectTransform, new Vector2(-28, 30), new Vector2(26, 16)), new Color(1, 1, 1, 0.75f));
        view.StateBubble = bubble;

        // The icon loaded here only fills the slot; Init replaces it with the one for the item's
        // own id.
        view.Icon = Ui.Icon(Ui.Child("icon", body.rectTransform, Vector2.Zero, new Vector2(s - 22, s - 22)), "Textures/ProductIcon/1001");
        LevelBadge.Build(view);
        root.AddComponent<ItemHover>().Product = product;

        var web = Ui.Child("stateWeb", body.rectTransform, Vector2.Zero, new Vector2(s, s));
        var webImg = Ui.Icon(web, "Textures/Battle/cobweb");
        webImg.color = new Color(1, 1, 1, 0.72f);
        view.StateWeb = web;

        var box = Ui.Child("stateBox", body.rectTransform, Vector2.Zero, new Vector2(s - 6, s - 6));
        var carton = Ui.Gradient(box, BoardPalette.Carton, BoardPalette.CartonDark, 18);
        carton.outlineWidth = 4;
        carton.outlineColor = BoardPalette.CartonDark;
        Ui.Rounded(Ui.Child("tape", box.rectTransform, new Vector2(0, 8), new Vector2(28, s - 6)), 4, BoardPalette.Tape);
        Ui.Rounded(Ui.Child("flap", box.rectTransform, new Vector2(0, 20), new Vector2(s - 14, 4)), 2, new Color(0.4f, 0.24f, 0.1f, 0.35f));
        var lvTag = Ui.Child("unlockLvTag", box.rectTransform, new Vector2(0, -30), new Vector2(76, 40));
        var lvShape = Ui.Rounded(lvTag, 20, new Color(0.3f, 0.17f, 0.08f, 0.85f));
        lvShape.outlineWidth = 3;
        lvShape.outlineColor = BoardPalette.Tape;
        Ui.Icon(Ui.Child("lock", lvTag.rectTransform, new Vector2(-18, 1), new Vector2(28, 28)), "Textures/Battle/lock");
        // The text starts empty because the level is known only once ChangeState reads UnlockLv.
        view.UnlockLvTxt = Ui.Label(Ui.Child("unlockLvTxt", lvTag.rectTransform, new Vector2(14, 0), new Vector2(40, 40)), "", 30, Color.white);
        view.UnlockLvTag = lvTag;
        view.StateBox = box;

        // The three nodes are anchors in different corners. With s = 100 they sit at (30, 30),
        // (-28, 28) and (26, -26), so the energy tag, box lock and clock do not share a centre.
        view.EnergyNode = Ui.Child("energyNode", body.rectTransform, new Vector2(s * 0.5f - 20, s * 0.5f - 20), new Vector2(46, 46)).rectTransform;
        view.BoxClockNode = Ui.Child("boxClockNode", body.rectTransform, new Vector2(-s * 0.5f + 22, s * 0.5f - 22), new Vector2(50, 50)).rectTransform;
        view.ClockNode = Ui.Child("clockNode", body.rectTransform, new Vector2(s * 0.5f - 24, -s * 0.5f + 24), new Vector2(58, 58)).rectTransform;
        return root;
    }
}
