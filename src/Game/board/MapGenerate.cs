/*
 * Puts the items on the board when a battle is set up. mapCreate either lays out the configured
 * start cells or rebuilds the saved items, and then moves the waiting desk list onto the desk.
 * Rebuilding runs in passes that depend on their order: positions are settled, items created,
 * those without a tile rehomed, and lastly lost producers made again. The tiles and the product
 * manager behind GBattle must be ready before any of this runs.
 */
using Engine;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;

namespace Game.Board;

/// <summary>Fills the board at its first build: the start layout for a new player, the saved items otherwise.</summary>
public class MapGenerate
{
    public struct OriginalProductData
    {
        public int productId;
        public ProductState state;
        public int unlockLv;
        public int row;
        public int col;
    }

    public void mapCreate()
    {
        // The choice is made before the desk list becomes items, so waiting rewards cannot make a
        // new board look like a saved one.
        if (DB.Products.isEmpty()) originalCreate();
        else recover();
        checkDescCache();
    }

    /// <summary>
    /// Parses the layout rows of the user's map, or of map 1 when there is no user record. A cell
    /// reads as id, state and an optional unlock level: "1001,2,5" gives id 1001, state 2 and level
    /// 5, while "1001,2" gives level 0. An empty cell or an id of 0 is a blank tile and is skipped
    /// silently.
    /// </summary>
    public List<OriginalProductData> getOriginalDatas()
    {
        var list = new List<OriginalProductData>();
        int mapId = DB.User?.MapId ?? 1;
        foreach (cfbt_map row in DataCfg.cfbt_maps)
        {
            if (row.map != mapId) continue;
            for (int c = 0; c < GlobalData.TILE_COL; c++)
            {
                string cell = row.getCol(c);
                if (string.IsNullOrEmpty(cell)) continue;
                int[] v = Utils.strSplit2Int(cell, ',');
                if (v.Length == 0 || v[0] == 0) continue;
                // A broken layout cell is skipped, not fatal: the rest of the board still comes up.
                if (v.Length < 2 || row.row < 0 || row.row >= GlobalData.TILE_ROW)
                {
                    Debug.LogError("map cell skipped: map " + row.map + " row " + row.row + " col " + c + " '" + cell + "'");
                    continue;
                }
                list.Add(new OriginalProductData
                {
                    productId = v[0],
                    state = (ProductState)v[1],
                    unlockLv = v.Length >= 3 ? v[2] : 0,
                    row = row.row,
                    col = c,
                });
            }
        }
        return list;
    }

    public void originalCreate()
    {
        MapTile[][] tiles = GBattle.mapManager.tiles;
        foreach (OriginalProductData d in getOriginalDatas())
            GBattle.productManager.createOriginalProduct(d.productId, tiles[d.row][d.col], d.state, ProductPutState.Map, d.unlockLv, true, true);
    }

    /// <summary>
    /// Rebuilds the board from the saved records. It writes row, col and pState onto those records
    /// directly, so the positions settled here stay with them.
    /// </summary>
    public void recover()
    {
        List<OriginalProductData> layout = getOriginalDatas();
        List<ProductData> saved = DB.Products.getDatas();
        var creation = new List<ProductData>(saved.Count);
        foreach (ProductData item in saved)
        {
            item.bubbleTimes += Game.Board.LayerBattle.DeltaTime;
            if (item.pState == ProductPutState.Map)
            {
                bool fromLayout = false;
                // The "or" belongs to the pattern, so both states also need row and col at -1,
                // which marks an item that has no saved position.
                if (item.state is ProductState.Cobweb or ProductState.Box && item.row == -1 && item.col == -1)
                {
                    for (int i = layout.Count - 1; i >= 0; i--)
                    {
                        OriginalProductData cell = layout[i];
                        // State, id and unlock level must all agree, as together they are the only
                        // link between a saved item and its layout cell.
                        if (cell.state != item.state || cell.productId != item.id || cell.unlockLv != item.unlockLv) continue;
                        item.row = cell.row;
                        item.col = cell.col;
                        // A used cell leaves the list, so two identical cobwebs get two different
                        // cells: the first takes the last match, the second the one before it.
                        layout.RemoveAt(i);
                        fromLayout = true;
                        break;
                    }
                }
                // An unmatched item falls back to cell 0,0, which may already be taken; the later
                // search for items without a tile covers that case.
                if (!fromLayout && item.row == -1)
                {
                    item.row = 0;
                    item.col = 0;
                }
                if (fromLayout)
                {
                    // Matched items go to the front and are created first. If A has its own
                    // position and B and C are matched, the order becomes C, B, A.
                    creation.Insert(0, item);
                    continue;
                }
            }
            creation.Add(item);
        }

        // A copy of the recorded producer ids, ticked off as items are created. With 5, 5, 7
        // recorded and one 5 and the 7 restored, one 5 is left to be made again.
        var missing = new List<int>(DB.Products.ProducterIds.Get());
        MapTile[][] tiles = GBattle.mapManager.tiles;
        var offGrid = new List<Product>();
        foreach (ProductData item in creation)
        {
            MapTile tile = null;
            bool inside = item.row >= 0 && item.row < GlobalData.TILE_ROW && item.col >= 0 && item.col < GlobalData.TILE_COL;
            if (item.pState == ProductPutState.Map)
            {
                // An item off the grid keeps a null tile and is still created, so a bad position
                // does not lose it.
                if (inside) tile = tiles[item.row][item.col];
                else Debug.LogError("recover: item " + item.id + " saved at " + item.row + "," + item.col + " lies off the board; it goes to a free tile");
            }
            else if (item.pState is not (ProductPutState.Bag or ProductPutState.Desk))
            {
                Debug.LogError("recover: item " + item.id + " has no known place (" + (int)item.pState + "); it goes to a free tile");
                // Setting Map with a null tile sends the item through the same rehoming as one
                // that lies off the board.
                item.pState = ProductPutState.Map;
            }
            Product p = GBattle.productManager.create(item, tile);
            if (p == null)
            {
                Debug.LogError("recover: dropped saved item " + item.id);
                // Skipping the Remove below leaves a dropped producer's id in missing, so it is
                // made again further down.
                continue;
            }
            if (p.data.pState == ProductPutState.Map && tile == null) offGrid.Add(p);
            missing.Remove(item.id);
        }

        // Items that lost their tile (off the grid, or pushed out of a shared cell with no room left).
        GBattle.productManager.forEach(p =>
        {
            if (p.data.pState == ProductPutState.Map && p.tile == null && !offGrid.Contains(p)) offGrid.Add(p);
        });
        // Rehoming waits until every saved item exists. Done earlier, it could give away a tile
        // that belongs to an item not yet created.
        foreach (Product p in offGrid) rehome(p);

        foreach (int id in missing)
        {
            Debug.LogError("ProducterIdsCopy recover: " + id);
            List<MapTile> free = GBattle.mapSearch.findRandomEmptyTiles(1);
            if (free.Count > 0)
                GBattle.productManager.createOriginalProduct(id, free[0], ProductState.Open, ProductPutState.Map, 0, false, false);
            else
                GBattle.productManager.createOriginalProduct(id, null, ProductState.Open, ProductPutState.Desk, 0, false, false);
        }
        // Covers a call with nothing saved, which gets the start layout.
        if (saved.Count == 0) originalCreate();
        Debug.Log("recover tiles count: " + saved.Count);
    }

    /// <summary>A restored map item without a tile goes to a free tile, or to the desk when the board is full.</summary>
    static void rehome(Product p)
    {
        List<MapTile> free = GBattle.mapSearch.findRandomEmptyTiles(1);
        if (free.Count > 0) p.intoTile(free[0], ProductIntoTileType.None);
        else
        {
            Debug.LogError("recover: no free tile for item " + p.data.id + "; it waits on the desk");
            p.fsmPut.changeStateEnum(ProductPutState.Desk);
        }
        // The item now has a new place, so a save is requested whichever branch ran.
        GBattleDataSave.willSaveData();
    }

    public void checkDescCache()
    {
        List<int> cache = DB.Battle?.getDeskCache();
        if (cache == null || cache.Count == 0) return;
        // Loops over a copy, so a change to the list during creation cannot break the loop. The
        // list is cleared only after all its items exist.
        foreach (int id in cache.ToArray())
            GBattle.productManager.createOriginalProduct(id, null, ProductState.Open, ProductPutState.Desk, 0, true, false);
        DB.Battle.clearDeskCache();
    }
}
