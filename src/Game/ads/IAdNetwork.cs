namespace Game.Ads;

/// <summary>
/// What the ad manager needs of an ad-mediation network. The game ships <see cref="SimulatedAdNetwork"/>;
/// a real mediation SDK would sit behind the same calls and events. Events arrive on the frame thread.
/// </summary>
public interface IAdNetwork
{
    void init(string appKey);
    void setAdaptersDebug(bool enabled);
    void validateIntegration();
    void loadInterstitial();
    bool isRewardedVideoAvailable();
    void showRewardedVideo(string placementName);
    void onApplicationPause(bool paused);

    event Action onInterstitialReady;
    event Action<string> onInterstitialLoadFailed;
    event Action onInterstitialClosed;
    event Action<string> onInterstitialShowFailed;
    event Action<bool> onRewardedVideoAvailabilityChanged;
    event Action onRewardedVideoRewarded;
    event Action onRewardedVideoClosed;
    event Action<string> onRewardedVideoShowFailed;
}
