/*
 * Runs one item's life, from creation out of a saved or new record to its removal. Create finds
 * the config row and clones the template, then Init builds the generators, enters the saved place
 * and applies the saved state. A first tap chooses the item and a tap on the chosen one collects
 * its reward or works its generators, while a bubble counts down to its replacement. Data is the
 * record shared with the save, and IsRemoved marks an item on its way out, which taps and delayed
 * callbacks check because the object can outlive its place on the board.
 */
using Engine.Core;
using Game.Audio;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Shell;

namespace Game.Board;

/// <summary>
/// One item on the board, in the bag or on the desk: its state, its generators, taps and merging.
/// Placement (tiles, the bag, the desk) is in Product.Placement.cs.
/// </summary>
public partial class Item : MonoBehaviour
{
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public ItemView View = null!;
    public ItemDropTrigger Trigger = null!;
    public int EntityId;
    public Tile? Tile;
    public Generator[]? Creators;
    public ItemRow Cfg = null!;
    public ItemData Data = null!;
    public ItemMoveState StateMove;
    public bool IsRemoved;
    public Clock? BubbleClock;
    /// <summary>
    /// The tile asked for at creation; Tile itself stays null until SetTileParent claims one.
    /// </summary>
    public Tile? StartTile;
    /// <summary>
    /// The last tile left, used as the fallback when a drop finds no target.
    /// </summary>
    public Tile BeforeTile = null!;
    public ItemState PreState;
    public StateMachine<Item, ItemPlace> FsmPut = null!;

    Action _bubbleToOther = null!;
    Action _bubbleEnd = null!;
    Action _destroy = null!;

    /// <summary>
    /// Returns null for an id missing from the tables. The item returned can already have IsRemoved
    /// set, if its generators removed it during Init, so the registry checks both before
    /// registering it.
    /// </summary>
    public static Item? Create(int entityId, ItemData data, Tile? tile)
    {
        if (!Tables.Items.TryGetValue(data.Id, out ItemRow? cfg))
        {
            Debug.LogError("ProductTile create no this product: " + data.Id);
            return null;
        }
        GameObject go = BoardRules.TemplateInstance("Product", MergeBoard.RootTrans);
        Item p = go.Part<Item>();
        p.EntityId = entityId;
        p.Cfg = cfg;
        p.Data = data;
        p.StartTile = tile;
        p.Tile = null;
        p.Init();
        return p;
    }

    /// <summary>
    /// Order matters: generators come first because they may remove the item, and then no place or
    /// state is entered. The callback is hooked before the first place change, and the saved state
    /// is applied last.
    /// </summary>
    public void Init()
    {
        StateMove = ItemMoveState.Stop;
        Creators = null;
        IsRemoved = false;
        BubbleClock = null;
        _bubbleToOther = BubbleToOther;
        _bubbleEnd = OnBubbleEnd;
        _destroy = Remove;
        View.Init();
        AddCreators();
        // An emptied box restored from a save goes at once.
        if (IsRemoved) return;
        View.CheckEnergyEff();
        FsmPut = new StateMachine<Item, ItemPlace>(this);
        FsmPut.RegisterState(new PutStateMap(), ItemPlace.Map);
        FsmPut.RegisterState(new PutStateBag(), ItemPlace.Bag);
        FsmPut.RegisterState(new PutStateDesk(), ItemPlace.Desk);
        FsmPut.OnSatateChange = ChangePutState;
        FsmPut.ChangeStateEnum(Data.PState);
        ChangeState(Data.State);
    }

    /// <summary>
    /// Matches saved records to configured ids by position. With CreatorIDs "12|15" and saved
    /// records 12 and 14, the first is kept and its RunTimes grows by BoardLayer.DeltaTime, while
    /// 15 starts from the second default record. With no configured ids, Creators stays null.
    /// </summary>
    public void AddCreators()
    {
        Creators = null;
        if (string.IsNullOrEmpty(Cfg.CreatorIDs)) return;
        int[] ids = Utils.StrSplit2Int(Cfg.CreatorIDs, '|');
        if (ids.Length > 2) Debug.LogError("cfg creatorIDs is more than 2: " + Cfg.CreatorIDs);
        // Saved records are kept where they match the configured generators; the rest start fresh,
        // so the live generators and the records that get saved are always the same objects.
        GeneratorData[]? fresh = null;
        var datas = new GeneratorData[ids.Length];
        for (int k = 0; k < ids.Length; k++)
        {
            GeneratorData? entry = Data.PcDatas != null && k < Data.PcDatas.Length ? Data.PcDatas[k] : null;
            if (entry != null && entry.Id != ids[k])
            {
                Debug.LogError("product: " + Data.Id + " saved generator " + entry.Id + " is not " + ids[k] + "; it starts fresh");
                entry = null;
            }
            if (entry != null) entry.RunTimes += BoardLayer.DeltaTime;
            else
            {
                fresh ??= BoardRules.GetProductCreatorData(Data.Id);
                entry = fresh != null && k < fresh.Length ? fresh[k] : new GeneratorData { Id = ids[k] };
            }
            datas[k] = entry;
        }
        Data.PcDatas = datas;
        var built = new Generator[ids.Length];
        for (int k = 0; k < ids.Length; k++)
        {
            Generator? pc = Generator.Create(this, datas[k]);
            if (pc == null)
            {
                // All or nothing: one failure releases the generators built so far and leaves the
                // item with none.
                for (int j = 0; j < k; j++) built[j].Release();
                Creators = null;
                return;
            }
            built[k] = pc;
        }
        // Published before the Init calls, so if one of them removes the item, RemoveProduct finds
        // the generators and releases them.
        Creators = built;
        for (int k = 0; k < built.Length; k++)
        {
            built[k].Init();
            if (IsRemoved) return;
        }
    }

    /// <summary>
    /// Init passes in the saved state itself, so PreState equals the new state then and the
    /// transition checks below do not fire.
    /// </summary>
    public void ChangeState(ItemState state)
    {
        PreState = Data.State;
        Data.State = state;
        // Creation does not record items that start as Box, so their unlock is recorded here, when
        // the box opens.
        if (PreState == ItemState.Box && state == ItemState.Cobweb) Records.Battle?.AddUnlockProduct(Data.Id);
        if (state == ItemState.Bubble) RunBubbleCD();
        // Forgetting the clock matters as well: RunBubbleCD returns early while one is set, so a
        // later bubble would get no countdown.
        if (PreState == ItemState.Bubble && state != ItemState.Bubble && BubbleClock != null)
        {
            BubbleClock.Des();
            BubbleClock = null;
        }
        View.ChangeState(state);
        MergeBoard.NotifyChanged();
    }

    /// <summary>
    /// BubbleTimes is the time already spent. With a BubbleCD of 60, a saved 20 starts the clock at
    /// 20, while a saved 60 has expired. The expired case waits 0.01 s because Init can call this
    /// before the registry has registered the item.
    /// </summary>
    public void RunBubbleCD()
    {
        if (Data.BubbleTimes >= Cfg.BubbleCD)
        {
            Singleton<GameTimer>.Ins.AddDelay(_bubbleToOther, 0.01f, "bubbleToOther");
            return;
        }
        if (BubbleClock != null) return;
        BubbleClock = Clock.Get(this, Cfg.BubbleCD, Data.BubbleTimes, true, false, _bubbleEnd);
        View.AddClock(BubbleClock);
    }

    void OnBubbleEnd()
    {
        ItemDetailStrip.Ins?.Hide();
        BubbleClock = null;
        Singleton<GameTimer>.Ins.AddDelay(_bubbleToOther, 0.01f, "bubbleToOther");
    }

    /// <summary>
    /// Runs after a delay, so the item may be gone by now. The tile is noted before OutTile clears
    /// it, and freed before the replacement is created on it. Without a configured replacement, or
    /// without a tile, the bubble just disappears.
    /// </summary>
    public void BubbleToOther()
    {
        if (IsRemoved || IsDestroyed) return;
        BubbleClock = null;
        if (Cfg.BubbleBecomeProduct > 0)
        {
            Tile? at = Tile;
            OutTile();
            if (at != null)
                MergeBoard.ProductManager.CreateOriginalProduct(Cfg.BubbleBecomeProduct, at, ItemState.Open, ItemPlace.Map, 0, true, false);
        }
        Remove();
    }

    /// <summary>
    /// The first tap only chooses; a tap on the item already chosen shows its details and acts.
    /// Taps are ignored while a drag is under way.
    /// </summary>
    public void Click()
    {
        if (IsRemoved || ItemDropTrigger.HasOneOperation) return;
        if (Data.PState != ItemPlace.Map) return;
        if (!MergeBoard.MapManager.IsChooseProduct(this))
        {
            Choose();
            return;
        }
        BoardScreens.Ensure()?.Show(this);
        DoubleClick();
    }

    public void Choose()
    {
        MergeBoard.MapManager.AddChooseProduct(this);
        if (Data.State == ItemState.Cobweb) WordFly.ShowLocked(View.Trans.position);
    }

    public void UnChoose()
    {
        if (MergeBoard.MapManager != null && MergeBoard.MapManager.HasChooseProduct()) MergeBoard.MapManager.RemoveChooseProduct();
    }

    /// <summary>
    /// A reward takes precedence over generators: an item with ItemReward set is collected and its
    /// generators are not tried.
    /// </summary>
    public void DoubleClick()
    {
        switch (Data.State)
        {
            case ItemState.Box:
                return;
            case ItemState.Cobweb:
                WordFly.ShowLocked(View.Trans.position);
                return;
        }
        if (!string.IsNullOrEmpty(Cfg.ItemReward))
        {
            Collect();
            return;
        }
        if (Creators == null) return;
        bool lastOk = false;
        for (int i = 0; i < Creators.Length; i++)
        {
            if (Creators[i] == null || Creators[i].Type == GeneratorKind.Auto) continue;
            lastOk = Creators[i].TryPop(true);
            // A pop can remove this item, which releases its generators, so the loop must stop
            // there.
            if (IsRemoved || IsPendingDestroy) break;
        }
        if (lastOk) AudioManager.PlaySound(SoundType.SFX_Produce);
        MergeBoard.Lessons.GeneratorTapped(Data.Id);
    }

    /// <summary>
    /// A collectable leaves the board and its reward is credited in one write; then it flies to its
    /// counter to show it.
    /// </summary>
    void Collect()
    {
        // The format is type|count: "3|50" credits 50 of goods 3. With fewer than two numbers the
        // item stays where it is.
        int[] v = Utils.StrSplit2Int(Cfg.ItemReward, '|');
        if (v.Length < 2) return;
        var type = (Goods)v[0];
        int count = v[1];
        UnChoose();
        // Set before anything else happens, so another tap cannot collect the same reward again.
        IsRemoved = true;
        BoardSave.Commit(() =>
        {
            // Passing false frees the tile and the registry slot but keeps the object alive for
            // the flight; _destroy then calls Remove to finish the job.
            MergeBoard.ProductManager.RemoveProduct(this, false);
            Records.User.ChangeItem(type, count, "click");
        });
        Vector3 at = View.Trans.position;
        WordFly.ShowGetItem(type, count, at);
        TopBar.ShowFlyTo(type, count, View.Trans, _destroy, 1f, Engine.Tweening.Ease.InOutExpo);
        BoardAudio.PlayRewardCollect(type);
    }

    /// <summary>
    /// Also works on an item already unregistered, as after a collect or a delivery: RemoveProduct
    /// then skips the slot step and does the rest.
    /// </summary>
    public void Remove()
    {
        Debug.LogVerbose("product destroy: " + Data.Id);
        IsRemoved = true;
        MergeBoard.ProductManager?.RemoveProduct(this, true);
    }

    /// <summary>
    /// Adds the times up rather than taking the longest: 30 and 45 give 75. An item without
    /// generators gives 0.
    /// </summary>
    public float GetRemainTime()
    {
        if (Creators == null) return 0;
        float sum = 0;
        for (int i = 0; i < Creators.Length; i++) if (Creators[i] != null) sum += Creators[i].GetRemainTime();
        return sum;
    }

    /// <summary>
    /// Only the first generator's lock decides.
    /// </summary>
    public bool IsBoxLock() => Creators != null && Creators.Length > 0 && Creators[0] != null && Creators[0].Data.IsLock;
}
