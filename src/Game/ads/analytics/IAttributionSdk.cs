namespace Game.Ads;

/// <summary>What the attribution bridge needs of an install-attribution SDK.</summary>
public interface IAttributionSdk
{
    void SetIsDebug(bool debug);
    /// <param name="receiver">gets the conversion data; null when it is not asked for</param>
    void Init(string devKey, string appId, AttributionBridge? receiver);
    void Start();
    void SendEvent(string name, Dictionary<string, string> values);
}
