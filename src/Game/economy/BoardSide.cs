namespace Game.Economy;

/// <summary>
/// The board's desk, as the rewards see it: item rewards fly to it and land on it, and the store raises
/// it above its dialog. Every grant is already written when these run; the desk only shows it.
/// </summary>
public interface IDesk
{
    /// <summary>Where an item reward flies to, showing the desk first; null while the board is not shown.</summary>
    Vector3? LandingPoint();

    /// <summary>An item flight landed: the items waiting in the desk cache move onto the desk, in one write with the board.</summary>
    void TakeWaiting();

    /// <summary>Raises the desk above dialogs (true) or puts it back (false).</summary>
    void Raise(bool onTop);
}

/// <summary>The board's items, as the loop's dialogs see them.</summary>
public interface IBoardItems
{
    /// <summary>True while an item is being dragged on the board (the star badge waits then).</summary>
    bool IsDragging { get; }

    /// <summary>Opens the merge information of a product (the board's item information pop-up).</summary>
    void OpenInfo(int productId);
}

/// <summary>
/// What the economy asks of the board above it. Game.Board implements both and the boot hands them in;
/// until then there is no desk (item rewards wait in the desk cache) and no item is dragged.
/// </summary>
public static class BoardSide
{
    public static IDesk Desk { get; set; } = NoDesk.Instance;
    public static IBoardItems Items { get; set; } = NoBoardItems.Instance;

    /// <summary>A fresh process: nothing handed in (with the wallet flights' reset).</summary>
    public static void Reset()
    {
        Desk = NoDesk.Instance;
        Items = NoBoardItems.Instance;
    }
}

public sealed class NoDesk : IDesk
{
    public static readonly NoDesk Instance = new();
    public Vector3? LandingPoint() => null;
    public void TakeWaiting() { }
    public void Raise(bool onTop) { }
}

public sealed class NoBoardItems : IBoardItems
{
    public static readonly NoBoardItems Instance = new();
    public bool IsDragging => false;
    public void OpenInfo(int productId) { }
}
