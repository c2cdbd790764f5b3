using Engine;
using Game.Model;

namespace Game.Economy;

/// <summary>
/// What the loop's screens need from higher folders (the board's desk, the reward flights, the
/// advert gateway). The boot fills these in; the defaults keep the rules working without them.
/// Every grant is already written when these run: a flight only shows it.
/// </summary>
public static class EconomyHooks
{
    /// <summary>Shows wallet goods flying from a point to their counter.</summary>
    public static Action<Goods, int, Vector3> ShowItemFly = (_, _, _) => { };

    /// <summary>Shows items flying from a point to the desk; the items are already in the desk's waiting list.</summary>
    public static Action<int, int, Vector3> ShowProductFly = (_, _, _) => { };

    /// <summary>Raises the desk above dialogs (true) or puts it back (false).</summary>
    public static Action<bool> SetDeskOnTop = _ => { };

    /// <summary>
    /// A rewarded advert for a placement; the callback hears "succ" when it was watched to the end and
    /// anything else when not. No ad network is wired yet, so the default counts every advert as watched.
    /// </summary>
    public static Action<string, Action<string>> ShowRewardedVideo = (_, done) => done("succ");

    /// <summary>Opens the merge chart of an item (the board's item information pop-up).</summary>
    public static Action<int> OpenMergeInfo = _ => { };

    /// <summary>Runs after a level is claimed; the board frees the boxed items of the new level.</summary>
    public static Action OnLevelClaimedOnBoard = () => { };

    public static void Reset()
    {
        ShowItemFly = (_, _, _) => { };
        ShowProductFly = (_, _, _) => { };
        SetDeskOnTop = _ => { };
        ShowRewardedVideo = (_, done) => done("succ");
        OpenMergeInfo = _ => { };
        OnLevelClaimedOnBoard = () => { };
    }
}
