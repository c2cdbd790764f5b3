/*
 * Holds what lies on one grid cell and settles what a drop there leads to. Item placement calls
 * addProduct and popProduct for the tile's side of the link, while the item keeps its own tile
 * field. tryMerge handles the drop, and a successful merge goes on to mergeCreate for the extras.
 * Free cells come from the map search, whose result lists are shared, so a result has to be used
 * or copied before another search starts.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Audio;
using Game.Model;
using Game.UI;

namespace Game.Board;

/// <summary>One of the 9 × 7 tiles. It refers to the item lying on it; the registry owns the item.</summary>
public partial class MapTile : MonoBehaviour
{
    public Shape rimg;
    public Shape face;
    public RectTransform trans;
    public Product product;
    public int productEntityId;
    public int row, col;
    public int _findDisToCenter;
    public bool _findFlag;

    public static MapTile create(Transform parent, int row, int col)
    {
        GameObject go = BattleUtils.GetTemplateInstance("MapTile", parent, "MapTile" + row + "_" + col);
        MapTile tile = go.GetComponent<MapTile>();
        tile.trans = go.rectTransform;
        tile.row = row;
        tile.col = col;
        return tile;
    }

    public bool isEmpty() => product == null;

    /// <summary>
    /// Clears the tile's side of the link and its highlight; Product.outTile, which calls this,
    /// clears the item's side.
    /// </summary>
    public void popProduct()
    {
        product = null;
        productEntityId = 0;
        if (rimg) rimg.enabled = false;
    }

    public void addProduct(Product newProduct)
    {
        if (newProduct == null) return;
        // An occupant is moved to the nearest free tile first. Its intoTile runs outTile, which
        // empties this tile, so the new item must be stored after that. The target is empty, so
        // the move does not push a further item away.
        if (product != null && product != newProduct)
        {
            Product old = product;
            List<MapTile> found = GBattle.mapSearch.findEmptyTiles(this, 1, 10);
            if (found.Count > 0) old.intoTile(found[0], ProductIntoTileType.Move);
            // With the board full the old item loses its tile link but stays registered; it is saved off the map grid.
            else if (old.tile == this) old.tile = null;
        }
        product = newProduct;
        productEntityId = newProduct.entityId;
    }

    /// <summary>The order highlight: shown while an open item that an order wants lies here.</summary>
    public void checkOrder()
    {
        bool show = product != null && product.data.state == ProductState.Open && GBattle.orders.isOrderProducts(product.data.id);
        if (rimg) rimg.enabled = show;
    }

    /// <summary>The drop of <paramref name="otherProduct"/> here: move, merge, swap or send back.</summary>
    public void tryMerge(Product otherProduct)
    {
        // An item that startMove took off its tile has no tile now, so intoTile does not run
        // outTile, whose unChoose would undo the choose made here.
        if (product == null || product == otherProduct)
        {
            otherProduct.choose();
            otherProduct.intoTile(this, ProductIntoTileType.None);
            GBattleDataSave.willSaveData();
            return;
        }

        // Zero means no merge, whether canMerge refused the pair or getMergeId gave no result;
        // both cases go on to the swap below.
        int mergeId = BattleUtils.canMerge(product, otherProduct) ? BattleUtils.getMergeId(otherProduct.cfg) : 0;
        if (mergeId != 0)
        {
            // Merging onto a cobweb item opens its surroundings: boxes that share a side with this
            // tile and have unlockLv 0 become cobwebs, while other boxes stay shut. covers is the
            // shared search list, so a search started inside the loop would change it.
            if (product.data.state == ProductState.Cobweb)
            {
                List<MapTile> covers = GBattle.mapSearch.findNeighborCoverTile(this);
                for (int i = 0; i < covers.Count; i++)
                {
                    Product box = covers[i].product;
                    if (box.data.unlockLv == 0) box.changeState(ProductState.Cobweb);
                }
            }
            Product target = product;
            // Both inputs go before the result is created on this tile, since addProduct would
            // push an item still lying here to another tile.
            target.destroy();
            otherProduct.destroy();
            Product result = GBattle.productManager.createOriginalProduct(mergeId, this, ProductState.Open, ProductPutState.Map, 0, true, false);
            if (result != null)
            {
                result.choose();
                mergeCreate(result);
                GBattle.onMerged?.Invoke(result);
                TeacherHooks.merged(result.data.id);
            }
            BattleEffectManager.playMergeEff(trans.position);
            BattleEffectManager.hideCanmergeEff();
            BattleAudioManager.playMerge();
            return;
        }

        otherProduct.choose();
        // sendAway is the item that must find another place: the dropped one if the occupant
        // cannot be dragged, otherwise the occupant.
        Product sendAway = otherProduct;
        if (product.canDrag())
        {
            Product former = product;
            former.outTile();
            otherProduct.intoTile(this, ProductIntoTileType.None);
            sendAway = former;
        }
        // The dropped item's beforeTile still names the tile it came from, because intoTile leaves
        // it alone when the item had no tile. Example: A is dragged from (2,3) onto B at (4,3)
        // without a match. If B can be dragged, A stays on (4,3) and B slides to (2,3); if B is a
        // box, A slides back to (2,3).
        if (otherProduct.beforeTile != null && otherProduct.beforeTile != this && otherProduct.beforeTile.isEmpty())
            sendAway.intoTile(otherProduct.beforeTile, ProductIntoTileType.Move);
        else
        {
            List<MapTile> found = GBattle.mapSearch.findEmptyTiles(this, 1, 10);
            if (found.Count > 0) sendAway.intoTile(found[0], ProductIntoTileType.Move);
            // No room anywhere (the tile it came from filled up meanwhile): the desk keeps it.
            else sendAway.fsmPut.changeStateEnum(ProductPutState.Desk);
        }
        GBattleDataSave.willSaveData();
    }

    /// <summary>What a merge result brings along: its bonus item and, by chance, a bubble.</summary>
    public void mergeCreate(Product productParent)
    {
        if (productParent.cfg.mergeCreate != 0)
        {
            List<MapTile> found = GBattle.mapSearch.findEmptyTiles(this, 1, 10);
            if (found.Count > 0)
            {
                MapTile e = found[0];
                // Created without a tile and set at this tile's position, so that the jump to the
                // free tile starts here. With no free tile in reach no bonus is made.
                Product bonus = GBattle.productManager.createOriginalProduct(productParent.cfg.mergeCreate, null, ProductState.Open, ProductPutState.Map, 0, true, false);
                if (bonus != null)
                {
                    bonus.view.trans.position = trans.position;
                    bonus.intoTile(e, ProductIntoTileType.Jump);
                    GBattle.analytics?.Invoke("Merge_Item", bonus.data.id);
                }
            }
        }
        if (!string.IsNullOrEmpty(productParent.cfg.bubbleCreate))
        {
            // Searched again, because the bonus above may have just taken the nearest tile.
            List<MapTile> found = GBattle.mapSearch.findEmptyTiles(this, 1, 10);
            if (found.Count == 0) return;
            MapTile e = found[0];
            int[] v = Game.Shell.Utils.strSplit2Int(productParent.cfg.bubbleCreate, '|');
            if (v.Length < 2) return;
            // The text holds an item id and a percentage split by a bar. For "1203|15" a draw of
            // 14 creates item 1203 as a bubble, and a draw of 15 creates nothing.
            if (EngineRandom.Range(0, 100) >= v[1]) return;
            Product bubble = GBattle.productManager.createOriginalProduct(v[0], null, ProductState.Bubble, ProductPutState.Map, 0, true, false);
            if (bubble == null) return;
            bubble.view.trans.position = trans.position;
            bubble.intoTile(e, ProductIntoTileType.Jump);
            GBattle.analytics?.Invoke("Output_Item", bubble.data.id);
        }
    }

    /// <summary>Generator output: new items jump from here to the nearest free tiles; returns how many were placed.</summary>
    public int fromHerePopProduct(ProductBornData[] datas, int maxLayer)
    {
        if (datas == null || datas.Length == 0) return 0;
        // The search may find fewer tiles than asked for. With 3 entries and 2 free tiles, the
        // first two entries are used and the third is left out.
        List<MapTile> found = GBattle.mapSearch.findEmptyTiles(this, datas.Length, maxLayer);
        int n = found.Count;
        // Creating items runs searches of its own, so the result is copied first.
        MapTile[] targets = n <= _popTargets.Length ? _popTargets : new MapTile[n];
        found.CopyTo(0, targets, 0, n);
        for (int i = 0; i < n; i++)
        {
            Product p = GBattle.productManager.createOriginalProduct(datas[i].id, null, datas[i].state, ProductPutState.Map, 0, true, false);
            if (p == null) continue;
            p.view.trans.position = trans.position;
            p.intoTile(targets[i], ProductIntoTileType.Jump);
            GBattle.analytics?.Invoke("Output_Item", p.data.id);
        }
        // The buffer is static, so leftover entries would keep referring to these tiles.
        Array.Clear(targets, 0, n);
        return n;
    }

    /// <summary>
    /// Scratch space shared by the tiles for up to 8 targets; a larger batch gets its own array. It
    /// is in use during the whole creation loop, so a nested call would overwrite it.
    /// </summary>
    static readonly MapTile[] _popTargets = new MapTile[8];

    /// <summary>
    /// Stops tweens on the transform, so none goes on with a tile that is gone.
    /// </summary>
    protected override void OnDestroy() => trans?.DOKill();
}
