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
public class GBattle
{
    public static GBattle Instance;
    public static ProductManager productManager;
    public static ProductRecommend productRecommend;
    public static MapManager mapManager;
    public static MapSearch mapSearch;
    public static MapGenerate mapGenerate;
    public static CustomGrid orderGrid;
    public static EEvent eevent;
    public static GTimer gTimer;
    public static GTimer gTimerNoPause;
    public static RectTransform rootTrans;
    public static RectTransform bagHideTrans;
    public static RectTransform effectRoot;
    public static DeskContent deskContent;
    public static bool isSelfExit;
    public static bool initFlag;

    /// <summary>The order row's side of the board; <see cref="NoOrders"/> until the orders fill it in.</summary>
    public static IBoardOrders orders = NoOrders.Instance;
    /// <summary>An item settled on a tile (the order cards tick their requirements).</summary>
    public static Action<Product> onItemPlaced;
    /// <summary>A merge made this item (tutorial steps, merge hints).</summary>
    public static Action<Product> onMerged;
    /// <summary>Pops short of energy open the energy store.</summary>
    public static Action openEnergyStore;
    /// <summary>Analytics: event name and product id.</summary>
    public static Action<string, int> analytics;
    /// <summary>The home screen, when there is one; the back button leaves the board through it.</summary>
    public static Action goHome;

    /// <summary>Counts resume passes, so a countdown started during one does not count that pause again.</summary>
    public static int resumeSerial;
    /// <summary>Bumped on every change a snapshot of the board would show.</summary>
    public static int changeSerial;

    public bool isPause;

    static readonly Action update = Update;
    static readonly Action<int> onResume = resume;
    static readonly Action<object> onExit = exit;
    static readonly Action<object> onLevelUp = _ => productManager?.tryUnlockLvProduct();

    /// <summary>An item reward that lands while the board is shown goes on the desk; otherwise it waits in the desk cache.</summary>
    static bool landOnDesk(int productId)
    {
        if (productManager == null || !rootTrans || !rootTrans.gameObject.activeInHierarchy) return false;
        return productManager.createOriginalProduct(productId, null, ProductState.Open, ProductPutState.Desk, 0, true, false) != null;
    }

    static Vector3? deskLandingPoint()
    {
        if (deskContent == null || !rootTrans || !rootTrans.gameObject.activeInHierarchy) return null;
        deskContent.addToOrderContent();
        return deskContent.landingPosition;
    }

    public static void notifyChanged() => changeSerial++;

    /// <summary>One world unit (100 canvas units) in window pixels, for offsets such as a word beside an item.</summary>
    public static float worldUnit => rootTrans ? 100f * rootTrans.lossyScale.X : 100f;

    /// <summary>A fresh process: no board and no hooks.</summary>
    public static void Reset()
    {
        forgetBoard();
        orders = NoOrders.Instance;
        onItemPlaced = null;
        onMerged = null;
        openEnergyStore = null;
        analytics = null;
        goHome = null;
        MapManager.onShowDetail = null;
        MapManager.onHideDetail = null;
    }

    /// <summary>Drops the board's objects (its scene went away) but keeps what other parts plugged in.</summary>
    static void forgetBoard()
    {
        if (GSingleton<GTimer>.hasInstance)
        {
            GSingleton<GTimer>.ins.removeUpdate(update);
            GSingleton<GTimer>.ins.onPauseResume -= onResume;
        }
        if (GSingleton<EEvent>.hasInstance) GSingleton<EEvent>.ins.Remove(EEventName.LevelUp, onLevelUp);
        Instance = null;
        productRecommend?.destroy();
        productRecommend = null;
        productManager = null;
        mapManager = null;
        mapSearch = null;
        mapGenerate = null;
        orderGrid = null;
        eevent = null;
        gTimer = null;
        gTimerNoPause = null;
        rootTrans = null;
        bagHideTrans = null;
        effectRoot = null;
        deskContent = null;
        isSelfExit = false;
        initFlag = false;
        resumeSerial = 0;
        changeSerial = 0;
        Clock.pools.Clear();
        Clock.actives.Clear();
        ProductMoveTrigger.Reset();
        BattleEffectManager.Reset();
        BattleUtils.objCaehes.Clear();
        ViewProduct.cacheIcons.Clear();
        GBattleDataSave.ins = null;
        DeskContent.ins = null;
    }

    /// <summary>Entry: called when the board layer starts.</summary>
    public static void Start()
    {
        isSelfExit = false;
        // A new scene took the old board's objects with it: build again.
        if (initFlag && !rootTrans) forgetBoard();
        if (initFlag)
        {
            rootTrans.gameObject.SetActive(true);
            mapGenerate.checkDescCache();
            productManager.tryUnlockLvProduct();
            GBattleBottom.changeLayer();
            notifyChanged();
            return;
        }
        Instance = new GBattle();
        Instance.init();
        initFlag = true;
    }

    public void init()
    {
        isPause = false;
        RectTransform battleRoot = findBattleRoot();
        // The saver sits beside the board, not in it: it must keep hearing frames, pauses and the
        // quit while the board is hidden behind another layer.
        battleRoot.gameObject.GetOrAddComponent<GBattleDataSave>();
        GameObject root = BattleUtils.GetTemplateInstance("Battle", battleRoot);
        rootTrans = root.rectTransform;
        rootTrans.SetAsFirstSibling();
        bagHideTrans = rootTrans.Find("bagHide") as RectTransform;
        orderGrid = rootTrans.Find("orderRoot/Viewport/Content")?.gameObject.GetComponent<CustomGrid>();
        deskContent = rootTrans.FindDeep("deskRoot")?.gameObject.GetComponent<DeskContent>();
        effectRoot = rootTrans.Find("effects") as RectTransform ?? rootTrans;
        if (bagHideTrans == null || orderGrid == null || deskContent == null)
            throw new InvalidOperationException("the board template lacks bagHide, orderRoot/Viewport/Content or deskRoot");

        eevent = new EEvent();
        eevent.setup();
        gTimer = new GTimer();
        gTimer.setup();
        gTimerNoPause = new GTimer();
        gTimerNoPause.setup();

        mapManager = new MapManager();
        mapGenerate = new MapGenerate();
        mapSearch = new MapSearch();
        productManager = new ProductManager();
        productRecommend = new ProductRecommend();
        ViewProduct.cacheIcons.Clear();

        mapManager.init();
        mapGenerate.mapCreate();
        productManager.tryUnlockLvProduct();
        Debug.Log("getBagsProducts: " + productManager.getBagsProducts().Count);

        GSingleton<GTimer>.ins.addUpdate(update, "battle update");
        GSingleton<GTimer>.ins.onPauseResume -= onResume;
        GSingleton<GTimer>.ins.onPauseResume += onResume;
        eevent.Register(EEventName.bt_Exit, onExit);
        GSingleton<EEvent>.ins.Register(EEventName.LevelUp, onLevelUp);
        RewardFly.onProductLanded = landOnDesk;
        RewardFly.deskLanding = deskLandingPoint;
        BoardStateWriter.ensure();
        notifyChanged();
    }

    /// <summary>The canvas child "BattleRoot", drawn over the layers and under the bars and pop-ups.</summary>
    static RectTransform findBattleRoot()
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
        if (!Instance.isPause) gTimer?.update();
        gTimerNoPause?.update();
    }

    public void pause(bool ispause) => isPause = ispause;

    /// <summary>
    /// Back from a pause of <paramref name="seconds"/>: generators catch up first (they replace their
    /// production and unlock countdowns), then every other countdown that was already running adds the
    /// same seconds once.
    /// </summary>
    static void resume(int seconds)
    {
        if (productManager == null || seconds <= 0) return;
        resumeSerial++;
        foreach (Product p in productManager.snapshot())
        {
            if (p.creators == null || p.isDestroyed) continue;
            foreach (ProductCreator pc in p.creators) pc?.timePass(seconds);
        }
        Clock[] running = Clock.actives.ToArray();
        foreach (Clock c in running)
            if (c.isRunning && c.startedInResume != resumeSerial) c.pauseTime(seconds);
        notifyChanged();
    }

    public static void exit(object a)
    {
        isSelfExit = true;
        GBattleDataSave.willSaveData();
        goHome?.Invoke();
        if (rootTrans) rootTrans.gameObject.SetActive(false);
    }
}
