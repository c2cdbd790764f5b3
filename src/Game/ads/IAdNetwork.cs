namespace Game.Ads;

/// <summary>
/// What the ad manager needs of an ad-mediation network. The game ships <see cref="SimulatedAdNetwork"/>;
/// a real mediation SDK would sit behind the same calls and events. Events arrive on the frame thread.
/// </summary>
public interface IAdNetwork
{
    void Init(string appKey);
    void SetAdaptersDebug(bool enabled);
    void ValidateIntegration();
    void LoadInterstitial();
    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo(string placementName);
    void OnApplicationPause(bool paused);

    event Action OnInterstitialReady;
    event Action<string> OnInterstitialLoadFailed;
    event Action OnInterstitialClosed;
    event Action<string> OnInterstitialShowFailed;
    event Action<bool> OnRewardedVideoAvailabilityChanged;
    event Action OnRewardedVideoRewarded;
    event Action OnRewardedVideoClosed;
    event Action<string> OnRewardedVideoShowFailed;
}
