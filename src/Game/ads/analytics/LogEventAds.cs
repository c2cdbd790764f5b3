using Engine.Core;
using Game.Shell;

namespace Game.Ads;

/// <summary>The rewarded-video funnel: asked for, closed, reward granted.</summary>
public static class LogEventAds
{
    static readonly Dictionary<string, object> properties = new();

    [GameReset]
    static void Reset() => properties.Clear();

    public static void AdsClick(RewardPlacement placement) => Send("Ads_Click", placement);
    public static void AdsSuc(RewardPlacement placement) => Send("Ads_Suc", placement);
    public static void AdsReturn(RewardPlacement placement) => Send("Ads_Return", placement);

    static void Send(string name, RewardPlacement placement)
    {
        properties.Clear();
        properties["Day_ID"] = LogEvent.PlayDays;
        properties["AdsType"] = placement.ToString();
        // A scene controller is there whenever a scene is (both scenes have one).
        properties["OpenUI"] = SceneManager.ActiveScene != null ? "mainScene" : "gameScene";
        properties["IsNew"] = LogEvent.IsNew;
        LogEvent.Track(name, properties);
    }
}
