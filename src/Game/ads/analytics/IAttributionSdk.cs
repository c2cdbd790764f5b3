namespace Game.Ads;

/// <summary>What the attribution bridge needs of an install-attribution SDK.</summary>
public interface IAttributionSdk
{
    void setIsDebug(bool debug);
    /// <param name="receiver">gets the conversion data; null when it is not asked for</param>
    void init(string devKey, string appId, AttributionBridge receiver);
    void start();
    void sendEvent(string name, Dictionary<string, string> values);
}
