using Engine;
using Game.Ads;
using Game.Board;
using Game.Economy;
using Game.Orders;
using Game.UI;

namespace Game.Boot;

/// <summary>
/// Points the features' advert and analytics hooks at the ad manager and the analytics: the loop's
/// rewarded videos, the hand-over and board events, the advert's name in the state snapshot, and the
/// back key that an advert on screen must swallow.
/// </summary>
public static class AdWiring
{
    /// <summary>Fills the hooks (the main scene, before the board opens).</summary>
    public static void Install()
    {
        EconomyHooks.ShowRewardedVideo = ShowRewardedVideo;
        Order.OnOrderCompleted = LogEventBattle.OrderCompleted;
        MergeBoard.Analytics = BoardEvent;
        BoardStateWriter.Advert = () => AdManager.CurrentAdvert;
        AdHooks.IsAdvertShowing = () => AdManager.CurrentAdvert != null;
        AdHooks.OnShowInterstitial = ShowInterstitial;
    }

    /// <summary>
    /// A rewarded video for the placement named <paramref name="placementName"/>; <paramref name="done"/>
    /// hears the manager's one word. A name the network does not know answers "noready" as no fill would.
    /// </summary>
    public static void ShowRewardedVideo(string placementName, Action<string> done)
    {
        done ??= _ => { };
        // By member name only: a number would parse too and name a placement nobody asked for.
        if (!Enum.IsDefined(typeof(RewardPlacement), placementName ?? ""))
        {
            Debug.LogError(AdManager.TAG + "no placement " + placementName);
            done(AdManager.WordNoReady);
            return;
        }
        AdManager.Ensure().ShowRewardedVideo(done, Enum.Parse<RewardPlacement>(placementName));
    }

    /// <summary>The interstitial of a moment named by the interface (it cannot see the ad placements).</summary>
    public static void ShowInterstitial(string placementName)
    {
        if (Enum.IsDefined(typeof(InterstitialPlacement), placementName ?? ""))
            AdManager.Instance?.ShowInterstitial(Enum.Parse<InterstitialPlacement>(placementName));
        else Debug.LogError(AdManager.TAG + "no interstitial " + placementName);
    }

    static void BoardEvent(string name, int productId)
    {
        switch (name)
        {
            case "Start_Begin_Game": LogEventBattle.StartBeginGame(); break;
            case "Merge_Item": LogEventBattle.MergeItem(productId); break;
            case "Consume_Energy": LogEventBattle.ConsumeEnergy(productId); break;
            case "Output_Item": LogEventBattle.OutputItem(productId, 0); break;
            default: Debug.LogError("AdWiring: unknown board event " + name); break;
        }
    }
}
