/*
 * Init finds the map nodes in the board template and fills the container with tiles, so it has to
 * run before Tiles or Container is used. After that the class keeps the selection:
 * AddChooseProduct and RemoveChooseProduct change ChooseProduct, move the one marker, update the
 * detail display and then notify MergeBoard. The marker is made on first use and travels between
 * the selected item's view and the board root.
 */
using Engine.Core;
using Game.Config;
using Game.Model;

namespace Game.Board;

/// <summary>The grid of tiles and the one selected item with its marker.</summary>
public class BoardMap
{
    /// <summary>Side of one tile in canvas units.</summary>
    public const float CellSize = 132f;

    // Fields left at null! are set in Init, when the board is built.
    public RectTransform Trans = null!;
    public RectTransform Container = null!;
    /// <summary>
    /// Indexed by row first, then column.
    /// </summary>
    public Tile[][] Tiles = null!;
    public Item? ChooseProduct;
    /// <summary>
    /// Null until the first selection; read it through ChooseObj when a marker is required.
    /// </summary>
    GameObject? _chooseObj;

    /// <summary>
    /// Needs MergeBoard.RootTrans to be set already, and throws when the template lacks "map" or
    /// its child "container".
    /// </summary>
    public void Init()
    {
        Tiles = new Tile[GlobalData.TILEROW][];
        for (int r = 0; r < GlobalData.TILEROW; r++) Tiles[r] = new Tile[GlobalData.TILECOL];
        Trans = MergeBoard.RootTrans.Find("map") as RectTransform ?? throw new InvalidOperationException("the board template has no map/container");
        Container = Trans.Find("container") as RectTransform ?? throw new InvalidOperationException("the board template has no map/container");
        InitTiles();
    }

    public void InitTiles()
    {
        for (int row = 0; row < GlobalData.TILEROW; row++)
            for (int col = 0; col < GlobalData.TILECOL; col++)
            {
                Tile tile = Tile.Create(Container, row, col);
                // On a board of 7 columns and 9 rows, row 0, column 0 lands at (-396, 528) and the
                // middle tile, row 4, column 3, at (0, 0).
                tile.Trans.anchoredPosition = TileLocalPosition(row, col);
                // Neighbours in a row or column differ in parity, which gives a checkerboard: (0,
                // 0) is light, (0, 1) dark, (1, 1) light again.
                if (tile.Face) tile.Face.color = (row + col) % 2 == 0 ? BoardPalette.TileLight : BoardPalette.TileDark;
                Tiles[row][col] = tile;
            }
    }

    /// <summary>Centre of a tile in the container, row 0 at the top, column 0 at the left.</summary>
    public static Vector2 TileLocalPosition(int row, int col) =>
        new((col - (GlobalData.TILECOL - 1) * 0.5f) * CellSize, ((GlobalData.TILEROW - 1) * 0.5f - row) * CellSize);

    public GameObject ChooseObj
    {
        get
        {
            // The marker hangs under an item's view while shown and can be destroyed along with
            // it, so a destroyed one is replaced here.
            if (_chooseObj == null || _chooseObj.IsDestroyed)
            {
                _chooseObj = BoardRules.TemplateInstance("Choose", MergeBoard.RootTrans);
                _chooseObj.SetActive(false);
            }
            return _chooseObj;
        }
    }

    public void AddChooseProduct(Item product)
    {
        // The previous item is told while ChooseProduct still points to it. Choosing the same item
        // again skips this and only refreshes the marker and the details.
        if (ChooseProduct != null && ChooseProduct != product) ChooseProduct.UnChoose();
        ChooseProduct = product;
        GameObject marker = ChooseObj;
        marker.SetActive(true);
        marker.transform.SetParent(product.View.ChooseNode, false);
        marker.rectTransform.anchoredPosition = Vector2.Zero;
        marker.transform.localScale = Vector3.One;
        // The marker is animated on open and bubble items and still on boxed or cobwebbed ones.
        marker.GetComponent<ChooseMarker>()?.SetAnimated(product.Data.State is ItemState.Open or ItemState.Bubble);
        BoardScreens.Ensure()?.Show(product);
        MergeBoard.NotifyChanged();
    }

    public void RemoveChooseProduct()
    {
        ChooseProduct = null;
        // Tests the field and not ChooseObj, which would build a marker just to hide it.
        if (_chooseObj != null && !_chooseObj.IsDestroyed)
        {
            // Back under the board root, the marker no longer depends on the item's view and can
            // be used for the next selection.
            _chooseObj.transform.SetParent(MergeBoard.RootTrans, false);
            _chooseObj.SetActive(false);
        }
        ItemDetailStrip.Ins?.Hide();
        MergeBoard.NotifyChanged();
    }

    /// <summary>
    /// Clears the selection only if it is this item, so calling it for another item leaves the
    /// current choice alone.
    /// </summary>
    public void CheckRemoveChooseProduct(Item product)
    {
        if (ChooseProduct != null && ChooseProduct == product) RemoveChooseProduct();
    }

    public bool HasChooseProduct() => ChooseProduct != null;

    public bool IsChooseProduct(Item product) => ChooseProduct != null && ChooseProduct == product;
}
