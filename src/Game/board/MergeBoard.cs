using Engine;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Shell;

namespace Game.Board;

/// <summary>
/// The board singleton. The first entry builds the board once (content, managers, grid, items) and it
/// stays until the process ends; leaving only hides it, and entering again shows it and applies what
/// changed meanwhile. Every board part reaches the shared objects through these statics.
/// </summary>
public class MergeBoard
{
    public static MergeBoard Instance;
    public static ItemRegistry ProductManager;
    public static MergeHint ProductRecommend;
    public static BoardMap MapManager;
    public static TileSearch MapSearch;
    public static MapGenerator MapGenerate;
    public static BoardGrid OrderGrid;
    public static EventBus Eevent;
    public static GameTimer GTimer;
    public static GameTimer GTimerNoPause;
    public static RectTransform RootTrans;
    public static RectTransform BagHideTrans;
    public static RectTransform EffectRoot;
    public static DeskContent DeskContent;
    public static bool IsSelfExit;
    public static bool InitFlag;

    /// <summary>The order row's side of the board; <see cref="NoOrders"/> until the orders fill it in.</summary>
    public static IBoardOrders Orders = NoOrders.Instance;
    /// <summary>An item settled on a tile (the order cards tick their requirements).</summary>
    public static Action<Item> OnItemPlaced;
    /// <summary>A merge made this item (tutorial steps, merge hints).</summary>
    public static Action<Item> OnMerged;
    /// <summary>Pops short of energy open the energy store.</summary>
    public static Action OpenEnergyStore;
    /// <summary>Analytics: event name and product id.</summary>
    public static Action<string, int> Analytics;
    /// <summary>The home screen, when there is one; the back button leaves the board through it.</summary>
    public static Action GoHome;

    /// <summary>Counts resume passes, so a countdown started during one does not count that pause again.</summary>
    public static int ResumeSerial;
    /// <summary>Bumped on every change a snapshot of the board would show.</summary>
    public static int ChangeSerial;

    public bool IsPause;

    static readonly Action update = Update;
    static readonly Action<int> onResume = Resume;
    static readonly Action<object> onExit = Exit;
    static readonly Action<object> onLevelUp = _ => ProductManager?.TryUnlockLvProduct();

    /// <summary>An item reward that lands while the board is shown goes on the desk; otherwise it waits in the desk cache.</summary>
    static bool LandOnDesk(int productId)
    {
        if (ProductManager == null || !RootTrans || !RootTrans.gameObject.activeInHierarchy) return false;
        return ProductManager.CreateOriginalProduct(productId, null, ItemState.Open, ItemPlace.Desk, 0, true, false) != null;
    }

    static Vector3? DeskLandingPoint()
    {
        if (DeskContent == null || !RootTrans || !RootTrans.gameObject.activeInHierarchy) return null;
        DeskContent.AddToOrderContent();
        return DeskContent.LandingPosition;
    }

    public static void NotifyChanged() => ChangeSerial++;

    /// <summary>One world unit (100 canvas units) in window pixels, for offsets such as a word beside an item.</summary>
    public static float WorldUnit => RootTrans ? 100f * RootTrans.lossyScale.X : 100f;

    /// <summary>A fresh process: no board and no hooks.</summary>
    public static void Reset()
    {
        ForgetBoard();
        Orders = NoOrders.Instance;
        OnItemPlaced = null;
        OnMerged = null;
        OpenEnergyStore = null;
        Analytics = null;
        GoHome = null;
        BoardMap.OnShowDetail = null;
        BoardMap.OnHideDetail = null;
    }

    /// <summary>Drops the board's objects (its scene went away) but keeps what other parts plugged in.</summary>
    static void ForgetBoard()
    {
        if (Singleton<GameTimer>.HasInstance)
        {
            Singleton<GameTimer>.Ins.RemoveUpdate(update);
            Singleton<GameTimer>.Ins.OnPauseResume -= onResume;
        }
        if (Singleton<EventBus>.HasInstance) Singleton<EventBus>.Ins.Remove(EventName.LevelUp, onLevelUp);
        Instance = null;
        ProductRecommend?.Destroy();
        ProductRecommend = null;
        ProductManager = null;
        MapManager = null;
        MapSearch = null;
        MapGenerate = null;
        OrderGrid = null;
        Eevent = null;
        GTimer = null;
        GTimerNoPause = null;
        RootTrans = null;
        BagHideTrans = null;
        EffectRoot = null;
        DeskContent = null;
        IsSelfExit = false;
        InitFlag = false;
        ResumeSerial = 0;
        ChangeSerial = 0;
        Clock.Pools.Clear();
        Clock.Actives.Clear();
        ItemDropTrigger.Reset();
        BoardEffects.Reset();
        BoardRules.ObjCaehes.Clear();
        ItemView.CacheIcons.Clear();
        BoardSave.Ins = null;
        DeskContent.Ins = null;
    }

    /// <summary>Entry: called when the board layer starts.</summary>
    public static void Start()
    {
        IsSelfExit = false;
        // A new scene took the old board's objects with it: build again.
        if (InitFlag && !RootTrans) ForgetBoard();
        if (InitFlag)
        {
            RootTrans.gameObject.SetActive(true);
            MapGenerate.CheckDescCache();
            ProductManager.TryUnlockLvProduct();
            MergeBoardBottom.ChangeLayer();
            NotifyChanged();
            return;
        }
        Instance = new MergeBoard();
        Instance.Init();
        InitFlag = true;
    }

    public void Init()
    {
        IsPause = false;
        RectTransform battleRoot = FindBattleRoot();
        // The saver sits beside the board, not in it: it must keep hearing frames, pauses and the
        // quit while the board is hidden behind another layer.
        battleRoot.gameObject.GetOrAddComponent<BoardSave>();
        GameObject root = BoardRules.GetTemplateInstance("Battle", battleRoot);
        RootTrans = root.rectTransform;
        RootTrans.SetAsFirstSibling();
        BagHideTrans = RootTrans.Find("bagHide") as RectTransform;
        OrderGrid = RootTrans.Find("orderRoot/Viewport/Content")?.gameObject.GetComponent<BoardGrid>();
        DeskContent = RootTrans.FindDeep("deskRoot")?.gameObject.GetComponent<DeskContent>();
        EffectRoot = RootTrans.Find("effects") as RectTransform ?? RootTrans;
        if (BagHideTrans == null || OrderGrid == null || DeskContent == null)
            throw new InvalidOperationException("the board template lacks bagHide, orderRoot/Viewport/Content or deskRoot");

        Eevent = new EventBus();
        Eevent.Setup();
        GTimer = new GameTimer();
        GTimer.Setup();
        GTimerNoPause = new GameTimer();
        GTimerNoPause.Setup();

        MapManager = new BoardMap();
        MapGenerate = new MapGenerator();
        MapSearch = new TileSearch();
        ProductManager = new ItemRegistry();
        ProductRecommend = new MergeHint();
        ItemView.CacheIcons.Clear();

        MapManager.Init();
        MapGenerate.MapCreate();
        ProductManager.TryUnlockLvProduct();
        Debug.Log("getBagsProducts: " + ProductManager.GetBagsProducts().Count);

        Singleton<GameTimer>.Ins.AddUpdate(update, "battle update");
        Singleton<GameTimer>.Ins.OnPauseResume -= onResume;
        Singleton<GameTimer>.Ins.OnPauseResume += onResume;
        Eevent.Register(EventName.bt_Exit, onExit);
        Singleton<EventBus>.Ins.Register(EventName.LevelUp, onLevelUp);
        RewardFly.OnProductLanded = LandOnDesk;
        RewardFly.DeskLanding = DeskLandingPoint;
        BoardStateWriter.Ensure();
        NotifyChanged();
    }

    /// <summary>The canvas child "BattleRoot", drawn over the layers and under the bars and pop-ups.</summary>
    static RectTransform FindBattleRoot()
    {
        RectTransform canvas = GameObject.Find("Canvas")?.rectTransform;
        Transform found = canvas?.Find("BattleRoot");
        if (found is RectTransform rt) return rt;
        var go = new GameObject("BattleRoot");
        go.rectTransform.SetParent(canvas, false);
        go.rectTransform.StretchToParent();
        return go.rectTransform;
    }

    public static void Update()
    {
        if (Instance == null) return;
        if (!Instance.IsPause) GTimer?.Update();
        GTimerNoPause?.Update();
    }

    public void Pause(bool ispause) => IsPause = ispause;

    /// <summary>
    /// Back from a pause of <paramref name="seconds"/>: generators catch up first (they replace their
    /// production and unlock countdowns), then every other countdown that was already running adds the
    /// same seconds once.
    /// </summary>
    static void Resume(int seconds)
    {
        if (ProductManager == null || seconds <= 0) return;
        ResumeSerial++;
        foreach (Item p in ProductManager.Snapshot())
        {
            if (p.Creators == null || p.IsRemoved) continue;
            foreach (Generator pc in p.Creators) pc?.TimePass(seconds);
        }
        Clock[] running = Clock.Actives.ToArray();
        foreach (Clock c in running)
            if (c.IsRunning && c.StartedInResume != ResumeSerial) c.PauseTime(seconds);
        NotifyChanged();
    }

    public static void Exit(object a)
    {
        IsSelfExit = true;
        BoardSave.WillSaveData();
        GoHome?.Invoke();
        if (RootTrans) RootTrans.gameObject.SetActive(false);
    }
}
