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
    public static void install()
    {
        EconomyHooks.showRewardedVideo = showRewardedVideo;
        Order.onOrderCompleted = LogEventBattle.Order_Completed;
        GBattle.analytics = boardEvent;
        BoardStateWriter.advert = () => AdManager.currentAdvert;
        AdHooks.isAdvertShowing = () => AdManager.currentAdvert != null;
        AdHooks.onShowInterstitial = showInterstitial;
    }

    /// <summary>
    /// A rewarded video for the placement named <paramref name="placementName"/>; <paramref name="done"/>
    /// hears the manager's one word. A name the network does not know answers "noready" as no fill would.
    /// </summary>
    public static void showRewardedVideo(string placementName, Action<string> done)
    {
        done ??= _ => { };
        // By member name only: a number would parse too and name a placement nobody asked for.
        if (!Enum.IsDefined(typeof(ADPlacementReward), placementName ?? ""))
        {
            Debug.LogError(AdManager.TAG + "no placement " + placementName);
            done(AdManager.WordNoReady);
            return;
        }
        AdManager.ensure().ShowRewardedVideo(done, Enum.Parse<ADPlacementReward>(placementName));
    }

    /// <summary>The interstitial of a moment named by the interface (it cannot see the ad placements).</summary>
    public static void showInterstitial(string placementName)
    {
        if (Enum.IsDefined(typeof(ADPlacementInterstitial), placementName ?? ""))
            AdManager.instance?.ShowInterstitial(Enum.Parse<ADPlacementInterstitial>(placementName));
        else Debug.LogError(AdManager.TAG + "no interstitial " + placementName);
    }

    static void boardEvent(string name, int productId)
    {
        switch (name)
        {
            case "Start_Begin_Game": LogEventBattle.Start_Begin_Game(); break;
            case "Merge_Item": LogEventBattle.Merge_Item(productId); break;
            case "Consume_Energy": LogEventBattle.Consume_Energy(productId); break;
            case "Output_Item": LogEventBattle.Output_Item(productId, 0); break;
            default: Debug.LogError("AdWiring: unknown board event " + name); break;
        }
    }
}
