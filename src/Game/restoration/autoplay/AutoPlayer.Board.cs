/*
 * Holds the board moves of the scripted player, each a method that tries one action and returns
 * true if it used up the turn. They choose from fresh lists of free tiles, items on the map and
 * items the orders want, then act through the game's own calls such as doubleClick, tryMerge and
 * changeStateEnum. The lists live in reused fields, so a result is valid only until the same
 * helper is called again. Moves that return false let the caller try the next one.
 */
using Engine;
using Game.Board;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Orders;

namespace Game.Restoration;

public sealed partial class AutoPlayer
{
    /// <summary>
    /// The helpers below clear and refill these collections and hand out the same instance, so a
    /// caller must not keep one across another call to its helper.
    /// </summary>
    readonly List<Product> _items = new();
    readonly List<MapTile> _free = new();
    readonly Dictionary<int, int> _wanted = new();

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

    /// <summary>
    /// Leaves out destroyed items and those not on a tile, such as items in the bag or on the desk.
    /// </summary>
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
            // A card that is already finishing has its items, so counting it would hold back items
            // no one needs.
            if (!card || card.isFinishing || card.data.type != OrderType.Product) continue;
            // An id listed twice counts twice, so two cards asking for one item each give a need
            // of 2.
            foreach (int id in card.data.products) _wanted[id] = _wanted.GetValueOrDefault(id) + 1;
        }
        return _wanted;
    }

    static bool isGenerator(Product p) => p.creators != null && p.creators.Length > 0;

    /// <summary>
    /// Counts in _items as it stands, so mapItems must have run in the same turn.
    /// </summary>
    int openCount(int id)
    {
        int n = 0;
        foreach (Product p in _items) if (p.data.id == id && p.data.state == ProductState.Open) n++;
        return n;
    }

    /// <summary>Wallet items on the board (coins, stars, gems) are picked up.</summary>
    bool collect()
    {
        // One pick-up per turn: the method returns straight after the click, and the next turn
        // starts from a new list.
        foreach (Product p in mapItems())
        {
            if (p.data.state != ProductState.Open || string.IsNullOrEmpty(p.cfg.itemReward)) continue;
            p.doubleClick();
            return true;
        }
        return false;
    }

    bool fromDesk()
    {
        var desk = GBattle.deskContent;
        // Waits for 3 free tiles, so that emptying the desk does not take the last space needed
        // for taps and merges.
        if (!desk || desk.deskProducts.Count == 0 || freeTiles().Count < 3) return false;
        return desk.deskProducts[0].fsmPut.changeStateEnum(ProductPutState.Map);
    }

    /// <summary>
    /// The merge worth most to the current orders: one that makes an asked item, then one that climbs an
    /// asked item's line, then any merge of low items to free a tile. Items the orders need stay.
    /// </summary>
    bool merge()
    {
        // Fills _items, which openCount reads throughout the loops below.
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
            // An id of 0 means the item merges into nothing further.
            if (next == 0) continue;
            // Keep what a card is waiting for.
            if (want.TryGetValue(a.data.id, out int need) && openCount(a.data.id) <= need) continue;
            for (int j = 0; j < items.Count; j++)
            {
                Product b = items[j];
                if (b == a || !Game.Board.BattleUtils.canMerge(b, a)) continue;
                // When both halves are open copies of an asked item, the merge uses up two. With 1
                // asked and 2 open, the item passes the check above (2 > 1) but stops here (2 <=
                // 2); a third copy allows the merge. A cobwebbed partner is not counted as open,
                // so it skips this check.
                if (b.data.state == ProductState.Open && want.TryGetValue(b.data.id, out int needB) && openCount(b.data.id) <= needB + 1) continue;
                int score;
                DataCfg.cfbt_products.TryGetValue(next, out cfbt_product made);
                // The bands keep the priorities apart: asked item 1000, step towards one 500 plus
                // level, freeing a cobweb 300, anything else 100 minus level. So a spare merge
                // making level 2 (98) beats one making level 5 (95).
                if (want.ContainsKey(next)) score = 1000;
                else if (made != null && wantedLines.TryGetValue(made.productLineID, out int top) && made.level < top) score = 500 + made.level;
                else if (b.data.state == ProductState.Cobweb) score = 300;
                else score = 100 - (made?.level ?? 0);
                // Lifts a generator merge within its band: a spare one making level 3 scores 97 +
                // 50 = 147, still below a cobweb's 300.
                if (isGenerator(a)) score += 50;
                // Only a strictly higher score replaces the best, so ties go to the pair found
                // first in board order.
                if (score > bestScore) { bestScore = score; bestA = a; bestB = b; }
            }
        }
        if (bestA == null) return false;
        // The partner's tile is read before the merge changes anything, and the moving item leaves
        // its own tile before it is dropped there.
        MapTile target = bestB.tile;
        bestA.outTile();
        target.tryMerge(bestA);
        merges++;
        return true;
    }

    /// <summary>Items in the bag come back when there is room, asked items first.</summary>
    bool fromBag()
    {
        // The gap between 8 here and the 2 in makeRoom stops an item from shuttling between bag
        // and board.
        if (freeTiles().Count < 8) return false;
        var bag = GBattle.productManager.getBagsProducts();
        if (bag.Count == 0) return false;
        var want = wanted();
        // With no asked item in the bag, the first one is taken, so the bag still empties over
        // time.
        Product pick = bag.FirstOrDefault(p => want.ContainsKey(p.data.id)) ?? bag[0];
        if (!pick.fsmPut.changeStateEnum(ProductPutState.Map)) return false;
        bagMoves++;
        return true;
    }

    /// <summary>A tight board: the least useful item goes to the bag, or is sold when the bag is full.</summary>
    bool makeRoom()
    {
        if (freeTiles().Count >= 2) return false;
        var want = wanted();
        Product worst = null;
        int worstLevel = int.MaxValue;
        foreach (Product p in mapItems())
        {
            // Generators and asked items are never parked or sold here; if the board holds nothing
            // else, the method gives up.
            if (p.data.state != ProductState.Open || isGenerator(p) || want.ContainsKey(p.data.id)) continue;
            if (p.cfg.level < worstLevel) { worst = p; worstLevel = p.cfg.level; }
        }
        if (worst == null) return false;
        // The sale is reached both when the bag has no room and when the item refuses the move.
        if (GBattle.productManager.canPutBag() && worst.fsmPut.changeStateEnum(ProductPutState.Bag))
        {
            bagMoves++;
            return true;
        }
        sell(worst);
        return true;
    }

    /// <summary>Sells an item for its price; the board and the gold are one write.</summary>
    void sell(Product p)
    {
        int price = p.cfg.sellPrice;
        // The item must be gone before flushToSave, or the saved board would still hold something
        // already paid for.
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
            // An item can carry several creators; the first locked box that is not already opening
            // is started, and the turn ends.
            foreach (ProductCreator pc in p.creators)
                if (pc != null && pc.type == ProductCreatorType.Box && pc.data.isLock && !pc.data.isUnlocking)
                {
                    pc.boxUnlock();
                    return true;
                }
        }
        return false;
    }

    /// <summary>Taps the generator whose items the orders want; without energy, tops energy up or waits.</summary>
    bool tap()
    {
        // With no free tile there is nowhere for a new item to land, so no energy is spent.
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
                // Auto creators are not tapped, and a locked or used-up one would give nothing.
                if (pc == null || pc.type == ProductCreatorType.Auto || pc.data.isLock || pc.data.shopCount <= 0) continue;
                // A creator that can yield something from an asked line scores 10, others 1, so
                // with no matching generator the first usable one is still tapped.
                int score = 1;
                foreach (ProductBornData born in pc.infos)
                    if (DataCfg.cfbt_products.TryGetValue(born.id, out cfbt_product made) && lines.Contains(made.productLineID)) { score = 10; break; }
                if (score > bestScore) { bestScore = score; best = p; cost = pc.cfg.clickCostEnergy; }
            }
        }
        if (best == null) return false;
        if (DB.User.getItem(MyItemType.Energy) < cost)
        {
            // Counts a dry spell once, however many turns it lasts; the flag is cleared only when
            // a tap can be paid for again.
            if (!_wasOut) energyOuts++;
            _wasOut = true;
            // The allowance is refreshed before the free energy is requested. Gems come second,
            // and only with 50 to spare above the price. Success ends the turn, so the tap itself
            // waits for the next one.
            StoreEnergy.refreshAllowance();
            if (StoreEnergy.grantAdEnergy()) return true;
            if (DB.User.getItem(MyItemType.Gems) >= StoreEnergy.BuyPrice + 50 && StoreEnergy.buyEnergy()) return true;
            return false;
        }
        _wasOut = false;
        best.doubleClick();
        taps++;
        return true;
    }
}
