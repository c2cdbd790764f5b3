/*
 * Runs a generator as two stocks: storeCount is the reserve of produced items and shopCount is the
 * shelf ready to pop. The create countdown adds to the reserve, the fill countdown moves items to
 * the shelf, and tryPop takes them from the shelf to the board. Boxes have an unlock countdown in
 * place of that cycle. refresh starts whichever countdown is now due, and a clock field that is
 * not null means that countdown is running. After create, init must run before the generator is
 * used, and release stops its clocks and tick.
 */
using Engine;
using Game.Audio;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Shell;

namespace Game.Board;

/// <summary>
/// A generator inside an item: a shelf of ready items that taps (or a timer) empty, a production cycle
/// that refills it, and for boxes a lock opened by waiting.
/// </summary>
public class ProductCreator : MonoBehaviour
{
    public Product product;
    public cfbt_productCreator cfg;
    public ProductCreatorType type;
    public Clock createClock, fillClock, unlockClock;
    public ProductCreatorData data;
    public ProductBornData[] infos;
    /// <summary>
    /// Parallel to infos: the index drawn from weights picks the entry of infos at the same
    /// position.
    /// </summary>
    public int[] weights;

    ProductBornData[] _drawn = Array.Empty<ProductBornData>();
    Action _autoTick, _createEnd, _fillEnd, _unlockEnd;

    public static ProductCreator create(Product product, ProductCreatorData runtimeData)
    {
        if (!DataCfg.cfbt_productCreators.TryGetValue(runtimeData.id, out cfbt_productCreator cfg))
        {
            Debug.LogError("product: " + product.data.id + "no this productPopId:" + runtimeData.id);
            return null;
        }
        ProductCreator pc = product.gameObject.AddComponent<ProductCreator>();
        pc.product = product;
        pc.cfg = cfg;
        pc.data = runtimeData;
        return pc;
    }

    public void init()
    {
        infos = BattleUtils.getCreateProducts(cfg, ref weights);
        type = (ProductCreatorType)cfg.type;
        _autoTick = autoTickTryPop;
        _createEnd = onCreateEnd;
        _fillEnd = onFillEnd;
        _unlockEnd = onUnlockEnd;
        timePass((int)data.runTimes);
        if (type == ProductCreatorType.Auto) autoPop();
    }

    public bool clickPop() => tryPop(true);

    /// <summary>
    /// True when at least one item landed on the board. The refusals come before the draw, so they
    /// leave the stock and the energy as they were.
    /// </summary>
    public bool tryPop(bool isClick)
    {
        Product p = product;
        if (p.trigger != null && p.trigger.isDraging) return false;
        if (data.isLock || data.isUnlocking || p.data.state != ProductState.Open)
        {
            if (isClick)
            {
                if (data.isUnlocking) WordFly.showRecharging(p.view.trans.position);
                else WordFly.showLocked(p.view.trans.position);
            }
            return false;
        }
        if (data.shopCount <= 0 || (!isClick && p.tile == null) || p.data.pState != ProductPutState.Map)
        {
            // Automatic pops are silent: a word each second over a generator in the bag would tell nobody anything.
            if (isClick) WordFly.showRecharging(p.view.trans.position);
            return false;
        }
        if (cfg.clickCostEnergy > 0 && DB.User.getItem(MyItemType.Energy) < cfg.clickCostEnergy)
        {
            if (isClick) WordFly.showNoEnergy(p.view.trans.position);
            GBattle.openEnergyStore?.Invoke();
            GSingleton<EEvent>.ins.Execute(EEventName.MyItemNotEnough, MyItemType.Energy);
            return false;
        }
        // Limited by the shelf: clickPopCount 3 with shopCount 2 draws 2. The buffer is kept
        // between pops and replaced when the size changes.
        int n = Math.Min(cfg.clickPopCount, data.shopCount);
        if (_drawn.Length != n) _drawn = new ProductBornData[n];
        for (int i = 0; i < n; i++) _drawn[i] = infos[Utils.getWeightRandomIndex(ref weights)];
        int placed = p.tile != null ? p.tile.fromHerePopProduct(_drawn, type == ProductCreatorType.Auto ? 1 : 10) : 0;
        if (type != ProductCreatorType.Auto)
        {
            if (placed == 0) WordFly.showBoardFull(p.view.trans.position);
            else
            {
                // Paid after placing, so a full board costs nothing. The price is per pop, not per
                // item: a cost of 1 with 2 items placed takes 1 energy.
                DB.User.changeItem(MyItemType.Energy, -cfg.clickCostEnergy, "pop");
                GBattle.analytics?.Invoke("Consume_Energy", p.data.id);
            }
        }
        // Items that found no room stay on the shelf: shopCount 3 with 3 drawn and 2 placed leaves
        // 1.
        data.shopCount -= placed;
        if (placed > 0) GBattleDataSave.willSaveData();
        refresh(0);
        return placed > 0;
    }

    /// <summary>
    /// Ticks once a second until release or OnDestroy removes it.
    /// </summary>
    public void autoPop() => GBattle.gTimer.addTick(_autoTick, 1f, "creator autoPop");

    public void autoTickTryPop()
    {
        if (product.isDestroyed) return;
        if (data.shopCount > 0 && tryPop(false)) AudioManager.PlaySound(SoundType.SFX_Produce);
    }

    /// <summary>Catch-up after <paramref name="second"/> seconds away: whole cycles go to the stock, the rest of a cycle carries on.</summary>
    public void timePass(int second)
    {
        if (second <= 0 || data.isLock)
        {
            refresh(0);
            return;
        }
        // With createCD 60, a running clock at 20 and 150 seconds away, run is 170: two cycles
        // pass and the next countdown starts at 50. The old clock is stopped first, or runCreateCD
        // would find it and keep its old progress.
        float run = second;
        if (createClock != null)
        {
            run += createClock.nowSecond;
            createClock.des();
            createClock = null;
        }
        else if (unlockClock != null)
        {
            run += unlockClock.nowSecond;
            unlockClock.des();
            unlockClock = null;
        }
        if (data.isUnlocking)
        {
            // Short of boxCD, run goes on to refresh and the unlock countdown resumes from there.
            // Once boxCD is reached the box is open and the excess seconds are dropped.
            if (run >= cfg.boxCD)
            {
                data.isUnlocking = false;
                run = 0;
                product.view?.checkBoxLockTag();
            }
        }
        else if (type is ProductCreatorType.Click or ProductCreatorType.Auto && cfg.createCD > 0)
        {
            int cycles = (int)run / cfg.createCD;
            if (cycles >= 1)
            {
                int made = Math.Min(cycles * cfg.createCount, cfg.storageCount - data.shopCount);
                if (made < 0) made = 0;
                Debug.Log(string.Format("timePass second: {0} create real count: {1}", second, made));
                data.storeCount += made;
                run %= cfg.createCD;
            }
        }
        refresh((int)run);
    }

    /// <summary>
    /// RunSeconds is the progress a newly started countdown begins with; one already running
    /// ignores it. A locked generator starts nothing.
    /// </summary>
    public void refresh(int RunSeconds)
    {
        if (data.isLock) return;
        switch (type)
        {
            case ProductCreatorType.Click:
            case ProductCreatorType.Auto:
                // Comes before filling, because an immediate fill calls refresh(0), which would
                // start the create clock at zero and lose RunSeconds.
                runCreateCD(RunSeconds);
                runFillCD();
                break;
            case ProductCreatorType.Box:
                if (data.isUnlocking) runUnlockCD(RunSeconds);
                else if (data.shopCount <= 0) usedUp();
                break;
        }
        GBattle.notifyChanged();
    }

    void runCreateCD(int RunSeconds)
    {
        product.view?.checkEnergyTag();
        if (!canCreateCD()) return;
        if (createClock != null)
        {
            createClock.showImg(data.shopCount > 0);
            return;
        }
        createClock = Clock.get(product, cfg.createCD, RunSeconds, data.shopCount > 0, false, _createEnd);
        product.view.addClock(createClock);
    }

    void onCreateEnd()
    {
        createClock = null;
        data.storeCount += Math.Max(0, Math.Min(cfg.createCount, cfg.storageCount - data.shopCount));
        // An empty shelf is filled at once, skipping fillCD; with items still on it, the reserve
        // goes through the normal fill step in refresh.
        if (data.shopCount <= 0) fillAction();
        else refresh(0);
        GBattleDataSave.willSaveData();
    }

    void runFillCD()
    {
        if (data.storeCount <= 0) return;
        // Without a fill delay, fillAction and refresh call each other until the reserve is empty:
        // 7 in reserve with fillCount 3 moves 3, 3 and 1.
        if (cfg.fillCD <= 0)
        {
            fillAction();
            return;
        }
        if (fillClock != null)
        {
            fillClock.showImg(data.shopCount > 0);
            return;
        }
        fillClock = Clock.get(product, cfg.fillCD, 0, data.shopCount > 0, true, _fillEnd);
        product.view.addClock(fillClock);
    }

    void onFillEnd()
    {
        Debug.Log("ProductClock");
        fillClock = null;
        fillAction();
    }

    void runUnlockCD(int RunSeconds)
    {
        if (!data.isUnlocking || unlockClock != null) return;
        unlockClock = Clock.get(product, cfg.boxCD, RunSeconds, false, false, _unlockEnd);
        product.view.addClock(unlockClock);
    }

    void onUnlockEnd()
    {
        // The clock and the flag are both cleared before refresh, which would otherwise start
        // another unlock countdown.
        unlockClock = null;
        data.isUnlocking = false;
        product.view.checkBoxLockTag();
        refresh(0);
        GBattleDataSave.willSaveData();
    }

    /// <summary>An emptied box leaves its item on the tile (or nothing) and goes.</summary>
    void usedUp()
    {
        Product p = product;
        if (p.isDestroyed) return;
        MapTile at = p.tile;
        Vector3 pos = p.view.trans.position;
        if (cfg.destroyToProduct != 0 && at != null)
        {
            // The tile is freed before the replacement is made. The replacement is created without
            // a tile, so it can first be put at the box's position and then enter the tile.
            p.outTile();
            Product left = GBattle.productManager.createOriginalProduct(cfg.destroyToProduct, null, ProductState.Open, ProductPutState.Map, 0, true, false);
            if (left != null)
            {
                left.view.trans.position = pos;
                GBattle.mapManager.addChooseProduct(left);
                left.intoTile(at, ProductIntoTileType.None);
            }
        }
        p.destroy();
        GBattle.mapManager.removeChooseProduct();
        BattleEffectManager.playDisappearErr(pos);
    }

    /// <summary>
    /// Shelf and reserve share one limit: with storageCount 10, 4 on the shelf and 5 in reserve
    /// allow another cycle, while 5 and 5 do not.
    /// </summary>
    public bool canCreateCD() => data.shopCount + data.storeCount < cfg.storageCount;

    public bool CheckEnergy() => !data.isLock && cfg.clickCostEnergy != 0 && data.shopCount > 0 && type != ProductCreatorType.Auto;

    /// <summary>
    /// An unlock countdown comes first. The create countdown counts when the shelf is empty; with
    /// something to pop the wait is 0.
    /// </summary>
    public float getRemainTime()
    {
        if (unlockClock != null) return unlockClock.getRemainTime();
        if (data.shopCount <= 0 && createClock != null) return createClock.getRemainTime();
        return 0;
    }

    public void speedUp()
    {
        unlockClock?.speedUp();
        createClock?.speedUp();
    }

    /// <summary>
    /// isLock must be cleared before refresh, which returns early for a locked generator.
    /// isUnlocking makes refresh start the boxCD countdown and keeps tryPop refusing until it ends.
    /// </summary>
    public void boxUnlock()
    {
        data.isLock = false;
        data.isUnlocking = true;
        product.view.checkBoxLockTag();
        refresh(0);
        GBattleDataSave.willSaveData();
    }

    public void fillAction()
    {
        int n = Math.Min(cfg.fillCount, data.storeCount);
        // A fill of nothing would refresh into the same fill again.
        if (n <= 0) return;
        data.storeCount -= n;
        data.shopCount += n;
        refresh(0);
    }

    /// <summary>Seconds elapsed on the running production countdown, else the unlock one; a fill countdown is not kept.</summary>
    public float savedRunTimes() => createClock != null ? createClock.nowSecond : unlockClock != null ? unlockClock.nowSecond : 0;

    /// <summary>Stops every countdown of this generator (its item is going).</summary>
    public void release()
    {
        GBattle.gTimer?.removeTick(_autoTick);
        createClock?.des();
        fillClock?.des();
        unlockClock?.des();
        // Set to null so that OnDestroy, which repeats this cleanup, does not stop the same clocks
        // twice.
        createClock = fillClock = unlockClock = null;
    }

    protected override void OnDestroy()
    {
        GBattle.gTimer?.removeTick(_autoTick);
        createClock?.des();
        fillClock?.des();
        unlockClock?.des();
    }
}
