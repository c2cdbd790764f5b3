using Engine.Core;
using Game.Data;
using Game.Shell;
using Game.UI;

namespace Game.Ads;

/// <summary>
/// The game's one gateway to adverts. It starts the ad network at launch, trades a rewarded video for a
/// benefit and answers the caller with one word: <see cref="WordSucc"/> when the video was watched to the
/// end and closed, <see cref="WordClose"/> when it was closed early, <see cref="WordNoReady"/> when no video
/// could be shown (no fill, or the network failed to show it; the player is told "Ads not ready!").
/// Interstitials are loaded at their moments and never shown. Lives from launch to the end of the program.
/// </summary>
public class AdManager : MonoBehaviour
{
    public const string TAG = "AdManager:";
    public const string WordNoReady = "noready";
    public const string WordClose = "close";
    public const string WordSucc = "succ";
    public const string NotReadyText = "Ads not ready!";
    /// <summary>What a caller's screen can say on <see cref="WordClose"/>.</summary>
    public const string ClosedEarlyText = "Watch to the end for the reward!";

    // Registered by the boot before anything reads it.

    public static AdManager Instance { get => GameServices.Get<AdManager>()!; set => GameServices.Set(value); }

    /// <summary>The placement name of the advert on screen, or null.</summary>
    public static string? CurrentAdvert;

    /// <summary>Builds the network when the manager starts; tests set their own first.</summary>
    public static Func<IAdNetwork> CreateNetwork = DefaultNetwork;

    public string YOURAPPKEY = "";
    public bool VideoRewardOk;
    public bool VideoClosed;
    public double InterstitialCDTime = 120.0;
    public RewardPlacement RewardPlacement;
    public DateTime ShowInterstitialTime;
    public DateTime UnfocusTime;
    public bool LoadInterstitialing;
    public bool LoadInterstitialSuccFlag;
    public bool LoadBannerSuccFlag;
    Action<string>? _rewardCall;

    public IAdNetwork Network { get; private set; } = null!;

    /// <summary>The manager, made on a persistent object when there is none.</summary>
    public static AdManager Ensure()
    {
        if (Instance) return Instance;
        var go = new GameObject(nameof(AdManager));
        return go.AddComponent<AdManager>();
    }

    protected override void Awake()
    {
        if (Instance && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        LoadInterstitialing = LoadInterstitialSuccFlag = LoadBannerSuccFlag = false;
        ShowInterstitialTime = UnfocusTime = SystemClocks.LocalNow;
        if (string.IsNullOrEmpty(YOURAPPKEY)) YOURAPPKEY = GameSettings.Current.AdAppKey;

        Debug.Log("AdManager SdkInitialized");
        Network = CreateNetwork();
        Network.OnInterstitialReady += InterstitialReady;
        Network.OnInterstitialLoadFailed += InterstitialLoadFailed;
        Network.OnInterstitialClosed += InterstitialClosed;
        Network.OnInterstitialShowFailed += InterstitialShowFailed;
        Network.OnRewardedVideoAvailabilityChanged += AvailabilityChanged;
        Network.OnRewardedVideoRewarded += Rewarded;
        Network.OnRewardedVideoClosed += Closed;
        Network.OnRewardedVideoShowFailed += ShowFailed;
        Network.Init(YOURAPPKEY);
        Network.SetAdaptersDebug(true);
        Network.ValidateIntegration();
        LoadInterstitialing = true;
        Network.LoadInterstitial();
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
        Instance = null!;
        CurrentAdvert = null;
    }

    protected override void OnApplicationPause(bool pause)
    {
        Network?.OnApplicationPause(pause);
    }

    /// <summary>Copies the interstitial cool-down from the constants (boot step 5).</summary>
    public void SetInterCd() => InterstitialCDTime = Game.Config.Constants.InterCd;

    public bool CanShowRewardVideo() => Network != null && Network.IsRewardedVideoAvailable();

    /// <summary>
    /// The way every benefit asks for a rewarded video: <paramref name="done"/> hears one word. With no ad
    /// manager running nothing can be watched, so the answer is "noready" and the player is told; it never
    /// counts as watched.
    /// </summary>
    public static void ShowRewarded(RewardPlacement placement, Action<string> done)
    {
        if (Instance) Instance.ShowRewardedVideo(done, placement);
        else NotReady(done);
    }

    /// <summary>
    /// Shows a rewarded video for <paramref name="placement"/>; <paramref name="endcall"/> gets exactly one word
    /// for it. "noready" comes back at once (within this call); the others when the advert closes.
    /// </summary>
    public void ShowRewardedVideo(Action<string> endcall, RewardPlacement placement)
    {
        LogEventAds.AdsClick(placement);
        // One video at a time: a second caller would otherwise take the first one's answer.
        if (CurrentAdvert != null || !CanShowRewardVideo())
        {
            NotReady(endcall);
            return;
        }
        RewardPlacement = placement;
        _rewardCall = endcall;
        VideoRewardOk = VideoClosed = false;
        ShowInterstitialTime = SystemClocks.LocalNow;
        CurrentAdvert = placement.ToString();
        Network.ShowRewardedVideo(placement.ToString());
        if (CurrentAdvert != null)
            LogEvent.UserAdd(new Dictionary<string, object> { ["AdsNum"] = 1 });
    }

    /// <summary>Shows nothing: the game shows no interstitials.</summary>
    public void ShowInterstitial(InterstitialPlacement placement) { }

    public void TryLoadInterstitials()
    {
        if (LoadInterstitialing || LoadInterstitialSuccFlag || Network == null) return;
        LoadInterstitialing = true;
        Network.LoadInterstitial();
    }

    static void NotReady(Action<string>? endcall)
    {
        Debug.Log(TAG + "RewardedVideo not ready");
        endcall.InvokeSafe(WordNoReady);
        PopOk? pop = Gui.AddPop<PopOk>();
        if (pop) pop.Show(NotReadyText);
    }

    void Rewarded()
    {
        Debug.Log(TAG + "RewardedVideo received reward");
        VideoRewardOk = true;
    }

    void Closed()
    {
        Debug.Log(TAG + "RewardedVideo closed");
        VideoClosed = true;
        RewardHandle();
        LogEventAds.AdsSuc(RewardPlacement);
    }

    /// <summary>
    /// The video's one answer, given when it closes: "succ" when the reward came first, "close" otherwise.
    /// The caller is then let go, so a late signal never reaches it or the next video's caller.
    /// </summary>
    void RewardHandle()
    {
        Action<string>? call = _rewardCall;
        _rewardCall = null;
        CurrentAdvert = null;
        bool earned = VideoRewardOk && VideoClosed;
        VideoRewardOk = VideoClosed = false;
        if (earned)
        {
            ShowInterstitialTime = SystemClocks.LocalNow;
            call.InvokeSafe(WordSucc);
            LogEventAds.AdsReturn(RewardPlacement);
        }
        else
        {
            call.InvokeSafe(WordClose);
        }
    }

    void ShowFailed(string error)
    {
        LogFailure("load rewarded video", "RewardedVideo", error);
        Action<string>? call = _rewardCall;
        _rewardCall = null;
        CurrentAdvert = null;
        VideoRewardOk = VideoClosed = false;
        // The caller's button waits for an answer: without one it would stay disabled.
        NotReady(call);
    }

    void AvailabilityChanged(bool available) => Debug.Log(TAG + "RewardedVideo is " + (available ? "ok" : "not"));

    void InterstitialReady()
    {
        LoadInterstitialSuccFlag = true;
        LoadInterstitialing = false;
        Debug.Log(TAG + "InterstitialLoaded ok");
    }

    void InterstitialLoadFailed(string error)
    {
        LogFailure("load interstitial", "Interstitial", error);
        LoadInterstitialing = false;
        LoadInterstitialSuccFlag = false;
    }

    void InterstitialClosed()
    {
        LoadInterstitialing = false;
        LoadInterstitialSuccFlag = false;
        TryLoadInterstitials();
    }

    void InterstitialShowFailed(string error) => LogFailure("Show interstitial", "Interstitial", error);

    static void LogFailure(string action, string unit, string error)
    {
        string line = TAG + "AdFailed Error: " + "Failed to " + action + " ad unit " + unit;
        if (!string.IsNullOrEmpty(error)) line += ": " + error;
        Debug.Log(line);
    }

    static IAdNetwork DefaultNetwork() => new SimulatedAdNetwork(GameSettings.Current.AdFillRate, GameSettings.Current.AdFailureRate);

    [GameReset]
    public static void Reset()
    {
        CurrentAdvert = null;
        CreateNetwork = DefaultNetwork;
    }
}
