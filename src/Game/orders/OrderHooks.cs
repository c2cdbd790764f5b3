using Engine;

namespace Game.Orders;

/// <summary>
/// The board calls the order row needs. <see cref="OrderBoardLink"/> points them at the board when
/// the board sets up; the defaults let the order rules run without one (tests, the bot).
/// </summary>
public static class OrderHooks
{
    /// <summary>
    /// Takes the asked items off the board and moves each into its slot; the callback runs when the last
    /// move ends. True when every item was found.
    /// </summary>
    public static Func<IReadOnlyList<int>, Dictionary<int, List<Vector3>>, Action, bool> RemoveOrderProducts = (_, _, done) => { done?.Invoke(); return true; };

    /// <summary>Writes the board's items now (inside the hand-over's write).</summary>
    public static Action SaveBoardNow = () => { };

    /// <summary>Every open item on the map announces itself again (after the asked ids changed).</summary>
    public static Action RefreshOrderTags = () => { };

    /// <summary>True while the build tip card sits in the order row.</summary>
    public static Func<bool> IsBuildTipShown = () => false;

    public static void Reset()
    {
        RemoveOrderProducts = (_, _, done) => { done?.Invoke(); return true; };
        SaveBoardNow = () => { };
        RefreshOrderTags = () => { };
        IsBuildTipShown = () => false;
    }
}
