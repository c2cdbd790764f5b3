using Engine;

namespace Game.Ads;

/// <summary>The rewarded-video funnel: asked for, closed, reward granted.</summary>
public static class LogEventAds
{
    static readonly Dictionary<string, object> properties = new();

    public static void Ads_Click(ADPlacementReward placement) => send("Ads_Click", placement);
    public static void Ads_Suc(ADPlacementReward placement) => send("Ads_Suc", placement);
    public static void Ads_Return(ADPlacementReward placement) => send("Ads_Return", placement);

    static void send(string name, ADPlacementReward placement)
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
