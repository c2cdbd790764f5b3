/*
 * Keeps the live items in a slot list, with a map from entity id to slot and a stack of freed
 * slots, so a removal never shifts the others. Both create methods build the item first and
 * register it only if it survived its own Init. RemoveProduct takes an item off the board and,
 * when asked, destroys it as well. An order delivery uses both steps: its items leave the registry
 * at once, fly to the order, and are destroyed on arrival, with the callback after the last one.
 */
using Engine.Core;
using Engine.Tweening;
using Game.Data;
using Game.Model;

namespace Game.Board;

/// <summary>
/// The registry of every live item. Registry order is slot order: a new item takes the slot freed
/// last, or a new slot at the end; without removals it is creation order.
/// </summary>
public class ItemRegistry
{
    /// <summary>
    /// The last id given out; it is raised before each creation, even one that fails.
    /// </summary>
    public int EntityId;

    /// <summary>
    /// A null entry is a freed slot, so every walk has to skip nulls.
    /// </summary>
    readonly List<Item?> _slots = new(128);
    /// <summary>
    /// Last freed, first reused: after slots 2 and then 5 are freed, the next item takes 5 and the
    /// one after it 2.
    /// </summary>
    readonly Stack<int> _freeSlots = new();
    readonly Dictionary<int, int> _slotOf = new();
    /// <summary>
    /// GetBagsProducts returns this same list each time, so its result holds only until the next
    /// call.
    /// </summary>
    readonly List<Item> tmpList = new(32);

    public int Count => _slotOf.Count;

    /// <summary>Walks the registry in order; <paramref name="visit"/> must not add or remove items.</summary>
    public void ForEach(Action<Item> visit)
    {
        for (int i = 0; i < _slots.Count; i++)
            if (_slots[i] is Item p) visit(p);
    }

    /// <summary>A copy of the registry in order (safe to change the registry while walking it).</summary>
    public List<Item> Snapshot(List<Item>? into = null)
    {
        into ??= new List<Item>(_slotOf.Count);
        into.Clear();
        for (int i = 0; i < _slots.Count; i++)
            if (_slots[i] is Item p) into.Add(p);
        return into;
    }

    /// <summary>
    /// Compares the object in the slot too, so another item with the same id does not pass.
    /// </summary>
    public bool Contains(Item product) => product != null && _slotOf.TryGetValue(product.EntityId, out int at) && _slots[at] == product;

    void Register(Item p)
    {
        int at;
        if (_freeSlots.Count > 0)
        {
            at = _freeSlots.Pop();
            _slots[at] = p;
        }
        else
        {
            at = _slots.Count;
            _slots.Add(p);
        }
        _slotOf[p.EntityId] = at;
    }

    /// <summary>
    /// Builds an item from an existing record. Unlike CreateOriginalProduct, it asks for no save
    /// and leaves the recommendation alone.
    /// </summary>
    public Item? Create(ItemData data, Tile? tile)
    {
        EntityId += 1;
        Item? p = Item.Create(EntityId, data, tile);
        if (p == null) return null;
        // An item that removed itself during Init is already destroyed and must not take a slot.
        if (p.IsRemoved) return null;
        Register(p);
        if (data.State != ItemState.Box) Records.Battle?.AddUnlockProduct(data.Id);
        if (data.State == ItemState.Open) Records.Products?.AddCreateLines(data.Id);
        return p;
    }

    /// <summary>
    /// Builds a new record, with row and column at -1 until a tile is claimed. Pass isEnterGame as
    /// true to create the item without asking for a save.
    /// </summary>
    public Item? CreateOriginalProduct(int productId, Tile? tile, ItemState state, ItemPlace putState, int unlockLv, bool addProducterId, bool isEnterGame)
    {
        var data = new ItemData { Id = productId, State = state, PState = putState, UnlockLv = unlockLv, Row = -1, Col = -1 };
        EntityId += 1;
        Item? p = Item.Create(EntityId, data, tile);
        if (p == null || p.IsRemoved) return null;
        Register(p);
        if (state != ItemState.Box) Records.Battle?.AddUnlockProduct(productId);
        if (addProducterId && p.Creators != null) Records.Products?.ProducterIds.Add(productId, true);
        if (!isEnterGame) BoardSave.WillSaveData();
        if (state == ItemState.Open) Records.Products?.AddCreateLines(productId);
        MergeBoard.ProductRecommend?.ResetState();
        MergeBoard.NotifyChanged();
        return p;
    }

    /// <summary>
    /// With needRecycle false the item only leaves its slot and tile, and the object stays alive so
    /// it can be animated; a second call with true must follow to release and destroy it.
    /// </summary>
    public void RemoveProduct(Item product, bool needRecycle)
    {
        if (product == null) return;
        MergeBoard.ProductRecommend?.ClearRecommend(product.EntityId);
        if (_slotOf.TryGetValue(product.EntityId, out int at) && _slots[at] == product)
        {
            // The slot is emptied, not cut out, because _slotOf holds indexes that would otherwise
            // shift.
            _slots[at] = null;
            _slotOf.Remove(product.EntityId);
            _freeSlots.Push(at);
            MergeBoard.MapManager?.CheckRemoveChooseProduct(product);
        }
        product.OutTile();
        if (!needRecycle) return;
        product.IsRemoved = true;
        if (product.Cfg != null && !string.IsNullOrEmpty(product.Cfg.CreatorIDs))
        {
            if (Records.Products != null && Records.Products.ProducterIds.Get().Contains(product.Data.Id))
                Records.Products.ProducterIds.Remove(product.Data.Id, true);
        }
        if (product.Creators != null)
            foreach (Generator pc in product.Creators) pc?.Release();
        product.BubbleClock?.Des();
        product.BubbleClock = null;
        // An item removed during its own Init has no state machine yet, hence the null check.
        if (product.FsmPut?.CurrentState is PutStateDesk) MergeBoard.DeskContent?.Remove(product);
        // Stops running tweens, so none keeps moving a view that is being destroyed.
        product.View.Trans.DOKill();
        EngineObject.Destroy(product.gameObject);
        BoardSave.WillSaveData();
        MergeBoard.NotifyChanged();
    }

    public List<Item> GetBagsProducts()
    {
        tmpList.Clear();
        for (int i = 0; i < _slots.Count; i++)
            if (_slots[i] is Item p && p.Data.PState == ItemPlace.Bag) tmpList.Add(p);
        return tmpList;
    }

    public int BagCount()
    {
        int n = 0;
        for (int i = 0; i < _slots.Count; i++)
            if (_slots[i] is Item p && p.Data.PState == ItemPlace.Bag) n++;
        return n;
    }

    /// <summary>
    /// With 6 bag slots, a fifth item in the bag still leaves room and a sixth does not. Without a
    /// battle record nothing fits.
    /// </summary>
    public bool CanPutBag() => BagCount() < (Records.Battle?.BagSlot ?? 0);

    public void RefreshOrderTags()
    {
        for (int i = 0; i < _slots.Count; i++)
        {
            Item? p = _slots[i];
            if (p == null || p.Data.State != ItemState.Open || p.Data.PState != ItemPlace.Map) continue;
            // Cleared first, so CheckOrderTag judges the item as not yet added.
            p.View.OrderProductsAddFlag = false;
            p.View.CheckOrderTag();
            p.Tile?.CheckOrder();
        }
    }

    /// <summary>
    /// Opens boxes up to the player's level: at level 5, boxes with UnlockLv 3 and 5 become cobwebs
    /// and 6 stays shut. An UnlockLv of 0 or less means the level does not open the box.
    /// </summary>
    public void TryUnlockLvProduct()
    {
        int level = Records.User?.Level ?? 0;
        for (int i = 0; i < _slots.Count; i++)
        {
            Item? p = _slots[i];
            if (p == null || p.Data.State != ItemState.Box || p.Data.UnlockLv <= 0 || p.Data.UnlockLv > level) continue;
            p.ChangeState(ItemState.Cobweb);
            p.Data.UnlockLv = 0;
            BoardSave.WillSaveData();
        }
    }

    /// <summary>The open map item nearest the bottom-left corner (the move-to-bag lesson).</summary>
    public Item? FindBagTeacherProductTrans()
    {
        Item? best = null;
        int bestScore = int.MaxValue;
        for (int i = 0; i < _slots.Count; i++)
        {
            Item? p = _slots[i];
            if (p == null || p.Data.State != ItemState.Open || p.Data.PState != ItemPlace.Map || p.Tile == null) continue;
            // Steps from row 8, column 0: that tile scores 0, and row 6, column 2 scores 2 + 2 =
            // 4. On a tie the earlier slot wins.
            int score = p.Tile.Col + (8 - p.Tile.Row);
            if (score < bestScore) { best = p; bestScore = score; }
        }
        return best;
    }

    /// <summary>
    /// Takes one open map item for each wanted id, duplicates counted. For 7, 7, 9 with one 7 and
    /// one 9 on the map, both fly off and the result is false because a 7 is still missing. endCall
    /// runs after the last arrival, whatever the result.
    /// </summary>
    public bool RemoveOrderProducts(IReadOnlyList<int> products, Dictionary<int, List<Vector3>> orderProductPos, Action endCall)
    {
        var need = new List<int>(products);
        var taken = new List<Item>();
        for (int i = 0; i < _slots.Count; i++)
        {
            Item? p = _slots[i];
            if (p == null || p.IsRemoved || p.Data.State != ItemState.Open || p.Data.PState != ItemPlace.Map) continue;
            int at = need.IndexOf(p.Data.Id);
            if (at < 0) continue;
            need.RemoveAt(at);
            taken.Add(p);
        }
        // Left is fixed before any flight starts, so an early arrival cannot end the delivery too
        // soon.
        var delivery = new Delivery { Left = taken.Count, EndCall = endCall };
        foreach (Item p in taken)
        {
            RemoveProduct(p, false);
            p.IsRemoved = true;
            MergeBoard.MapManager.RemoveChooseProduct();
            p.View.Trans.SetParent(MergeBoard.RootTrans, true);
            Vector3 target = p.View.Trans.position;
            if (orderProductPos != null && orderProductPos.TryGetValue(p.Data.Id, out List<Vector3>? slots) && slots.Count > 0)
            {
                target = slots[0];
                // Each position is used once, so equal items fly to different places; this
                // shortens the caller's list. An item without a position stays put for the 0.65 s.
                slots.RemoveAt(0);
            }
            delivery.Items.Add(p);
            Item flying = p;
            p.View.Trans.DOMove(target, 0.65f).SetEase(Ease.OutSine).OnComplete(() => delivery.Arrive(flying));
        }
        // No flight means no arrival to trigger the callback, so it runs here.
        if (taken.Count == 0) endCall?.Invoke();
        else _deliveries.Add(delivery);
        return need.Count == 0;
    }

    sealed class Delivery
    {
        public int Left;
        public Action? EndCall;
        public readonly List<Item> Items = new();

        public void Arrive(Item p)
        {
            // Counts each item once, even if both its tween and LandDeliveries report it.
            if (!Items.Remove(p)) return;
            p.Remove();
            if (--Left > 0) return;
            // Taken off the list before the callback, which therefore sees the delivery as
            // finished.
            MergeBoard.ProductManager?._deliveries.Remove(this);
            EndCall?.Invoke();
        }
    }

    readonly List<Delivery> _deliveries = new();

    /// <summary>Every order delivery still in the air arrives now.</summary>
    public void LandDeliveries()
    {
        // Walks copies, because Arrive removes from both lists. Each flight is stopped before its
        // item is landed.
        foreach (Delivery d in _deliveries.ToArray())
            foreach (Item p in d.Items.ToArray())
            {
                p.View.Trans.DOKill();
                d.Arrive(p);
            }
    }
}
