namespace Game.UI;

/// <summary>
/// Where the interface asks the ad manager for work. The manager sits above the interface, so it fills
/// these in when it starts; until then (and in tests without one) they do nothing.
/// </summary>
public static class AdHooks
{
    public static Action OnLoadInterstitialIfIdle;
    public static Action OnSetInterCd;
    /// <summary>True while a full-window advert is on screen; the boot fills it.</summary>
    public static Func<bool> IsAdvertShowing = () => false;
    /// <summary>Asks for the interstitial of a moment ("CloseSetting"); the boot fills it.</summary>
    public static Action<string> OnShowInterstitial;

    public static void ShowInterstitial(string placementName) => OnShowInterstitial?.Invoke(placementName);

    /// <summary>Asks for an interstitial when none is loading or loaded (every dialog that stays open).</summary>
    public static void LoadInterstitialIfIdle() => OnLoadInterstitialIfIdle?.Invoke();

    /// <summary>Copies the interstitial cool-down from cf_const.interCd (boot step 5).</summary>
    public static void SetInterCd() => OnSetInterCd?.Invoke();

    public static void Reset()
    {
        OnLoadInterstitialIfIdle = null;
        OnSetInterCd = null;
        IsAdvertShowing = () => false;
        OnShowInterstitial = null;
    }
}
