using Engine.Core;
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
    public static MergeBoard Instance { get => GameServices.Get<MergeBoard>()!; set => GameServices.Set(value); }
    // Built with the board on its first entry and kept until the process ends (only the fresh start clears
    // them): board parts exist only after that, so they read these without a check.
    public static ItemRegistry ProductManager = null!;
    public static MergeHint? ProductRecommend;
    public static BoardMap MapManager = null!;
    public static TileSearch MapSearch = null!;
    public static MapGenerator MapGenerate = null!;
    public static BoardGrid OrderGrid = null!;
    public static EventBus Eevent = null!;
    public static GameTimer GTimer = null!;
    public static GameTimer GTimerNoPause = null!;
    public static RectTransform RootTrans = null!;
    public static RectTransform BagHideTrans = null!;
    public static RectTransform EffectRoot = null!;
    public static DeskContent DeskContent = null!;
    public static bool IsSelfExit;
    public static bool InitFlag;

    // What the board needs from the folders above it, handed in by the boot.
    /// <summary>The order row's side of the board; <see cref="NoOrders"/> until the boot hands the orders in.</summary>
    public static IBoardOrders Orders = NoOrders.Instance;
    /// <summary>The board lessons; <see cref="NoBoardLessons"/> until the boot hands the tutorial in.</summary>
    public static IBoardLessons Lessons = NoBoardLessons.Instance;
    /// <summary>The home screen the board leaves to; null while there is none (the back button hides).</summary>
    public static IHomeScreen? Home;

    /// <summary>Counts resume passes, so a countdown started during one does not count that pause again.</summary>
    public static int ResumeSerial;
    /// <summary>Bumped on every change a snapshot of the board would show.</summary>
    public static int ChangeSerial;

    public bool IsPause;

    static readonly Action update = Update;
    static readonly Action<int> onResume = Resume;
    static readonly Action<object?> onExit = Exit;
    static readonly Action<object?> onLevelUp = _ => ProductManager?.TryUnlockLvProduct();

    public static void NotifyChanged() => ChangeSerial++;

    /// <summary>One world unit (100 canvas units) in window pixels, for offsets such as a word beside an item.</summary>
    public static float WorldUnit => RootTrans ? 100f * RootTrans.lossyScale.X : 100f;

    /// <summary>A fresh process: no board and nothing handed in.</summary>
    [GameReset]
    public static void Reset()
    {
        ForgetBoard();
        Orders = NoOrders.Instance;
        Lessons = NoBoardLessons.Instance;
        Home = null;
    }

    /// <summary>Drops the board's objects (its scene went away) but keeps what the boot handed in.</summary>
    static void ForgetBoard()
    {
        if (Singleton<GameTimer>.HasInstance)
        {
            Singleton<GameTimer>.Ins.RemoveUpdate(update);
            Singleton<GameTimer>.Ins.OnPauseResume -= onResume;
        }
        if (Singleton<EventBus>.HasInstance) Singleton<EventBus>.Ins.Remove(EventName.LevelUp, onLevelUp);
        Instance = null!;
        ProductRecommend?.Destroy();
        ProductRecommend = null;
        ProductManager = null!;
        MapManager = null!;
        MapSearch = null!;
        MapGenerate = null!;
        OrderGrid = null!;
        Eevent = null!;
        GTimer = null!;
        GTimerNoPause = null!;
        RootTrans = null!;
        BagHideTrans = null!;
        EffectRoot = null!;
        DeskContent = null!;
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
        GameObject root = BoardRules.TemplateInstance("Battle", battleRoot);
        RootTrans = root.rectTransform;
        RootTrans.SetAsFirstSibling();
        var bagHide = RootTrans.Find("bagHide") as RectTransform;
        BoardGrid? orderGrid = RootTrans.Find("orderRoot/Viewport/Content")?.gameObject.GetComponent<BoardGrid>();
        DeskContent? desk = RootTrans.FindDeep("deskRoot")?.gameObject.GetComponent<DeskContent>();
        EffectRoot = RootTrans.Find("effects") as RectTransform ?? RootTrans;
        if (bagHide == null || orderGrid == null || desk == null)
            throw new InvalidOperationException("the board template lacks bagHide, orderRoot/Viewport/Content or deskRoot");
        BagHideTrans = bagHide;
        OrderGrid = orderGrid;
        DeskContent = desk;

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
        BoardStateWriter.Ensure();
        NotifyChanged();
    }

    /// <summary>The canvas child "BattleRoot", drawn over the layers and under the bars and pop-ups.</summary>
    static RectTransform FindBattleRoot()
    {
        RectTransform? canvas = GameObject.Find("Canvas")?.rectTransform;
        Transform? found = canvas?.Find("BattleRoot");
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

    public static void Exit(object? a)
    {
        IsSelfExit = true;
        BoardSave.WillSaveData();
        Home?.Open();
        if (RootTrans) RootTrans.gameObject.SetActive(false);
    }
}
