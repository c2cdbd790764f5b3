/*
 * Builds the template of the item detail strip: an info button on the left, name and description
 * in the middle, and an action button on the right. Build creates the objects and stores those the
 * rest of the class works with in the view's fields. Action makes four buttons on the same spot
 * and leaves them inactive, so a button appears only once other code switches it on.
 */
using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Game.Economy;
using Game.UI;

namespace Game.Board;

public partial class ItemDetailStrip
{
    public const float Width = 580, Height = 150;
    /// <summary>
    /// Shared by the strip and both its texts, so that they stop growing at the same factor.
    /// </summary>
    const float MaxGrow = 1.32f;

    [Template("Battle/ProductDetail")]
    static GameObject Build()
    {
        var root = Ui.Child("ProductDetail", null, Vector2.Zero, new Vector2(Width, Height));
        // Taller with a larger text size; there is room for a third more below the board.
        GrowWithText.On(root, new Vector2(0, 1), Vector2.Zero, maxFactor: MaxGrow);
        var view = root.AddComponent<ItemDetailStrip>();
        var content = Ui.Stretch("content", root.rectTransform);
        view.Content = content;
        var face = Ui.Gradient(Ui.Stretch("bg", content.rectTransform), UiPalette.Cream, UiPalette.CreamShade, 36, raycast: true);
        face.outlineWidth = 4;
        face.outlineColor = new Color(0.62f, 0.42f, 0.26f, 0.6f);
        RectTransform body = content.rectTransform;

        // The centre is at -290 + 44 = -246, so the button spans -276 to -216 and ends 12 short of
        // the text column.
        var info = Ui.Child("infoBtn", body, new Vector2(-Width / 2 + 44, 0), new Vector2(60, 60));
        var infoFace = Ui.Disc(info, Color.FromBytes(96, 160, 230));
        // The disc is the button's target graphic and has to receive the pointer for clicks to
        // arrive.
        infoFace.raycastTarget = true;
        infoFace.outlineWidth = 4;
        infoFace.outlineColor = Color.white;
        Ui.Label(Ui.Stretch("i", info.rectTransform), "i", 40, Color.white);
        var infoBtn = info.AddComponent<GameButton>();
        infoBtn.targetGraphic = infoFace;
        view.InfoBtn = infoBtn;

        // Text column between the info button and the action button.
        const float left = -Width / 2 + 86, right = Width / 2 - 210;
        // The column runs from -204 to 80, so it is 284 wide with its centre at -62. The action
        // buttons start at 87, just beyond it; a wider button or column would make them overlap.
        float textW = right - left, textX = (left + right) / 2;
        view.NameTxt = LoopUi.Text(body, "nameTxt", new Vector2(textX, 32), new Vector2(textW, 56), "", 36, UiPalette.Brown, TextAnchor.MiddleLeft);
        view.NameTxt.resizeTextForBestFit = true;
        view.NameTxt.resizeTextMinSize = 20;
        view.NameTxt.resizeTextMaxSize = 36;
        GrowWithText.On(view.NameTxt.gameObject, new Vector2(0, 1), Vector2.Zero, movesWithParent: true, maxFactor: MaxGrow);
        view.LevelDescTxt = LoopUi.Text(body, "levelDescTxt", new Vector2(textX, -30), new Vector2(textW, 64), "", 26, UiPalette.BrownSoft, TextAnchor.MiddleLeft);
        // Long descriptions wrap within the column first, and best fit then shrinks them from 26
        // down to 16 at the smallest.
        view.LevelDescTxt.horizontalOverflow = HorizontalWrapMode.Wrap;
        view.LevelDescTxt.resizeTextForBestFit = true;
        view.LevelDescTxt.resizeTextMinSize = 16;
        view.LevelDescTxt.resizeTextMaxSize = 26;
        GrowWithText.On(view.LevelDescTxt.gameObject, new Vector2(0, 1), Vector2.Zero, movesWithParent: true, maxFactor: MaxGrow);

        // One position for all four buttons: two active at once would cover each other.
        var at = new Vector2(Width / 2 - 108, 0);
        view.SellBtn = Action(body, "sellBtn", at, "Sell", "Textures/ItemsIcon/Gold", UiPalette.Orange, UiPalette.Coral);
        view.SpeedBtn = Action(body, "speedBtn", at, "Speed up", "Textures/ItemsIcon/Gems", Color.FromBytes(120, 190, 240), Color.FromBytes(70, 140, 210));
        view.UnlockBtn = Action(body, "unlockBtn", at, "Buy", "Textures/ItemsIcon/Gems", UiPalette.Leaf, UiPalette.LeafDark);
        // With no icon, Action writes "Free" in the price label instead of a number.
        view.UnlockBoxBtn = Action(body, "unlockBoxBtn", at, "Unlock", null, UiPalette.Leaf, UiPalette.LeafDark);
        return root;
    }

    /// <summary>A button with its word on top and the price (icon and number, child "price") below.</summary>
    static GameButton Action(RectTransform parent, string name, Vector2 pos, string word, string? icon, Color top, Color bottom)
    {
        var size = new Vector2(190, 116);
        var go = Ui.Child(name, parent, pos, size);
        // Made before the face, so it lies beneath it, and 8 lower, so a darker rim shows at the
        // bottom.
        Ui.Rounded(Ui.Child("btnShadow", go.rectTransform, new Vector2(0, -8), size), 30, bottom);
        var face = Ui.Gradient(Ui.Stretch("face", go.rectTransform), top, bottom, 30, raycast: true);
        var label = Ui.Label(Ui.Child("label", go.rectTransform, new Vector2(0, 24), new Vector2(176, 48)), word, 34, Color.white);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 18;
        label.resizeTextMaxSize = 34;
        // With an icon the number moves 20 to the right to make room for it; without one the word
        // is centred. The child's name "price" is how the label can be found later, as Action
        // returns only the button.
        var price = Ui.Label(Ui.Child("price", go.rectTransform, new Vector2(icon == null ? 0 : 20, -26), new Vector2(110, 46)), icon == null ? "Free" : "0", 34, Color.white);
        price.resizeTextForBestFit = true;
        price.resizeTextMinSize = 18;
        price.resizeTextMaxSize = 34;
        if (icon != null) Ui.Icon(Ui.Child("icon", go.rectTransform, new Vector2(-42, -26), new Vector2(40, 40)), icon);
        var gray = Ui.Rounded(Ui.Stretch("gray", go.rectTransform), 30, new Color(0.3f, 0.3f, 0.3f, 0.45f));
        // The gray cover lies over the whole button, so it must let the pointer through to the
        // face below.
        gray.raycastTarget = false;
        var button = go.AddComponent<GameButton>();
        button.targetGraphic = face;
        // Hidden from the start, so a fresh strip shows no action.
        go.SetActive(false);
        return button;
    }
}
