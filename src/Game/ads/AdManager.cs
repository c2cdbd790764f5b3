using Engine;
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

    public static AdManager instance;

    /// <summary>The placement name of the advert on screen, or null.</summary>
    public static string currentAdvert;

    /// <summary>Builds the network when the manager starts; tests set their own first.</summary>
    public static Func<IAdNetwork> createNetwork = defaultNetwork;

    public string YOUR_APP_KEY = "";
    public bool bVideoRewardOk;
    public bool bVideoClosed;
    public double InterstitialCDTime = 120.0;
    public ADPlacementReward rewardPlacement;
    public DateTime showInterstitialTime;
    public DateTime unfocusTime;
    public bool loadInterstitialing;
    public bool loadInterstitialSuccFlag;
    public bool loadBannerSuccFlag;
    Action<string> _rewardCall;

    public IAdNetwork network { get; private set; }

    /// <summary>The manager, made on a persistent object when there is none.</summary>
    public static AdManager ensure()
    {
        if (instance) return instance;
        var go = new GameObject(nameof(AdManager));
        return go.AddComponent<AdManager>();
    }

    protected override void Awake()
    {
        if (instance && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        AdHooks.onLoadInterstitialIfIdle = loadInterstitialIfIdle;
        AdHooks.onSetInterCd = setInterCd;
        loadInterstitialing = loadInterstitialSuccFlag = loadBannerSuccFlag = false;
        showInterstitialTime = unfocusTime = SystemClocks.LocalNow;
        if (string.IsNullOrEmpty(YOUR_APP_KEY)) YOUR_APP_KEY = GameSettings.current.adAppKey;

        Debug.Log("AdManager SdkInitialized");
        network = createNetwork();
        network.onInterstitialReady += interstitialReady;
        network.onInterstitialLoadFailed += interstitialLoadFailed;
        network.onInterstitialClosed += interstitialClosed;
        network.onInterstitialShowFailed += interstitialShowFailed;
        network.onRewardedVideoAvailabilityChanged += availabilityChanged;
        network.onRewardedVideoRewarded += rewarded;
        network.onRewardedVideoClosed += closed;
        network.onRewardedVideoShowFailed += showFailed;
        network.init(YOUR_APP_KEY);
        network.setAdaptersDebug(true);
        network.validateIntegration();
        loadInterstitialing = true;
        network.loadInterstitial();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        currentAdvert = null;
        AdHooks.onLoadInterstitialIfIdle = null;
        AdHooks.onSetInterCd = null;
    }

    protected override void OnApplicationPause(bool pause)
    {
        network?.onApplicationPause(pause);
    }

    /// <summary>Copies the interstitial cool-down from the constants (boot step 5).</summary>
    public void setInterCd() => InterstitialCDTime = Game.Config.cf_const.interCd;

    public bool CanShowRewardVideo() => network != null && network.isRewardedVideoAvailable();

    /// <summary>
    /// Shows a rewarded video for <paramref name="placement"/>; <paramref name="endcall"/> gets exactly one word
    /// for it. "noready" comes back at once (within this call); the others when the advert closes.
    /// </summary>
    public void ShowRewardedVideo(Action<string> endcall, ADPlacementReward placement)
    {
        LogEventAds.Ads_Click(placement);
        // One video at a time: a second caller would otherwise take the first one's answer.
        if (currentAdvert != null || !CanShowRewardVideo())
        {
            notReady(endcall);
            return;
        }
        rewardPlacement = placement;
        _rewardCall = endcall;
        bVideoRewardOk = bVideoClosed = false;
        showInterstitialTime = SystemClocks.LocalNow;
        currentAdvert = placement.ToString();
        network.showRewardedVideo(placement.ToString());
        if (currentAdvert != null)
            LogEvent.UserAdd(new Dictionary<string, object> { ["AdsNum"] = 1 });
    }

    /// <summary>Shows nothing: the game shows no interstitials.</summary>
    public void ShowInterstitial(ADPlacementInterstitial placement) { }

    public void tryLoadInterstitials()
    {
        if (loadInterstitialing || loadInterstitialSuccFlag || network == null) return;
        loadInterstitialing = true;
        network.loadInterstitial();
    }

    void loadInterstitialIfIdle() => tryLoadInterstitials();

    static void notReady(Action<string> endcall)
    {
        Debug.Log(TAG + "RewardedVideo not ready");
        endcall.InvokeSafe(WordNoReady);
        PopOk pop = GUIManager.addPop<PopOk>();
        if (pop) pop.show(NotReadyText);
    }

    void rewarded()
    {
        Debug.Log(TAG + "RewardedVideo received reward");
        bVideoRewardOk = true;
    }

    void closed()
    {
        Debug.Log(TAG + "RewardedVideo closed");
        bVideoClosed = true;
        RewardHandle();
        LogEventAds.Ads_Suc(rewardPlacement);
    }

    /// <summary>
    /// The video's one answer, given when it closes: "succ" when the reward came first, "close" otherwise.
    /// The caller is then let go, so a late signal never reaches it or the next video's caller.
    /// </summary>
    void RewardHandle()
    {
        Action<string> call = _rewardCall;
        _rewardCall = null;
        currentAdvert = null;
        bool earned = bVideoRewardOk && bVideoClosed;
        bVideoRewardOk = bVideoClosed = false;
        if (earned)
        {
            showInterstitialTime = SystemClocks.LocalNow;
            call.InvokeSafe(WordSucc);
            LogEventAds.Ads_Return(rewardPlacement);
        }
        else
        {
            call.InvokeSafe(WordClose);
        }
    }

    void showFailed(string error)
    {
        logFailure("load rewarded video", "RewardedVideo", error);
        Action<string> call = _rewardCall;
        _rewardCall = null;
        currentAdvert = null;
        bVideoRewardOk = bVideoClosed = false;
        // The caller's button waits for an answer: without one it would stay disabled.
        notReady(call);
    }

    void availabilityChanged(bool available) => Debug.Log(TAG + "RewardedVideo is " + (available ? "ok" : "not"));

    void interstitialReady()
    {
        loadInterstitialSuccFlag = true;
        loadInterstitialing = false;
        Debug.Log(TAG + "InterstitialLoaded ok");
    }

    void interstitialLoadFailed(string error)
    {
        logFailure("load interstitial", "Interstitial", error);
        loadInterstitialing = false;
        loadInterstitialSuccFlag = false;
    }

    void interstitialClosed()
    {
        loadInterstitialing = false;
        loadInterstitialSuccFlag = false;
        tryLoadInterstitials();
    }

    void interstitialShowFailed(string error) => logFailure("Show interstitial", "Interstitial", error);

    static void logFailure(string action, string unit, string error)
    {
        string line = TAG + "AdFailed Error: " + "Failed to " + action + " ad unit " + unit;
        if (!string.IsNullOrEmpty(error)) line += ": " + error;
        Debug.Log(line);
    }

    static IAdNetwork defaultNetwork() => new SimulatedAdNetwork(GameSettings.current.adFillRate, GameSettings.current.adFailureRate);

    public static void Reset()
    {
        instance = null;
        currentAdvert = null;
        createNetwork = defaultNetwork;
    }
}
