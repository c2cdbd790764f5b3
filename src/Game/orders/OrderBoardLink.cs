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
    public static void Install()
    {
        // The board keeps its hooks across a new main scene: fill only what nobody has filled.
        if (MergeBoard.Orders is NoOrders) MergeBoard.Orders = Instance;
        MergeBoard.OpenEnergyStore ??= () => Gui.AddPop<StoreEnergy>();
        OrderHooks.RemoveOrderProducts = (ids, pos, done) => MergeBoard.ProductManager?.RemoveOrderProducts(ids, pos, done) ?? NoBoard(done);
        OrderHooks.SaveBoardNow = BoardSave.FlushToSave;
        OrderHooks.RefreshOrderTags = () => MergeBoard.ProductManager?.RefreshOrderTags();
        EconomyHooks.ShowItemFly = LoopFly.Item;
        EconomyHooks.ShowProductFly = LoopFly.Product;
        LoopFly.OnProductLanded = DeskFromCache;
        EconomyHooks.SetDeskOnTop = DeskOnTop;
        EconomyHooks.OnLevelClaimedOnBoard = () =>
        {
            if (BaseLayer.LayerNow == MainLayerTypes.Battle) MergeBoard.ProductManager?.TryUnlockLvProduct();
        };
        LoopHud.IsDragging = () => ItemDropTrigger.HasOneOperation;
        // A board without a single open item never calls in: make its row once it exists.
        Singleton<GameTimer>.Ins.RemoveUpdate(ensureRow);
        Singleton<GameTimer>.Ins.AddUpdate(ensureRow, "order row");
        RewardFly.DeskLanding = () => MergeBoard.DeskContent && MergeBoard.DeskContent.gameObject.activeInHierarchy ? MergeBoard.DeskContent.LandingPosition : null;
    }

    static readonly Action ensureRow = () =>
    {
        if (MergeBoard.OrderGrid && (OrderManager.Ins == null || OrderManager.Ins.Row != MergeBoard.OrderGrid)) _ = Manager;
    };

    static bool NoBoard(Action done)
    {
        done?.Invoke();
        return false;
    }

    /// <summary>
    /// Items granted while the board is up wait in the desk's list until their flight lands; moving
    /// them onto the desk and saving the board is one write, so none is lost or doubled by a kill.
    /// </summary>
    static void DeskFromCache()
    {
        if (!MergeBoard.InitFlag || MergeBoard.MapGenerate == null || !MergeBoard.RootTrans || !MergeBoard.RootTrans.gameObject.activeInHierarchy) return;
        PlayerPrefs.Batch(() =>
        {
            MergeBoard.MapGenerate.CheckDescCache();
            BoardSave.FlushToSave();
        });
    }

    static void DeskOnTop(bool on)
    {
        var desk = MergeBoard.DeskContent;
        if (!desk) return;
        if (on) Gui.AddCanvasRaycaster(desk.transform, 31);
        else Gui.RemoveCanvasRaycaster(desk.transform);
    }

    /// <summary>The order row of the current board, made on the board's first notice.</summary>
    public static OrderManager Manager
    {
        get
        {
            BoardGrid grid = MergeBoard.OrderGrid;
            if (!grid) return null;
            var mgr = OrderManager.Ins;
            if (mgr == null || mgr.Row != grid) mgr = new OrderManager(grid);
            return mgr;
        }
    }

    public bool OrderProductsAdd(int productId) => Manager?.OrderProductsAdd(productId) ?? false;

    public void OrderProductsRemove(int productId) => Manager?.OrderProductsRemove(productId);

    public bool IsOrderProducts(int productId) => Manager?.IsOrderProducts(productId) ?? false;

    public void CloseOpeContent() => Manager?.CloseOpeContent();
}
