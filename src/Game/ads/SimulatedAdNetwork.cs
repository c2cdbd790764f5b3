using Engine;

namespace Game.Ads;

/// <summary>
/// The ad network that ships with the game: no third-party service, just a full-window advert of our own
/// with a countdown. A video is filled with <see cref="fillRate"/> and, once filled, fails to show with
/// <see cref="failureRate"/> (both from the settings, for testing the callers' answers); a filled video
/// reports its reward when the countdown ends and its close when the player closes it.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    public const float DefaultVideoSeconds = 5f;

    public double fillRate;
    public double failureRate;
    public float videoSeconds = DefaultVideoSeconds;

    /// <summary>A number in [0, 1) for each fill and failure draw; tests fix it.</summary>
    public Func<double> roll;

    /// <summary>The advert on screen, or null.</summary>
    public AdvertScreen screen { get; private set; }

    public string appKey { get; private set; } = "";
    bool _paused;

    public SimulatedAdNetwork(double fillRate, double failureRate, Func<double> roll = null)
    {
        this.fillRate = fillRate;
        this.failureRate = failureRate;
        var random = new System.Random();
        this.roll = roll ?? random.NextDouble;
    }

    public event Action onInterstitialReady;
    public event Action<string> onInterstitialLoadFailed;
    public event Action onInterstitialClosed { add { } remove { } }
    public event Action<string> onInterstitialShowFailed { add { } remove { } }
    public event Action<bool> onRewardedVideoAvailabilityChanged;
    public event Action onRewardedVideoRewarded;
    public event Action onRewardedVideoClosed;
    public event Action<string> onRewardedVideoShowFailed;

    public void init(string key)
    {
        appKey = key ?? "";
        onRewardedVideoAvailabilityChanged?.Invoke(fillRate > 0);
    }

    public void setAdaptersDebug(bool enabled) { }

    public void validateIntegration() => Debug.Log("SimulatedAdNetwork: integration ok (local adverts, no adapters)");

    // Interstitials load like videos fill; the game never shows one.
    public void loadInterstitial()
    {
        if (filled()) onInterstitialReady?.Invoke();
        else onInterstitialLoadFailed?.Invoke("no fill");
    }

    public bool isRewardedVideoAvailable() => !screen && filled();

    public void showRewardedVideo(string placementName)
    {
        if (screen)
        {
            onRewardedVideoShowFailed?.Invoke("an advert is already showing");
            return;
        }
        if (failureRate > 0 && roll() < failureRate)
        {
            onRewardedVideoShowFailed?.Invoke("simulated network failure");
            return;
        }
        screen = AdvertScreen.open(placementName, videoSeconds, watched, closed);
        if (!screen)
        {
            onRewardedVideoShowFailed?.Invoke("the advert screen could not be built");
            return;
        }
        screen.paused = _paused;
    }

    public void onApplicationPause(bool paused)
    {
        _paused = paused;
        // A video does not play on while the game is away.
        if (screen) screen.paused = paused;
    }

    bool filled() => fillRate >= 1 || fillRate > 0 && roll() < fillRate;

    void watched() => onRewardedVideoRewarded?.Invoke();

    void closed()
    {
        screen = null;
        onRewardedVideoClosed?.Invoke();
    }
}
