/*
 * Keeps the live items and the ways in and out of the registry. create rebuilds an item from an
 * existing record and createOriginalProduct makes one from a product id; both register it after
 * Product.create has succeeded. removeProduct can work in two stages: without needRecycle the item
 * leaves the registry and its tile but its object stays for a flight, and a later call with
 * needRecycle tears it down. Order deliveries use both, holding the items in a Delivery in
 * between. _slots, _slotOf and _freeSlots have to change together.
 */
using Engine;
using Engine.Tweening;
using Game.Data;
using Game.Model;

namespace Game.Board;

/// <summary>
/// The registry of every live item. Registry order is slot order: a new item takes the slot freed
/// last, or a new slot at the end; without removals it is creation order.
/// </summary>
public class ProductManager
{
    /// <summary>
    /// Raised before a creation is tried, so a failed one still uses up its id.
    /// </summary>
    public int EntityId;

    /// <summary>
    /// Removed items leave null holes, so walks test for null; _slotOf maps an entityId to its
    /// index here.
    /// </summary>
    readonly List<Product> _slots = new(128);
    readonly Stack<int> _freeSlots = new();
    readonly Dictionary<int, int> _slotOf = new();
    readonly List<Product> tmpList = new(32);

    public int Count => _slotOf.Count;

    /// <summary>Walks the registry in order; <paramref name="visit"/> must not add or remove items.</summary>
    public void forEach(Action<Product> visit)
    {
        for (int i = 0; i < _slots.Count; i++)
            if (_slots[i] != null) visit(_slots[i]);
    }

    /// <summary>A copy of the registry in order (safe to change the registry while walking it).</summary>
    public List<Product> snapshot(List<Product> into = null)
    {
        into ??= new List<Product>(_slotOf.Count);
        into.Clear();
        for (int i = 0; i < _slots.Count; i++)
            if (_slots[i] != null) into.Add(_slots[i]);
        return into;
    }

    public bool contains(Product product) => product != null && _slotOf.TryGetValue(product.entityId, out int at) && _slots[at] == product;

    void register(Product p)
    {
        // Take slots A, B, C with B and then A removed: the next item gets slot 0, the one after
        // it slot 1, and a third is added at the end as slot 3.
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
        _slotOf[p.entityId] = at;
    }

    public Product create(ProductData data, MapTile tile)
    {
        EntityId += 1;
        Product p = Product.create(EntityId, data, tile);
        if (p == null) return null;
        // An empty unlocked box destroys itself during init and must not enter the registry.
        if (p.isDestroyed) return null;
        register(p);
        if (data.state != ProductState.Box) DB.Battle?.addUnlockProduct(data.id);
        if (data.state == ProductState.Open) DB.Products?.addCreateLines(data.id);
        return p;
    }

    /// <summary>
    /// row and col start at -1 because no position is recorded yet. addProducterId lists the id in
    /// ProducterIds if generators were built, and isEnterGame skips the save request.
    /// </summary>
    public Product createOriginalProduct(int productId, MapTile tile, ProductState state, ProductPutState putState, int unlockLv, bool addProducterId, bool isEnterGame)
    {
        var data = new ProductData { id = productId, state = state, pState = putState, unlockLv = unlockLv, row = -1, col = -1 };
        EntityId += 1;
        Product p = Product.create(EntityId, data, tile);
        if (p == null || p.isDestroyed) return null;
        register(p);
        if (state != ProductState.Box) DB.Battle?.addUnlockProduct(productId);
        if (addProducterId && p.creators != null) DB.Products?.ProducterIds.Add(productId, true);
        if (!isEnterGame) GBattleDataSave.willSaveData();
        if (state == ProductState.Open) DB.Products?.addCreateLines(productId);
        GBattle.productRecommend?.resetState();
        GBattle.notifyChanged();
        return p;
    }

    public void removeProduct(Product product, bool needRecycle)
    {
        if (product == null) return;
        GBattle.productRecommend?.clearRecommend(product.entityId);
        // Skipped in the second stage: the entry has left _slotOf by then, and the freed slot may
        // already hold another item.
        if (_slotOf.TryGetValue(product.entityId, out int at) && _slots[at] == product)
        {
            _slots[at] = null;
            _slotOf.Remove(product.entityId);
            _freeSlots.Push(at);
            GBattle.mapManager?.checkRemoveChooseProduct(product);
        }
        product.outTile();
        if (!needRecycle) return;
        product.isDestroyed = true;
        if (product.cfg != null && !string.IsNullOrEmpty(product.cfg.creatorIDs))
        {
            if (DB.Products != null && DB.Products.ProducterIds.Get().Contains(product.data.id))
                DB.Products.ProducterIds.Remove(product.data.id, true);
        }
        // Generators own ticks and clocks that would go on calling back for a removed item.
        if (product.creators != null)
            foreach (ProductCreator pc in product.creators) pc?.release();
        product.bubbleClock?.des();
        product.bubbleClock = null;
        if (product.fsmPut?.currentState is PutStateDesk) GBattle.deskContent?.remove(product);
        product.view.trans.DOKill();
        EngineObject.Destroy(product.gameObject);
        GBattleDataSave.willSaveData();
        GBattle.notifyChanged();
    }

    /// <summary>
    /// Hands out the shared tmpList, not a copy, so the next call overwrites the earlier result.
    /// </summary>
    public List<Product> getBagsProducts()
    {
        tmpList.Clear();
        for (int i = 0; i < _slots.Count; i++)
            if (_slots[i] != null && _slots[i].data.pState == ProductPutState.Bag) tmpList.Add(_slots[i]);
        return tmpList;
    }

    public int bagCount()
    {
        int n = 0;
        for (int i = 0; i < _slots.Count; i++)
            if (_slots[i] != null && _slots[i].data.pState == ProductPutState.Bag) n++;
        return n;
    }

    /// <summary>
    /// Without a battle record the capacity counts as 0, so nothing fits.
    /// </summary>
    public bool canPutBag() => bagCount() < (DB.Battle?.BagSlot ?? 0);

    public void refreshOrderTags()
    {
        for (int i = 0; i < _slots.Count; i++)
        {
            Product p = _slots[i];
            if (p == null || p.data.state != ProductState.Open || p.data.pState != ProductPutState.Map) continue;
            p.view.orderProductsAddFlag = false;
            p.view.checkOrderTag();
            p.tile?.checkOrder();
        }
    }

    public void tryUnlockLvProduct()
    {
        int level = DB.User?.Level ?? 0;
        for (int i = 0; i < _slots.Count; i++)
        {
            Product p = _slots[i];
            // unlockLv 5 opens at level 5 or above. A box with unlockLv 0 has no level condition
            // and is passed over here.
            if (p == null || p.data.state != ProductState.Box || p.data.unlockLv <= 0 || p.data.unlockLv > level) continue;
            p.changeState(ProductState.Cobweb);
            p.data.unlockLv = 0;
            GBattleDataSave.willSaveData();
        }
    }

    /// <summary>The open map item nearest the bottom-left corner (the move-to-bag lesson).</summary>
    public Product findBagTeacherProductTrans()
    {
        Product best = null;
        int bestScore = int.MaxValue;
        for (int i = 0; i < _slots.Count; i++)
        {
            Product p = _slots[i];
            if (p == null || p.data.state != ProductState.Open || p.data.pState != ProductPutState.Map || p.tile == null) continue;
            // Counts steps from row 8, column 0: that tile scores 0, and row 6, column 2 scores 4.
            // On a tie the item in the earlier slot stays, because the test is strictly less.
            int score = p.tile.col + (8 - p.tile.row);
            if (score < bestScore) { best = p; bestScore = score; }
        }
        return best;
    }

    /// <summary>
    /// Hands the order's items over: each flies to its slot on the order card and is destroyed there;
    /// <paramref name="endCall"/> runs once after the last one arrives. True when every product was found.
    /// The items leave the registry when they take off, so a save during the flight never keeps them,
    /// and a pause or quit lands every flight at once (<see cref="landDeliveries"/>).
    /// </summary>
    public bool removeOrderProducts(OrderData data, Dictionary<int, List<Vector3>> orderProductPos, Action endCall) =>
        removeOrderProducts(data.products, orderProductPos, endCall);

    public bool removeOrderProducts(IReadOnlyList<int> products, Dictionary<int, List<Vector3>> orderProductPos, Action endCall)
    {
        // A copy, because matches are struck off one by one. For products 5, 5, 7 and two open
        // items of id 5 on the map, both are taken, 7 stays in need and the result is false.
        var need = new List<int>(products);
        var taken = new List<Product>();
        for (int i = 0; i < _slots.Count; i++)
        {
            Product p = _slots[i];
            if (p == null || p.isDestroyed || p.data.state != ProductState.Open || p.data.pState != ProductPutState.Map) continue;
            int at = need.IndexOf(p.data.id);
            if (at < 0) continue;
            need.RemoveAt(at);
            taken.Add(p);
        }
        var delivery = new Delivery { left = taken.Count, endCall = endCall };
        foreach (Product p in taken)
        {
            // First stage of the removal: the object is kept for the flight, and isDestroyed makes
            // click ignore it in the air.
            removeProduct(p, false);
            p.isDestroyed = true;
            GBattle.mapManager.removeChooseProduct();
            p.view.trans.SetParent(GBattle.rootTrans, true);
            Vector3 target = p.view.trans.position;
            // A used position is removed from the caller's list, so two equal products fly to
            // different slots. With no position left, the item's target is where it already is.
            if (orderProductPos != null && orderProductPos.TryGetValue(p.data.id, out List<Vector3> slots) && slots.Count > 0)
            {
                target = slots[0];
                slots.RemoveAt(0);
            }
            delivery.items.Add(p);
            Product flying = p;
            p.view.trans.DOMove(target, 0.65f).SetEase(Ease.OutSine).OnComplete(() => delivery.arrive(flying));
        }
        // With no flight there is no arrival to trigger endCall, so it is called here.
        if (taken.Count == 0) endCall?.Invoke();
        else _deliveries.Add(delivery);
        return need.Count == 0;
    }

    sealed class Delivery
    {
        public int left;
        public Action endCall;
        public readonly List<Product> items = new();

        public void arrive(Product p)
        {
            // A repeated arrival of the same item is ignored, so left drops once per item.
            if (!items.Remove(p)) return;
            p.destroy();
            if (--left > 0) return;
            // Taken off the list before endCall, so a landDeliveries call made from there does not
            // meet this delivery again.
            GBattle.productManager?._deliveries.Remove(this);
            endCall?.Invoke();
        }
    }

    readonly List<Delivery> _deliveries = new();

    /// <summary>Every order delivery still in the air arrives now.</summary>
    public void landDeliveries()
    {
        // Copies are walked because arrive removes from both lists.
        foreach (Delivery d in _deliveries.ToArray())
            foreach (Product p in d.items.ToArray())
            {
                // The flight is stopped and arrive is called directly in place of its completion
                // callback.
                p.view.trans.DOKill();
                d.arrive(p);
            }
    }
}
