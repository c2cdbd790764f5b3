using Game.Board;
using Game.Shell;

namespace Game.Orders;

/// <summary>
/// The order row as the board sees it (<see cref="IBoardOrders"/>; the boot hands it to
/// <see cref="MergeBoard.Orders"/>): the board's item notices reach the row, made on the first one.
/// </summary>
public sealed class OrderBoardLink : IBoardOrders
{
    public static readonly OrderBoardLink Instance = new();

    /// <summary>A board without a single open item never calls in: its row is made once the board exists (the boot starts this with the main scene).</summary>
    public static void WatchForRow()
    {
        Singleton<GameTimer>.Ins.RemoveUpdate(ensureRow);
        Singleton<GameTimer>.Ins.AddUpdate(ensureRow, "order row");
    }

    static readonly Action ensureRow = () =>
    {
        if (MergeBoard.OrderGrid && (OrderManager.Ins == null || OrderManager.Ins.Row != MergeBoard.OrderGrid)) _ = Manager;
    };

    /// <summary>The order row of the current board, made on the board's first notice.</summary>
    public static OrderManager? Manager
    {
        get
        {
            BoardGrid? grid = MergeBoard.OrderGrid;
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
