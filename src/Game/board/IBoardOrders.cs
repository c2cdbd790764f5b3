namespace Game.Board;

/// <summary>
/// What the board asks of the order row. The orders fill <see cref="MergeBoard.Orders"/>; until then the
/// board runs with <see cref="NoOrders"/>, which wants nothing.
/// </summary>
public interface IBoardOrders
{
    /// <summary>An open item of <paramref name="productId"/> now lies on the map; true when an order wants it.</summary>
    bool OrderProductsAdd(int productId);

    /// <summary>One open item of <paramref name="productId"/> left the map.</summary>
    void OrderProductsRemove(int productId);

    /// <summary>True when a current order asks for <paramref name="productId"/> (the tile highlight).</summary>
    bool IsOrderProducts(int productId);

    /// <summary>A drag started: any open order detail closes.</summary>
    void CloseOpeContent();
}

public sealed class NoOrders : IBoardOrders
{
    public static readonly NoOrders Instance = new();
    public bool OrderProductsAdd(int productId) => false;
    public void OrderProductsRemove(int productId) { }
    public bool IsOrderProducts(int productId) => false;
    public void CloseOpeContent() { }
}
