using Engine;
using Game.Board;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Orders;

/// <summary>
/// Joins the order row, the economy's dialogs and the board: the board's item notices reach the order
/// row, a hand-over takes the items off the board, rewards land on the desk, the energy store opens
/// when a tap is short of energy.
/// </summary>
public sealed class OrderBoardLink : IBoardOrders
{
    public static readonly OrderBoardLink Instance = new();

    /// <summary>Points the board and the loop's hooks at each other (boot, before the board opens).</summary>
    public static void install()
    {
        // The board keeps its hooks across a new main scene: fill only what nobody has filled.
        if (GBattle.orders is NoOrders) GBattle.orders = Instance;
        GBattle.openEnergyStore ??= () => GUIManager.addPop<StoreEnergy>();
        OrderHooks.removeOrderProducts = (ids, pos, done) => GBattle.productManager?.removeOrderProducts(ids, pos, done) ?? noBoard(done);
        OrderHooks.saveBoardNow = GBattleDataSave.flushToSave;
        OrderHooks.refreshOrderTags = () => GBattle.productManager?.refreshOrderTags();
        EconomyHooks.showItemFly = LoopFly.item;
        EconomyHooks.showProductFly = LoopFly.product;
        LoopFly.onProductLanded = deskFromCache;
        EconomyHooks.setDeskOnTop = deskOnTop;
        EconomyHooks.onLevelClaimedOnBoard = () =>
        {
            if (BaseLayer.LayerNow == MainLayerTypes.Battle) GBattle.productManager?.tryUnlockLvProduct();
        };
        LoopHud.isDragging = () => ProductMoveTrigger.hasOneOperation;
        // A board without a single open item never calls in: make its row once it exists.
        GSingleton<GTimer>.ins.removeUpdate(ensureRow);
        GSingleton<GTimer>.ins.addUpdate(ensureRow, "order row");
        RewardFly.deskLanding = () => GBattle.deskContent && GBattle.deskContent.gameObject.activeInHierarchy ? GBattle.deskContent.landingPosition : null;
    }

    static readonly Action ensureRow = () =>
    {
        if (GBattle.orderGrid && (OrderManager.ins == null || OrderManager.ins.row != GBattle.orderGrid)) _ = manager;
    };

    static bool noBoard(Action done)
    {
        done?.Invoke();
        return false;
    }

    /// <summary>
    /// Items granted while the board is up wait in the desk's list until their flight lands; moving
    /// them onto the desk and saving the board is one write, so none is lost or doubled by a kill.
    /// </summary>
    static void deskFromCache()
    {
        if (!GBattle.initFlag || GBattle.mapGenerate == null || !GBattle.rootTrans || !GBattle.rootTrans.gameObject.activeInHierarchy) return;
        PlayerPrefs.Batch(() =>
        {
            GBattle.mapGenerate.checkDescCache();
            GBattleDataSave.flushToSave();
        });
    }

    static void deskOnTop(bool on)
    {
        var desk = GBattle.deskContent;
        if (!desk) return;
        if (on) GUIManager.AddCanvasRaycaster(desk.transform, 31);
        else GUIManager.RemoveCanvasRaycaster(desk.transform);
    }

    /// <summary>The order row of the current board, made on the board's first notice.</summary>
    public static OrderManager manager
    {
        get
        {
            CustomGrid grid = GBattle.orderGrid;
            if (!grid) return null;
            var mgr = OrderManager.ins;
            if (mgr == null || mgr.row != grid) mgr = new OrderManager(grid);
            return mgr;
        }
    }

    public bool OrderProductsAdd(int productId) => manager?.OrderProductsAdd(productId) ?? false;

    public void OrderProductsRemove(int productId) => manager?.OrderProductsRemove(productId);

    public bool isOrderProducts(int productId) => manager?.isOrderProducts(productId) ?? false;

    public void closeOpeContent() => manager?.closeOpeContent();
}
