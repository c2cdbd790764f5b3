/*
 * Builds the tile grid and keeps track of the selected item. init needs the board's root to exist,
 * because it looks up the container under it before filling tiles[row][col], the array that the
 * searches read. Selecting an item moves one reused marker onto its view and raises onShowDetail;
 * clearing the selection parks the marker under the root again and raises onHideDetail.
 */
using Engine;
using Game.Config;
using Game.Model;

namespace Game.Board;

/// <summary>The grid of tiles and the one selected item with its marker.</summary>
public class MapManager
{
    /// <summary>Side of one tile in canvas units.</summary>
    public const float CellSize = 132f;

    public RectTransform trans;
    public RectTransform container;
    public MapTile[][] tiles;
    public Product chooseProduct;
    GameObject _chooseObj;

    /// <summary>The item detail panel's hooks: shown for the selected item, hidden when nothing is selected.</summary>
    public static Action<Product> onShowDetail;
    public static Action onHideDetail;

    public void init()
    {
        tiles = new MapTile[GlobalData.TILE_ROW][];
        for (int r = 0; r < GlobalData.TILE_ROW; r++) tiles[r] = new MapTile[GlobalData.TILE_COL];
        trans = GBattle.rootTrans.Find("map") as RectTransform;
        container = trans?.Find("container") as RectTransform;
        if (container == null) throw new InvalidOperationException("the board template has no map/container");
        initTiles();
    }

    public void initTiles()
    {
        for (int row = 0; row < GlobalData.TILE_ROW; row++)
            for (int col = 0; col < GlobalData.TILE_COL; col++)
            {
                MapTile tile = MapTile.create(container, row, col);
                // With 7 columns, x runs from (0 - 3) * 132 = -396 to (6 - 3) * 132 = 396, so the
                // grid is balanced around zero.
                tile.trans.anchoredPosition = tileLocalPosition(row, col);
                if (tile.face) tile.face.color = (row + col) % 2 == 0 ? BoardPalette.TileLight : BoardPalette.TileDark;
                tiles[row][col] = tile;
            }
    }

    /// <summary>Centre of a tile in the container, row 0 at the top, column 0 at the left.</summary>
    public static Vector2 tileLocalPosition(int row, int col) =>
        new((col - (GlobalData.TILE_COL - 1) * 0.5f) * CellSize, ((GlobalData.TILE_ROW - 1) * 0.5f - row) * CellSize);

    public GameObject chooseObj
    {
        get
        {
            // The marker is made on first use and made again if it was destroyed. It starts
            // inactive, so the caller has to show it.
            if (_chooseObj == null || _chooseObj.IsDestroyed)
            {
                _chooseObj = BattleUtils.GetTemplateInstance("Choose", GBattle.rootTrans);
                _chooseObj.SetActive(false);
            }
            return _chooseObj;
        }
    }

    public void addChooseProduct(Product product)
    {
        // unChoose runs while chooseProduct still names the previous item. Choosing the same item
        // again skips this but still places the marker and raises onShowDetail.
        if (chooseProduct != null && chooseProduct != product) chooseProduct.unChoose();
        chooseProduct = product;
        GameObject marker = chooseObj;
        marker.SetActive(true);
        marker.transform.SetParent(product.view.chooseNode, false);
        marker.rectTransform.anchoredPosition = Vector2.Zero;
        marker.transform.localScale = Vector3.One;
        marker.GetComponent<ChooseMarker>()?.setAnimated(product.data.state is ProductState.Open or ProductState.Bubble);
        onShowDetail?.Invoke(product);
        GBattle.notifyChanged();
    }

    public void removeChooseProduct()
    {
        // Cleared before the hook runs, so a handler of onHideDetail already sees that nothing is
        // selected.
        chooseProduct = null;
        // Reads the field and not the property, which would create a marker just to hide it.
        if (_chooseObj != null && !_chooseObj.IsDestroyed)
        {
            _chooseObj.transform.SetParent(GBattle.rootTrans, false);
            _chooseObj.SetActive(false);
        }
        onHideDetail?.Invoke();
        GBattle.notifyChanged();
    }

    public void checkRemoveChooseProduct(Product product)
    {
        // An item that is not the selected one changes nothing here, so it cannot clear another
        // item's selection.
        if (chooseProduct != null && chooseProduct == product) removeChooseProduct();
    }

    public bool hasChooseProduct() => chooseProduct != null;

    public bool isChooseProduct(Product product) => chooseProduct != null && chooseProduct == product;
}
