namespace Game.UI;

/// <summary>
/// Where the game asks the ad manager for work. The ad placements are not in the game yet, so these
/// do nothing; they keep the call sites in place for when they are.
/// </summary>
internal static class AdHooks
{
    /// <summary>Asks for an interstitial when none is loading or loaded (every dialog that stays open).</summary>
    public static void loadInterstitialIfIdle() { }

    /// <summary>Copies the interstitial cool-down from cf_const.interCd (boot step 5).</summary>
    public static void setInterCd() { }
}
