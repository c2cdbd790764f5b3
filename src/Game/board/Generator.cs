/*
 * Stock moves in two steps: a production cycle adds to Data.StoreCount, a fill moves it to
 * Data.ShopCount, and a pop takes it from there. Refresh is the hub: it starts whichever countdown
 * is due, and each countdown's end callback changes the data and leads back to it, so the cycle
 * drives itself. Create only attaches the component; Init must follow, since it loads the drop
 * weights, binds the callbacks and applies the saved elapsed time. Boxes use only the unlock
 * countdown and are used up when their shelf is empty.
 */
using System.Globalization;
using Engine.Core;
using Game.Ads;
using Game.Audio;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Board;

/// <summary>
/// A generator inside an item: a shelf of ready items that taps (or a timer) empty, a production cycle
/// that refills it, and for boxes a lock opened by waiting.
/// </summary>
public class Generator : MonoBehaviour
{
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Item Product = null!;
    public GeneratorRow Cfg = null!;
    public GeneratorKind Type;
    /// <summary>
    /// Null means not running. Each end callback clears its own field first, which lets the next
    /// Refresh start a new countdown.
    /// </summary>
    public Clock? CreateClock, FillClock, UnlockClock;
    public GeneratorData Data = null!;
    public ItemBirthData[] Infos = null!;
    public int[] Weights = null!;

    ItemBirthData[] _drawn = Array.Empty<ItemBirthData>();
    Action _autoTick = null!, _createEnd = null!, _fillEnd = null!, _unlockEnd = null!;

    /// <summary>
    /// Returns null when the table has no row for the id, so callers must allow for a missing
    /// generator.
    /// </summary>
    public static Generator? Create(Item product, GeneratorData runtimeData)
    {
        if (!Tables.Generators.TryGetValue(runtimeData.Id, out GeneratorRow? cfg))
        {
            Debug.LogError("product: " + product.Data.Id + "no this productPopId:" + runtimeData.Id);
            return null;
        }
        Generator pc = product.gameObject.AddComponent<Generator>();
        pc.Product = product;
        pc.Cfg = cfg;
        pc.Data = runtimeData;
        return pc;
    }

    public void Init()
    {
        Infos = BoardRules.GetCreateProducts(Cfg, ref Weights);
        Type = (GeneratorKind)Cfg.Type;
        _autoTick = AutoTickTryPop;
        _createEnd = OnCreateEnd;
        _fillEnd = OnFillEnd;
        _unlockEnd = OnUnlockEnd;
        // Comes after the callbacks are bound, because it can start countdowns that take them.
        // With 0 saved seconds it still refreshes, which starts the first cycle.
        TimePass((int)Data.RunTimes);
        if (Type == GeneratorKind.Auto) AutoPop();
    }

    /// <summary>
    /// Returns whether at least one item reached a tile. Clicks explain a refusal with a flying
    /// word.
    /// </summary>
    public bool TryPop(bool isClick)
    {
        Item p = Product;
        if (p.Trigger != null && p.Trigger.IsDraging) return false;
        if (Data.IsLock || Data.IsUnlocking || p.Data.State != ItemState.Open)
        {
            if (isClick)
            {
                if (Data.IsUnlocking) WordFly.ShowRecharging(p.View.Trans.position);
                else WordFly.ShowLocked(p.View.Trans.position);
            }
            return false;
        }
        if (Data.ShopCount <= 0 || (!isClick && p.Tile == null) || p.Data.PState != ItemPlace.Map)
        {
            // Automatic pops are silent: a word each second over a generator in the bag would tell nobody anything.
            if (isClick) WordFly.ShowRecharging(p.View.Trans.position);
            return false;
        }
        if (Cfg.ClickCostEnergy > 0 && Records.User.GetItem(Goods.Energy) < Cfg.ClickCostEnergy)
        {
            if (isClick) WordFly.ShowNoEnergy(p.View.Trans.position);
            Gui.AddPop<StoreEnergy>();
            Singleton<EventBus>.Ins.Execute(EventName.MyItemNotEnough, Goods.Energy);
            return false;
        }
        // Limited by the shelf: a ClickPopCount of 3 with 2 in stock draws 2.
        int n = Math.Min(Cfg.ClickPopCount, Data.ShopCount);
        // The whole array is handed to the tile, so its length must equal n; it is reused while n
        // stays the same.
        if (_drawn.Length != n) _drawn = new ItemBirthData[n];
        for (int i = 0; i < n; i++) _drawn[i] = Infos[Utils.GetWeightRandomIndex(ref Weights)];
        if (Type == GeneratorKind.Auto)
        {
            // Free: the idle save is enough.
            if (Pop() > 0) BoardSave.WillSaveData();
            Refresh(0);
            return _placed > 0;
        }
        // The energy paid and the items made are one write.
        BoardSave.Commit(() =>
        {
            // Nothing placed means no energy is charged. Otherwise the full click cost is paid,
            // even if only some of the drawn items found room.
            if (Pop() == 0)
            {
                Refresh(0);
                return false;
            }
            Records.User.ChangeItem(Goods.Energy, -Cfg.ClickCostEnergy, "pop");
            Refresh(0);
            return true;
        });
        if (_placed == 0) WordFly.ShowBoardFull(p.View.Trans.position);
        else LogEventBattle.ConsumeEnergy(p.Data.Id);
        return _placed > 0;
    }

    int _placed;

    int Pop()
    {
        Item p = Product;
        // Items that found no tile stay in stock: with 3 drawn and 1 placed, ShopCount drops by 1.
        _placed = p.Tile != null ? p.Tile.FromHerePopProduct(_drawn, Type == GeneratorKind.Auto ? 1 : 10) : 0;
        Data.ShopCount -= _placed;
        return _placed;
    }

    public void AutoPop() => MergeBoard.GTimer.AddTick(_autoTick, 1f, "creator autoPop");

    public void AutoTickTryPop()
    {
        if (Product.IsRemoved) return;
        if (Data.ShopCount > 0 && TryPop(false)) AudioManager.PlaySound(SoundType.SFX_Produce);
    }

    /// <summary>Catch-up after <paramref name="second"/> seconds away: whole cycles go to the stock, the rest of a cycle carries on.</summary>
    public void TimePass(int second)
    {
        if (second <= 0 || Data.IsLock)
        {
            Refresh(0);
            return;
        }
        float run = second;
        // The seconds already on the running countdown join the time away, and that clock is
        // dropped; the Refresh at the end starts a new one with what remains.
        if (CreateClock != null)
        {
            run += CreateClock.NowSecond;
            CreateClock.Des();
            CreateClock = null;
        }
        else if (UnlockClock != null)
        {
            run += UnlockClock.NowSecond;
            UnlockClock.Des();
            UnlockClock = null;
        }
        if (Data.IsUnlocking)
        {
            // Surplus seconds are discarded: with BoxCD 600, 400 elapsed plus 300 away opens the
            // box and leaves 0.
            if (run >= Cfg.BoxCD)
            {
                Data.IsUnlocking = false;
                run = 0;
                Product.View?.CheckBoxLockTag();
            }
        }
        else if (Type is GeneratorKind.Click or GeneratorKind.Auto && Cfg.CreateCD > 0)
        {
            // CreateCD is above zero here, so the division is valid. With CreateCD 60, 50 elapsed
            // and 100 away, run is 150: 2 cycles, and 30 seconds carry over. With CreateCount 1,
            // StorageCount 10 and ShopCount 4, made is min(2, 6) = 2.
            int cycles = (int)run / Cfg.CreateCD;
            if (cycles >= 1)
            {
                int made = Math.Min(cycles * Cfg.CreateCount, Cfg.StorageCount - Data.ShopCount);
                if (made < 0) made = 0;
                Debug.LogVerbose(string.Format(CultureInfo.InvariantCulture, "timePass second: {0} create real count: {1}", second, made));
                Data.StoreCount += made;
                run %= Cfg.CreateCD;
            }
        }
        Refresh((int)run);
    }

    public void Refresh(int RunSeconds)
    {
        // A locked generator starts no countdown.
        if (Data.IsLock) return;
        switch (Type)
        {
            case GeneratorKind.Click:
            case GeneratorKind.Auto:
                // Production must come first. RunFillCD may fill at once and call Refresh(0)
                // again; if the production clock did not exist by then, it would start from 0 and
                // RunSeconds would be lost.
                RunCreateCD(RunSeconds);
                RunFillCD();
                break;
            case GeneratorKind.Box:
                if (Data.IsUnlocking) RunUnlockCD(RunSeconds);
                else if (Data.ShopCount <= 0) UsedUp();
                break;
        }
        MergeBoard.NotifyChanged();
    }

    void RunCreateCD(int RunSeconds)
    {
        Product.View?.CheckEnergyTag();
        if (!CanCreateCD()) return;
        // A running cycle keeps its time and RunSeconds is ignored; the clock is only told whether
        // the shelf has stock.
        if (CreateClock != null)
        {
            CreateClock.ShowImg(Data.ShopCount > 0);
            return;
        }
        CreateClock = Clock.Get(Product, Cfg.CreateCD, RunSeconds, Data.ShopCount > 0, false, _createEnd);
        Product.View?.AddClock(CreateClock);
    }

    void OnCreateEnd()
    {
        CreateClock = null;
        // Limited by the room the shelf leaves: CreateCount 5, StorageCount 10 and ShopCount 8 add
        // 2. Max keeps an overfull shelf from subtracting.
        Data.StoreCount += Math.Max(0, Math.Min(Cfg.CreateCount, Cfg.StorageCount - Data.ShopCount));
        // An empty shelf is filled at once, without waiting for FillCD.
        if (Data.ShopCount <= 0) FillAction();
        else Refresh(0);
        BoardSave.WillSaveData();
    }

    void RunFillCD()
    {
        if (Data.StoreCount <= 0) return;
        // With no fill time, FillAction and Refresh call each other until the store is empty:
        // StoreCount 5 with FillCount 2 moves 2, 2, then 1.
        if (Cfg.FillCD <= 0)
        {
            FillAction();
            return;
        }
        if (FillClock != null)
        {
            FillClock.ShowImg(Data.ShopCount > 0);
            return;
        }
        FillClock = Clock.Get(Product, Cfg.FillCD, 0, Data.ShopCount > 0, true, _fillEnd);
        Product.View.AddClock(FillClock);
    }

    void OnFillEnd()
    {
        Debug.LogVerbose("ProductClock");
        FillClock = null;
        FillAction();
    }

    void RunUnlockCD(int RunSeconds)
    {
        // Repeated refreshes leave a running unlock countdown alone.
        if (!Data.IsUnlocking || UnlockClock != null) return;
        UnlockClock = Clock.Get(Product, Cfg.BoxCD, RunSeconds, false, false, _unlockEnd);
        Product.View.AddClock(UnlockClock);
    }

    void OnUnlockEnd()
    {
        UnlockClock = null;
        Data.IsUnlocking = false;
        Product.View.CheckBoxLockTag();
        Refresh(0);
        BoardSave.WillSaveData();
    }

    /// <summary>An emptied box leaves its item on the tile (or nothing) and goes.</summary>
    void UsedUp()
    {
        Item p = Product;
        // Refresh can run again for an item already on its way out; it must not be used up twice.
        if (p.IsRemoved) return;
        // Tile and position are read now because the steps below take the item off its tile and
        // remove it.
        Tile? at = p.Tile;
        Vector3 pos = p.View.Trans.position;
        if (Cfg.DestroyToProduct != 0 && at != null)
        {
            // The box leaves the tile before its replacement is put there.
            p.OutTile();
            Item? left = MergeBoard.ProductManager.CreateOriginalProduct(Cfg.DestroyToProduct, null, ItemState.Open, ItemPlace.Map, 0, true, false);
            if (left != null)
            {
                left.View.Trans.position = pos;
                MergeBoard.MapManager.AddChooseProduct(left);
                left.IntoTile(at, TileEntryKind.None);
            }
        }
        p.Remove();
        MergeBoard.MapManager.RemoveChooseProduct();
        BoardEffects.PlayDisappearErr(pos);
    }

    /// <summary>
    /// Counts both stocks: with StorageCount 10, 6 on the shelf and 4 in the store, no new cycle
    /// starts.
    /// </summary>
    public bool CanCreateCD() => Data.ShopCount + Data.StoreCount < Cfg.StorageCount;

    public bool CheckEnergy() => !Data.IsLock && Cfg.ClickCostEnergy != 0 && Data.ShopCount > 0 && Type != GeneratorKind.Auto;

    public float GetRemainTime()
    {
        if (UnlockClock != null) return UnlockClock.GetRemainTime();
        // Production time is reported only while the shelf is empty; with stock left there is
        // nothing to wait for.
        if (Data.ShopCount <= 0 && CreateClock != null) return CreateClock.GetRemainTime();
        return 0;
    }

    public void SpeedUp()
    {
        UnlockClock?.SpeedUp();
        CreateClock?.SpeedUp();
    }

    public void BoxUnlock()
    {
        // The lock must be cleared before Refresh, which returns early on a locked generator and
        // would not start the unlock countdown.
        Data.IsLock = false;
        Data.IsUnlocking = true;
        Product.View.CheckBoxLockTag();
        Refresh(0);
        BoardSave.WillSaveData();
    }

    public void FillAction()
    {
        // A last, partial fill is allowed: FillCount 3 with 2 in store moves 2. The sum of both
        // stocks stays the same.
        int n = Math.Min(Cfg.FillCount, Data.StoreCount);
        // A fill of nothing would refresh into the same fill again.
        if (n <= 0) return;
        Data.StoreCount -= n;
        Data.ShopCount += n;
        Refresh(0);
    }

    /// <summary>Seconds elapsed on the running production countdown, else the unlock one; a fill countdown is not kept.</summary>
    public float SavedRunTimes() => CreateClock != null ? CreateClock.NowSecond : UnlockClock != null ? UnlockClock.NowSecond : 0;

    /// <summary>Stops every countdown of this generator (its item is going).</summary>
    public void Release()
    {
        MergeBoard.GTimer?.RemoveTick(_autoTick);
        CreateClock?.Des();
        FillClock?.Des();
        UnlockClock?.Des();
        CreateClock = FillClock = UnlockClock = null;
    }

    protected override void OnDestroy()
    {
        // Covers objects destroyed without Release; after Release the clock fields are null and
        // their calls do nothing.
        MergeBoard.GTimer?.RemoveTick(_autoTick);
        CreateClock?.Des();
        FillClock?.Des();
        UnlockClock?.Des();
    }
}
