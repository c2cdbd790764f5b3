using Engine;
using Game.Board;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Orders;

namespace Game.Boot;

public sealed partial class AutoPlayer
{
    readonly List<Product> _items = new();
    readonly List<MapTile> _free = new();
    readonly Dictionary<int, int> _wanted = new();
    bool _refused;
    /// <summary>This think the bot kept its energy although it could have tapped: waiting by choice, not stuck.</summary>
    bool _saving;

    List<MapTile> freeTiles()
    {
        _free.Clear();
        var tiles = GBattle.mapManager?.tiles;
        if (tiles == null) return _free;
        foreach (MapTile[] row in tiles)
            foreach (MapTile t in row)
                if (t != null && t.isEmpty()) _free.Add(t);
        return _free;
    }

    List<Product> mapItems()
    {
        _items.Clear();
        foreach (Product p in GBattle.productManager.snapshot())
            if (p && !p.isDestroyed && p.data.pState == ProductPutState.Map && p.tile != null) _items.Add(p);
        // Board order, so every choice below is the same for the same seed.
        _items.Sort((a, b) => a.data.row != b.data.row ? a.data.row.CompareTo(b.data.row) : a.data.col.CompareTo(b.data.col));
        return _items;
    }

    /// <summary>How many of each item the cards on display still ask for.</summary>
    Dictionary<int, int> wanted()
    {
        _wanted.Clear();
        var mgr = OrderManager.ins;
        if (mgr == null) return _wanted;
        foreach (Order card in mgr.orders.Values)
        {
            if (!card || card.isFinishing || card.data.type != OrderType.Product) continue;
            foreach (int id in card.data.products) _wanted[id] = _wanted.GetValueOrDefault(id) + 1;
        }
        return _wanted;
    }

    static bool isGenerator(Product p) => p.creators != null && p.creators.Length > 0;

    int openCount(int id)
    {
        int n = 0;
        foreach (Product p in _items) if (p.data.id == id && p.data.state == ProductState.Open) n++;
        return n;
    }

    /// <summary>Wallet items on the board (coins, stars, gems) are picked up.</summary>
    bool collect()
    {
        foreach (Product p in mapItems())
        {
            if (p.data.state != ProductState.Open || string.IsNullOrEmpty(p.cfg.itemReward)) continue;
            tapTwice(p);
            return true;
        }
        return false;
    }

    bool fromDesk()
    {
        var desk = GBattle.deskContent;
        if (!desk || desk.deskProducts.Count == 0 || freeTiles().Count < 3 || !desk.btn.gameObject.activeInHierarchy) return false;
        int before = desk.deskProducts.Count;
        desk.btn.onClick.Invoke();
        return desk.deskProducts.Count < before;
    }

    /// <summary>
    /// The merge worth most to the current orders: one that makes an asked item, then one that climbs an
    /// asked item's line, then any merge of low items to free a tile. Items the orders need stay.
    /// </summary>
    bool merge()
    {
        var items = mapItems();
        var want = wanted();
        var wantedLines = new Dictionary<int, int>();
        foreach (var kv in want)
            if (DataCfg.cfbt_products.TryGetValue(kv.Key, out cfbt_product w))
                wantedLines[w.productLineID] = Math.Max(wantedLines.GetValueOrDefault(w.productLineID), w.level);
        Product bestA = null, bestB = null;
        int bestScore = 0;
        for (int i = 0; i < items.Count; i++)
        {
            Product a = items[i];
            if (a.data.state != ProductState.Open) continue;
            int next = Game.Board.BattleUtils.getMergeId(a.cfg);
            if (next == 0) continue;
            // Keep what a card is waiting for.
            if (want.TryGetValue(a.data.id, out int need) && openCount(a.data.id) <= need) continue;
            for (int j = 0; j < items.Count; j++)
            {
                Product b = items[j];
                if (b == a || !Game.Board.BattleUtils.canMerge(b, a)) continue;
                if (b.data.state == ProductState.Open && want.TryGetValue(b.data.id, out int needB) && openCount(b.data.id) <= needB + 1) continue;
                int score;
                DataCfg.cfbt_products.TryGetValue(next, out cfbt_product made);
                if (want.ContainsKey(next)) score = 1000;
                else if (made != null && wantedLines.TryGetValue(made.productLineID, out int top) && made.level < top) score = 500 + made.level;
                else if (b.data.state == ProductState.Cobweb) score = 300;
                else score = 100 - (made?.level ?? 0);
                if (isGenerator(a)) score += 50;
                if (score > bestScore) { bestScore = score; bestA = a; bestB = b; }
            }
        }
        if (bestA == null) return false;
        drag(bestA, bestB.tile);
        merges++;
        return true;
    }

    /// <summary>
    /// An automatic generator drops only beside itself: when it has stock and every tile around it is taken,
    /// one of its neighbours is carried to a free tile further away.
    /// </summary>
    bool clearAround()
    {
        MapTile[][] tiles = GBattle.mapManager.tiles;
        foreach (Product g in mapItems())
        {
            if (!isGenerator(g) || g.data.state != ProductState.Open || !hasAutoStock(g)) continue;
            Product move = null;
            bool room = false;
            for (int dr = -1; dr <= 1 && !room; dr++)
                for (int dc = -1; dc <= 1 && !room; dc++)
                {
                    int r = g.data.row + dr, c = g.data.col + dc;
                    if ((dr == 0 && dc == 0) || r < 0 || r >= tiles.Length || c < 0 || c >= tiles[r].Length) continue;
                    Product p = tiles[r][c].product;
                    if (p == null) room = true;
                    else if (p.canDrag() && p.data.state == ProductState.Open && !isGenerator(p) && (move == null || p.cfg.level < move.cfg.level)) move = p;
                }
            if (room || move == null) continue;
            MapTile to = freeTiles().FirstOrDefault(t => Math.Max(Math.Abs(t.row - g.data.row), Math.Abs(t.col - g.data.col)) > 1);
            if (to == null) continue;
            drag(move, to);
            return true;
        }
        return false;
    }

    static bool hasAutoStock(Product g)
    {
        foreach (ProductCreator pc in g.creators)
            if (pc != null && pc.type == ProductCreatorType.Auto && !pc.data.isLock && pc.data.shopCount > 0) return true;
        return false;
    }

    /// <summary>Items in the bag come back when there is room, asked items first.</summary>
    bool fromBag()
    {
        if (freeTiles().Count < 8) return false;
        var bag = GBattle.productManager.getBagsProducts();
        if (bag.Count == 0) return false;
        var want = wanted();
        Product pick = bag.FirstOrDefault(p => want.ContainsKey(p.data.id)) ?? bag[0];
        if (!pick.fsmPut.changeStateEnum(ProductPutState.Map)) return false;
        bagMoves++;
        return true;
    }

    /// <summary>
    /// A tight board: the least useful item goes to the bag (once the bag button is open and has a free
    /// slot), or else is sold; an item without a sell price is never thrown away.
    /// </summary>
    bool makeRoom()
    {
        if (freeTiles().Count >= 2) return false;
        bool toBag = ProductMoveTrigger.bagTarget != null && GBattle.productManager.canPutBag();
        var want = wanted();
        Product worst = null;
        foreach (Product p in mapItems())
        {
            if (p.data.state != ProductState.Open || isGenerator(p) || want.ContainsKey(p.data.id)) continue;
            if (!toBag && p.cfg.sellPrice <= 0) continue;
            if (worst == null || p.cfg.level < worst.cfg.level) worst = p;
        }
        if (worst == null) return false;
        if (toBag)
        {
            // The drop on the bag button: lifted from its tile, parked in the bag.
            worst.startMove();
            if (worst.fsmPut.changeStateEnum(ProductPutState.Bag))
            {
                GBattle.notifyChanged();
                bagMoves++;
                return true;
            }
            worst.beforeTile.tryMerge(worst);
            return false;
        }
        sell(worst);
        return true;
    }

    /// <summary>Sells an item for its price, as the detail panel's sell button does; the board and the gold are one write.</summary>
    void sell(Product p)
    {
        int price = p.cfg.sellPrice;
        p.outTile();
        p.destroy();
        PlayerPrefs.Batch(() =>
        {
            GBattleDataSave.flushToSave();
            if (price > 0) DB.User.changeItem(MyItemType.Gold, price, "sell");
        });
        sold++;
    }

    /// <summary>A locked chest on the board starts opening.</summary>
    bool unlockChest()
    {
        foreach (Product p in mapItems())
        {
            if (!isGenerator(p) || p.data.state != ProductState.Open) continue;
            foreach (ProductCreator pc in p.creators)
                if (pc != null && pc.type == ProductCreatorType.Box && pc.data.isLock && !pc.data.isUnlocking)
                {
                    pc.boxUnlock();
                    return true;
                }
        }
        return false;
    }

    /// <summary>
    /// Taps the generator whose items the orders want. Short of energy it taps once all the same, as a player
    /// does, and the game refuses (and opens the energy store); then it waits for the energy to come back.
    /// </summary>
    bool tap()
    {
        if (freeTiles().Count == 0) return false;
        var want = wanted();
        var lines = new HashSet<int>();
        foreach (int id in want.Keys)
            if (DataCfg.cfbt_products.TryGetValue(id, out cfbt_product w)) lines.Add(w.productLineID);
        Product best = null;
        int bestScore = -1;
        int cost = 0;
        foreach (Product p in mapItems())
        {
            if (!isGenerator(p) || p.data.state != ProductState.Open) continue;
            foreach (ProductCreator pc in p.creators)
            {
                if (pc == null || pc.type == ProductCreatorType.Auto || pc.data.isLock || pc.data.isUnlocking || pc.data.shopCount <= 0) continue;
                int score = 1;
                foreach (ProductBornData born in pc.infos)
                    if (DataCfg.cfbt_products.TryGetValue(born.id, out cfbt_product made) && lines.Contains(made.productLineID)) { score = 10; break; }
                if (score > bestScore) { bestScore = score; best = p; cost = pc.cfg.clickCostEnergy; }
            }
        }
        if (best == null) return false;
        // A careful player taps for the customers; for stock only while energy is plentiful.
        if (bestScore < 10 && DB.User.getItem(MyItemType.Energy) < cf_const.energeMaxTimeRecover / 2)
        {
            _saving = true;
            return false;
        }
        bool dry = DB.User.getItem(MyItemType.Energy) < cost;
        if (dry && _refused) return false;
        _refused = dry;
        tapTwice(best);
        if (!dry) taps++;
        return true;
    }

    /// <summary>Select, then tap the selected item: what two taps of the pointer do.</summary>
    static void tapTwice(Product p)
    {
        if (!GBattle.mapManager.isChooseProduct(p)) p.click();
        p.click();
    }

    /// <summary>Carries <paramref name="p"/> onto <paramref name="target"/> and lets go: the pointer's drag and drop.</summary>
    static void drag(Product p, MapTile target)
    {
        p.startMove();
        target.tryMerge(p);
        GBattle.notifyChanged();
    }
}
