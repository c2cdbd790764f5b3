using System.Text.Json.Serialization;
using Engine.Core;

namespace Game.Ads;

/// <summary>
/// The ad network that ships with the game: no third-party service, just a full-window advert of our own
/// with a countdown. A video is filled with <see cref="FillRate"/> and, once filled, fails to show with
/// <see cref="FailureRate"/> (both from the settings, for testing the callers' answers); a filled video
/// reports its reward when the countdown ends and its close when the player closes it.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    public const float DefaultVideoSeconds = 5f;

    [JsonPropertyName("fillRate")] public double FillRate;
    [JsonPropertyName("failureRate")] public double FailureRate;
    [JsonPropertyName("videoSeconds")] public float VideoSeconds = DefaultVideoSeconds;

    /// <summary>A number in [0, 1) for each fill and failure draw; tests fix it.</summary>
    [JsonPropertyName("roll")] public Func<double> Roll;

    /// <summary>The advert on screen, or null.</summary>
    [JsonPropertyName("screen")] public AdvertScreen? Screen { get; private set; }

    [JsonPropertyName("appKey")] public string AppKey { get; private set; } = "";
    bool _paused;

    public SimulatedAdNetwork(double fillRate, double failureRate, Func<double>? roll = null)
    {
        this.FillRate = fillRate;
        this.FailureRate = failureRate;
        var random = new System.Random();
        this.Roll = roll ?? random.NextDouble;
    }

    public event Action? OnInterstitialReady;
    public event Action<string>? OnInterstitialLoadFailed;
    public event Action OnInterstitialClosed { add { } remove { } }
    public event Action<string> OnInterstitialShowFailed { add { } remove { } }
    public event Action<bool>? OnRewardedVideoAvailabilityChanged;
    public event Action? OnRewardedVideoRewarded;
    public event Action? OnRewardedVideoClosed;
    public event Action<string>? OnRewardedVideoShowFailed;

    public void Init(string key)
    {
        AppKey = key ?? "";
        OnRewardedVideoAvailabilityChanged?.Invoke(FillRate > 0);
    }

    public void SetAdaptersDebug(bool enabled) { }

    public void ValidateIntegration() => Debug.Log("SimulatedAdNetwork: integration ok (local adverts, no adapters)");

    // Interstitials load like videos fill; the game never shows one.
    public void LoadInterstitial()
    {
        if (Filled()) OnInterstitialReady?.Invoke();
        else OnInterstitialLoadFailed?.Invoke("no fill");
    }

    public bool IsRewardedVideoAvailable() => !Screen && Filled();

    public void ShowRewardedVideo(string placementName)
    {
        if (Screen)
        {
            OnRewardedVideoShowFailed?.Invoke("an advert is already showing");
            return;
        }
        if (FailureRate > 0 && Roll() < FailureRate)
        {
            OnRewardedVideoShowFailed?.Invoke("simulated network failure");
            return;
        }
        Screen = AdvertScreen.Open(placementName, VideoSeconds, Watched, Closed);
        if (!Screen)
        {
            OnRewardedVideoShowFailed?.Invoke("the advert screen could not be built");
            return;
        }
        Screen.Paused = _paused;
    }

    public void OnApplicationPause(bool paused)
    {
        _paused = paused;
        // A video does not play on while the game is away.
        if (Screen) Screen.Paused = paused;
    }

    bool Filled() => FillRate >= 1 || FillRate > 0 && Roll() < FillRate;

    void Watched() => OnRewardedVideoRewarded?.Invoke();

    void Closed()
    {
        Screen = null;
        OnRewardedVideoClosed?.Invoke();
    }
}
