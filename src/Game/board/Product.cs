/*
 * Builds and runs one item from its saved record in data, its config row in cfg and the generators
 * listed there. ProductManager calls create, which instantiates the template and runs init; init
 * builds the generators, then the placement state machine, then applies the saved state. Taps
 * arrive in click, which selects first and acts on a later tap through doubleClick. An item ends
 * in destroy, with a flight before it when collected, and isDestroyed is raised early so that
 * pending callbacks can stop.
 */
using Engine;
using Game.Audio;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Board;

/// <summary>
/// One item on the board, in the bag or on the desk: its state, its generators, taps and merging.
/// Placement (tiles, the bag, the desk) is in Product.Placement.cs.
/// </summary>
public partial class Product : MonoBehaviour
{
    public ViewProduct view;
    public ProductMoveTrigger trigger;
    public int entityId;
    public MapTile tile;
    public ProductCreator[] creators;
    public cfbt_product cfg;
    public ProductData data;
    public ProductMoveState stateMove;
    public bool isDestroyed;
    public Clock bubbleClock;
    public MapTile startTile;
    public MapTile beforeTile;
    public ProductState preState;
    public StateMachine<Product, ProductPutState> fsmPut;

    Action _bubbleToOther;
    Action _bubbleEnd;
    Action _destroy;

    /// <summary>
    /// Returns null when data.id has no config row. The returned item can already be isDestroyed,
    /// since init may use up an empty box, so the caller checks before registering it.
    /// </summary>
    public static Product create(int entityId, ProductData data, MapTile tile)
    {
        if (!DataCfg.cfbt_products.TryGetValue(data.id, out cfbt_product cfg))
        {
            Debug.LogError("ProductTile create no this product: " + data.id);
            return null;
        }
        GameObject go = BattleUtils.GetTemplateInstance("Product", GBattle.rootTrans);
        Product p = go.GetComponent<Product>();
        p.entityId = entityId;
        p.cfg = cfg;
        p.data = data;
        p.startTile = tile;
        p.tile = null;
        p.init();
        return p;
    }

    public void init()
    {
        stateMove = ProductMoveState.Stop;
        creators = null;
        isDestroyed = false;
        bubbleClock = null;
        _bubbleToOther = bubbleToOther;
        _bubbleEnd = onBubbleEnd;
        _destroy = destroy;
        view.init();
        addCreators();
        // An emptied box restored from a save goes at once.
        if (isDestroyed) return;
        view.checkEnergyEff();
        fsmPut = new StateMachine<Product, ProductPutState>(this);
        fsmPut.registerState(new PutStateMap(), ProductPutState.Map);
        fsmPut.registerState(new PutStateBag(), ProductPutState.Bag);
        fsmPut.registerState(new PutStateDesk(), ProductPutState.Desk);
        fsmPut.onSatateChange = changePutState;
        fsmPut.changeStateEnum(data.pState);
        // Goes through changeState to start a bubble countdown and set the view. preState becomes
        // equal to state here, so a restored cobweb does not count as a box just opened.
        changeState(data.state);
    }

    /// <summary>
    /// Pairs the ids in cfg.creatorIDs with the saved records by position: "12|15" is checked
    /// against pcDatas[0] and pcDatas[1]. If pcDatas[1].id is 14, a fresh record takes its place
    /// while the first keeps its stock.
    /// </summary>
    public void addCreators()
    {
        creators = null;
        if (string.IsNullOrEmpty(cfg.creatorIDs)) return;
        int[] ids = Utils.strSplit2Int(cfg.creatorIDs, '|');
        if (ids.Length > 2) Debug.LogError("cfg creatorIDs is more than 2: " + cfg.creatorIDs);
        // Saved records are kept where they match the configured generators; the rest start fresh,
        // so the live generators and the records that get saved are always the same objects.
        ProductCreatorData[] fresh = null;
        var datas = new ProductCreatorData[ids.Length];
        for (int k = 0; k < ids.Length; k++)
        {
            ProductCreatorData entry = data.pcDatas != null && k < data.pcDatas.Length ? data.pcDatas[k] : null;
            if (entry != null && entry.id != ids[k])
            {
                Debug.LogError("product: " + data.id + " saved generator " + entry.id + " is not " + ids[k] + "; it starts fresh");
                entry = null;
            }
            if (entry != null) entry.runTimes += LayerBattle.DeltaTime;
            else
            {
                fresh ??= BattleUtils.getProductCreatorData(data.id);
                entry = fresh != null && k < fresh.Length ? fresh[k] : new ProductCreatorData { id = ids[k] };
            }
            datas[k] = entry;
        }
        data.pcDatas = datas;
        var built = new ProductCreator[ids.Length];
        for (int k = 0; k < ids.Length; k++)
        {
            ProductCreator pc = ProductCreator.create(this, datas[k]);
            // One id without a config row leaves the item with no generators: those already built
            // are released and creators stays null, which doubleClick reads as nothing to pop.
            if (pc == null)
            {
                for (int j = 0; j < k; j++) built[j].release();
                creators = null;
                return;
            }
            built[k] = pc;
        }
        // Assigned before the init calls because init can destroy the item, when an unlocked box
        // has nothing left, and removeProduct releases the generators it finds in creators.
        creators = built;
        for (int k = 0; k < built.Length; k++)
        {
            built[k].init();
            if (isDestroyed) return;
        }
    }

    /// <summary>
    /// Box to Cobweb records the id as unlocked, and entering Bubble starts the countdown. Leaving
    /// Bubble stops the clock, which would otherwise still turn the opened item into something
    /// else.
    /// </summary>
    public void changeState(ProductState state)
    {
        preState = data.state;
        data.state = state;
        if (preState == ProductState.Box && state == ProductState.Cobweb) DB.Battle?.addUnlockProduct(data.id);
        if (state == ProductState.Bubble) runBubbleCD();
        if (preState == ProductState.Bubble && state != ProductState.Bubble && bubbleClock != null)
        {
            bubbleClock.des();
            bubbleClock = null;
        }
        view.changeState(state);
        GBattle.notifyChanged();
    }

    public void runBubbleCD()
    {
        // A bubble whose time is already up, say bubbleTimes 60 with bubbleCD 60, gets no clock.
        // The change waits on a short timer because this can run inside init, before the item is
        // registered.
        if (data.bubbleTimes >= cfg.bubbleCD)
        {
            GSingleton<GTimer>.ins.addDelay(_bubbleToOther, 0.01f, "bubbleToOther");
            return;
        }
        if (bubbleClock != null) return;
        bubbleClock = Clock.get(this, cfg.bubbleCD, data.bubbleTimes, true, false, _bubbleEnd);
        view.addClock(bubbleClock);
    }

    void onBubbleEnd()
    {
        MapManager.onHideDetail?.Invoke();
        bubbleClock = null;
        GSingleton<GTimer>.ins.addDelay(_bubbleToOther, 0.01f, "bubbleToOther");
    }

    /// <summary>
    /// Runs from a timer, so the item may have gone in the meantime. tile is read before outTile
    /// gives it up; without a tile or a bubbleBecomeProduct the bubble leaves nothing behind.
    /// </summary>
    public void bubbleToOther()
    {
        if (isDestroyed || IsDestroyed) return;
        bubbleClock = null;
        if (cfg.bubbleBecomeProduct > 0)
        {
            MapTile at = tile;
            outTile();
            if (at != null)
                GBattle.productManager.createOriginalProduct(cfg.bubbleBecomeProduct, at, ProductState.Open, ProductPutState.Map, 0, true, false);
        }
        destroy();
    }

    public void click()
    {
        if (isDestroyed || ProductMoveTrigger.hasOneOperation) return;
        if (data.pState != ProductPutState.Map) return;
        if (!GBattle.mapManager.isChooseProduct(this))
        {
            choose();
            return;
        }
        MapManager.onShowDetail?.Invoke(this);
        doubleClick();
    }

    public void choose()
    {
        GBattle.mapManager.addChooseProduct(this);
        if (data.state == ProductState.Cobweb) WordFly.showLocked(view.trans.position);
    }

    public void unChoose()
    {
        if (GBattle.mapManager != null && GBattle.mapManager.hasChooseProduct()) GBattle.mapManager.removeChooseProduct();
    }

    /// <summary>
    /// A box ignores the tap and a cobweb answers that it is locked. A reward item is collected
    /// without trying its generators; otherwise the generators that are not automatic are tried in
    /// order.
    /// </summary>
    public void doubleClick()
    {
        switch (data.state)
        {
            case ProductState.Box:
                return;
            case ProductState.Cobweb:
                WordFly.showLocked(view.trans.position);
                return;
        }
        if (!string.IsNullOrEmpty(cfg.itemReward))
        {
            collect();
            return;
        }
        if (creators == null) return;
        bool lastOk = false;
        for (int i = 0; i < creators.Length; i++)
        {
            if (creators[i] == null || creators[i].type == ProductCreatorType.Auto) continue;
            lastOk = creators[i].tryPop(true);
            // Popping the last item of a box destroys this product, so the remaining generators
            // must not be tried.
            if (isDestroyed || IsPendingDestroy) break;
        }
        if (lastOk) AudioManager.PlaySound(SoundType.SFX_Produce);
        TeacherHooks.finish(data.id);
    }

    /// <summary>A collectable flies to its counter; the wallet is credited when it lands.</summary>
    void collect()
    {
        // itemReward is type and count: "3|10" is ten of item type 3. With fewer than two parts
        // the item stays where it is.
        int[] v = Utils.strSplit2Int(cfg.itemReward, '|');
        if (v.Length < 2) return;
        var type = (MyItemType)v[0];
        int count = v[1];
        unChoose();
        // Marked and unregistered before the flight, so click ignores it and registry walks skip
        // it. The object lives on for the animation until _destroy runs on landing.
        isDestroyed = true;
        GBattle.productManager.removeProduct(this, false);
        Vector3 at = view.trans.position;
        WordFly.showGetItem(type, count, at);
        TopBar.flyTo(type, count, "click", view.trans, _destroy, 1f, Engine.Tweening.Ease.InOutExpo);
        BattleAudioManager.playRewardCollect(type);
    }

    public void destroy()
    {
        Debug.Log("product destroy: " + data.id);
        isDestroyed = true;
        GBattle.productManager?.removeProduct(this, true);
    }

    /// <summary>
    /// Adds up the waits of the generators: one with 30 seconds left to unlock and an empty one
    /// with 20 left to produce give 50.
    /// </summary>
    public float getRemainTime()
    {
        if (creators == null) return 0;
        float sum = 0;
        for (int i = 0; i < creators.Length; i++) if (creators[i] != null) sum += creators[i].getRemainTime();
        return sum;
    }

    /// <summary>
    /// Judged by the first generator alone, and false for an item without generators.
    /// </summary>
    public bool isBoxLock() => creators != null && creators.Length > 0 && creators[0] != null && creators[0].data.isLock;
}
