/*
 * Builds the static node tree of the board in one pass, with siblings added from back to front, as
 * later ones draw over earlier ones. Some node names are a contract: BoardMap.Init looks up "map"
 * and, inside it, "container" by name. The container is left empty here and BoardMap fills it with
 * tiles, while BoardGrid lays out the cards under the order row's content.
 */
using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Game.UI;

namespace Game.Board;

/// <summary>
/// The board content: the order row, the wooden board with its 63 tiles, the bottom bar, the effect
/// layer and the hidden holder of bag items. Reference canvas units, centred, so any window shape
/// letterboxes the whole board.
/// </summary>
public static class BoardRootTemplate
{
    /// <summary>
    /// With the map 1232 units high, this centre puts its top edge at 520, just under the order
    /// row, whose bottom edge is at 650 - 125 = 525.
    /// </summary>
    public static readonly Vector2 MapCentre = new(0, -96);

    [Template("Battle/Battle")]
    static GameObject Build()
    {
        var root = Ui.Stretch("Battle", null);

        var orderRoot = Ui.Child("orderRoot", root.rectTransform, new Vector2(0, 650), new Vector2(1040, 250));
        var shelf = Ui.Rounded(Ui.Stretch("shelf", orderRoot.rectTransform), 40, new Color(1, 0.97f, 0.9f, 0.45f));
        shelf.outlineWidth = 4;
        shelf.outlineColor = new Color(1, 1, 1, 0.55f);
        var empty = Ui.Child("emptyOrders", orderRoot.rectTransform, new Vector2(110, 0), new Vector2(760, 200));
        Ui.Label(empty, "No customers yet", 44, new Color(0.48f, 0.28f, 0.15f, 0.75f));
        var viewport = Ui.Stretch("Viewport", orderRoot.rectTransform);
        // Clips cards that reach past the edges of the row.
        viewport.AddComponent<RectMask2D>();
        var content = Ui.Child("Content", viewport.rectTransform, Vector2.Zero, new Vector2(1040, 230));
        // Anchored and pivoted at the left edge, so when BoardGrid changes the width the content
        // grows to the right and the cards keep their places.
        content.rectTransform.anchorMin = content.rectTransform.anchorMax = new Vector2(0, 0.5f);
        content.rectTransform.pivot = new Vector2(0, 0.5f);
        var grid = content.AddComponent<BoardGrid>();
        grid.Content = content.rectTransform;
        DeskContent.Build(content.rectTransform);

        float cells = BoardMap.CellSize;
        // The tiles take 924 by 1188 units; the extra 44 leaves a 22-unit rim of wood on each
        // side.
        var map = Ui.Child("map", root.rectTransform, MapCentre, new Vector2(cells * 7 + 44, cells * 9 + 44));
        Ui.Rounded(Ui.Child("shadow", map.rectTransform, new Vector2(0, -18), new Vector2(cells * 7 + 44, cells * 9 + 44)), 48, new Color(0.35f, 0.18f, 0.08f, 0.35f));
        var frame = Ui.Gradient(Ui.Stretch("frame", map.rectTransform), BoardPalette.Wood, BoardPalette.WoodDark, 48);
        frame.outlineWidth = 4;
        frame.outlineColor = new Color(1, 1, 1, 0.25f);
        var inner = Ui.Child("inner", map.rectTransform, Vector2.Zero, new Vector2(cells * 7 + 12, cells * 9 + 12));
        Ui.Rounded(inner, 30, BoardPalette.Grout);
        // Exactly the size of the tiles, so the centred positions from BoardMap.TileLocalPosition
        // fill it: the first column's centre at -396 less half a tile gives the left edge, -462.
        Ui.Child("container", map.rectTransform, Vector2.Zero, new Vector2(cells * 7, cells * 9));

        MergeBoardBottom.Build(root.rectTransform);
        // Added after the map and the bottom bar so that effects draw over both.
        Ui.Stretch("effects", root.rectTransform);
        var hide = Ui.Child("bagHide", root.rectTransform, Vector2.Zero, new Vector2(10, 10));
        // Children of an inactive node are not shown, whatever their own active flag says.
        hide.SetActive(false);
        return root;
    }
}
