using Engine.Storage;
using Game.Board;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Orders;

namespace Game.Boot;

public sealed partial class AutoPlayer
{
    readonly List<Item> _items = new();
    readonly List<Tile> _free = new();
    readonly Dictionary<int, int> _wanted = new();
    bool _refused;
    /// <summary>This think the bot kept its energy although it could have tapped: waiting by choice, not stuck.</summary>
    bool _saving;

    List<Tile> FreeTiles()
    {
        _free.Clear();
        var tiles = MergeBoard.MapManager?.Tiles;
        if (tiles == null) return _free;
        foreach (Tile[] row in tiles)
            foreach (Tile t in row)
                if (t != null && t.IsEmpty()) _free.Add(t);
        return _free;
    }

    List<Item> MapItems()
    {
        _items.Clear();
        foreach (Item p in MergeBoard.ProductManager.Snapshot())
            if (p && !p.IsRemoved && p.Data.PState == ItemPlace.Map && p.Tile != null) _items.Add(p);
        // Board order, so every choice below is the same for the same seed.
        _items.Sort((a, b) => a.Data.Row != b.Data.Row ? a.Data.Row.CompareTo(b.Data.Row) : a.Data.Col.CompareTo(b.Data.Col));
        return _items;
    }

    /// <summary>How many of each item the cards on display still ask for.</summary>
    Dictionary<int, int> Wanted()
    {
        _wanted.Clear();
        var mgr = OrderManager.Ins;
        if (mgr == null) return _wanted;
        foreach (Order card in mgr.Orders.Values)
        {
            if (!card || card.IsFinishing || card.Data.Type != OrderType.Product) continue;
            foreach (int id in card.Data.Products) _wanted[id] = _wanted.GetValueOrDefault(id) + 1;
        }
        return _wanted;
    }

    static bool IsGenerator(Item p) => p.Creators != null && p.Creators.Length > 0;

    int OpenCount(int id)
    {
        int n = 0;
        foreach (Item p in _items) if (p.Data.Id == id && p.Data.State == ItemState.Open) n++;
        return n;
    }

    /// <summary>Wallet items on the board (coins, stars, gems) are picked up.</summary>
    bool Collect()
    {
        foreach (Item p in MapItems())
        {
            if (p.Data.State != ItemState.Open || string.IsNullOrEmpty(p.Cfg.ItemReward)) continue;
            TapTwice(p);
            return true;
        }
        return false;
    }

    bool FromDesk()
    {
        var desk = MergeBoard.DeskContent;
        if (!desk || desk.DeskProducts.Count == 0 || FreeTiles().Count < 3 || !desk.Btn.gameObject.activeInHierarchy) return false;
        int before = desk.DeskProducts.Count;
        desk.Btn.onClick.Invoke();
        return desk.DeskProducts.Count < before;
    }

    /// <summary>
    /// The merge worth most to the current orders: one that makes an asked item, then one that climbs an
    /// asked item's line, then any merge of low items to free a tile. Items the orders need stay.
    /// </summary>
    bool Merge()
    {
        var items = MapItems();
        var want = Wanted();
        var wantedLines = new Dictionary<int, int>();
        foreach (var kv in want)
            if (Tables.Items.TryGetValue(kv.Key, out ItemRow? w))
                wantedLines[w.ProductLineID] = Math.Max(wantedLines.GetValueOrDefault(w.ProductLineID), w.Level);
        Item? bestA = null, bestB = null;
        int bestScore = 0;
        for (int i = 0; i < items.Count; i++)
        {
            Item a = items[i];
            if (a.Data.State != ItemState.Open) continue;
            int next = Game.Board.BoardMerge.GetMergeId(a.Cfg);
            if (next == 0) continue;
            // Keep what a card is waiting for.
            if (want.TryGetValue(a.Data.Id, out int need) && OpenCount(a.Data.Id) <= need) continue;
            for (int j = 0; j < items.Count; j++)
            {
                Item b = items[j];
                if (b == a || !Game.Board.BoardMerge.CanMerge(b, a)) continue;
                if (b.Data.State == ItemState.Open && want.TryGetValue(b.Data.Id, out int needB) && OpenCount(b.Data.Id) <= needB + 1) continue;
                int score;
                Tables.Items.TryGetValue(next, out ItemRow? made);
                if (want.ContainsKey(next)) score = 1000;
                else if (made != null && wantedLines.TryGetValue(made.ProductLineID, out int top) && made.Level < top) score = 500 + made.Level;
                else if (b.Data.State == ItemState.Cobweb) score = 300;
                else score = 100 - (made?.Level ?? 0);
                if (IsGenerator(a)) score += 50;
                if (score > bestScore) { bestScore = score; bestA = a; bestB = b; }
            }
        }
        if (bestA == null || bestB?.Tile is not Tile onto) return false;
        Drag(bestA, onto);
        Merges++;
        return true;
    }

    /// <summary>
    /// An automatic generator drops only beside itself: when it has stock and every tile around it is taken,
    /// one of its neighbours is carried to a free tile further away.
    /// </summary>
    bool ClearAround()
    {
        Tile[][] tiles = MergeBoard.MapManager.Tiles;
        foreach (Item g in MapItems())
        {
            if (!IsGenerator(g) || g.Data.State != ItemState.Open || !HasAutoStock(g)) continue;
            Item? move = null;
            bool room = false;
            for (int dr = -1; dr <= 1 && !room; dr++)
                for (int dc = -1; dc <= 1 && !room; dc++)
                {
                    int r = g.Data.Row + dr, c = g.Data.Col + dc;
                    if ((dr == 0 && dc == 0) || r < 0 || r >= tiles.Length || c < 0 || c >= tiles[r].Length) continue;
                    Item? p = tiles[r][c].Product;
                    if (p == null) room = true;
                    else if (p.CanDrag() && p.Data.State == ItemState.Open && !IsGenerator(p) && (move == null || p.Cfg.Level < move.Cfg.Level)) move = p;
                }
            if (room || move == null) continue;
            Tile? to = FreeTiles().FirstOrDefault(t => Math.Max(Math.Abs(t.Row - g.Data.Row), Math.Abs(t.Col - g.Data.Col)) > 1);
            if (to == null) continue;
            Drag(move, to);
            return true;
        }
        return false;
    }

    static bool HasAutoStock(Item g)
    {
        foreach (Generator pc in g.Creators ?? [])
            if (pc != null && pc.Type == GeneratorKind.Auto && !pc.Data.IsLock && pc.Data.ShopCount > 0) return true;
        return false;
    }

    /// <summary>Items in the bag come back when there is room, asked items first.</summary>
    bool FromBag()
    {
        if (FreeTiles().Count < 8) return false;
        var bag = MergeBoard.ProductManager.GetBagsProducts();
        if (bag.Count == 0) return false;
        var want = Wanted();
        Item pick = bag.FirstOrDefault(p => want.ContainsKey(p.Data.Id)) ?? bag[0];
        if (!pick.FsmPut.ChangeStateEnum(ItemPlace.Map)) return false;
        BagMoves++;
        return true;
    }

    /// <summary>
    /// A tight board: the least useful item goes to the bag (once the bag button is open and has a free
    /// slot), or else is sold; an item without a sell price is never thrown away.
    /// </summary>
    bool MakeRoom()
    {
        if (FreeTiles().Count >= 2) return false;
        bool toBag = ItemDropTrigger.BagTarget != null && MergeBoard.ProductManager.CanPutBag();
        var want = Wanted();
        Item? worst = null;
        foreach (Item p in MapItems())
        {
            if (p.Data.State != ItemState.Open || IsGenerator(p) || want.ContainsKey(p.Data.Id)) continue;
            if (!toBag && p.Cfg.SellPrice <= 0) continue;
            if (worst == null || p.Cfg.Level < worst.Cfg.Level) worst = p;
        }
        if (worst == null) return false;
        if (toBag)
        {
            // The drop on the bag button: lifted from its tile, parked in the bag.
            worst.StartMove();
            if (worst.FsmPut.ChangeStateEnum(ItemPlace.Bag))
            {
                MergeBoard.NotifyChanged();
                BagMoves++;
                return true;
            }
            worst.BeforeTile.TryMerge(worst);
            return false;
        }
        Sell(worst);
        return true;
    }

    /// <summary>Sells an item for its price, as the detail panel's sell button does; the board and the gold are one write.</summary>
    void Sell(Item p)
    {
        int price = p.Cfg.SellPrice;
        p.OutTile();
        p.Remove();
        PlayerPrefs.Batch(() =>
        {
            BoardSave.FlushToSave();
            if (price > 0) Records.User.ChangeItem(Goods.Gold, price, "sell");
        });
        Sold++;
    }

    /// <summary>A locked chest on the board starts opening.</summary>
    bool UnlockChest()
    {
        foreach (Item p in MapItems())
        {
            if (!IsGenerator(p) || p.Data.State != ItemState.Open) continue;
            foreach (Generator pc in p.Creators ?? [])
                if (pc != null && pc.Type == GeneratorKind.Box && pc.Data.IsLock && !pc.Data.IsUnlocking)
                {
                    pc.BoxUnlock();
                    return true;
                }
        }
        return false;
    }

    /// <summary>
    /// Taps the generator whose items the orders want. Short of energy it taps once all the same, as a player
    /// does, and the game refuses (and opens the energy store); then it waits for the energy to come back.
    /// </summary>
    bool Tap()
    {
        if (FreeTiles().Count == 0) return false;
        var want = Wanted();
        var lines = new HashSet<int>();
        foreach (int id in want.Keys)
            if (Tables.Items.TryGetValue(id, out ItemRow? w)) lines.Add(w.ProductLineID);
        Item? best = null;
        int bestScore = -1;
        int cost = 0;
        foreach (Item p in MapItems())
        {
            if (!IsGenerator(p) || p.Data.State != ItemState.Open) continue;
            foreach (Generator pc in p.Creators ?? [])
            {
                if (pc == null || pc.Type == GeneratorKind.Auto || pc.Data.IsLock || pc.Data.IsUnlocking || pc.Data.ShopCount <= 0) continue;
                int score = 1;
                foreach (ItemBirthData born in pc.Infos)
                    if (Tables.Items.TryGetValue(born.Id, out ItemRow? made) && lines.Contains(made.ProductLineID)) { score = 10; break; }
                if (score > bestScore) { bestScore = score; best = p; cost = pc.Cfg.ClickCostEnergy; }
            }
        }
        if (best == null) return false;
        // A careful player taps for the customers; for stock only while energy is plentiful.
        if (bestScore < 10 && Records.User.GetItem(Goods.Energy) < Constants.EnergeMaxTimeRecover / 2)
        {
            _saving = true;
            return false;
        }
        bool dry = Records.User.GetItem(Goods.Energy) < cost;
        if (dry && _refused) return false;
        _refused = dry;
        TapTwice(best);
        if (!dry) Taps++;
        return true;
    }

    /// <summary>Select, then tap the selected item: what two taps of the pointer do.</summary>
    static void TapTwice(Item p)
    {
        if (!MergeBoard.MapManager.IsChooseProduct(p)) p.Click();
        p.Click();
    }

    /// <summary>Carries <paramref name="p"/> onto <paramref name="target"/> and lets go: the pointer's drag and drop.</summary>
    static void Drag(Item p, Tile target)
    {
        p.StartMove();
        target.TryMerge(p);
        MergeBoard.NotifyChanged();
    }
}
