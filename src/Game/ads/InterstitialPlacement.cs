namespace Game.Ads;

/// <summary>The three moments an interstitial is asked for; none is shown.</summary>
public enum InterstitialPlacement
{
    BackGame = 0,
    CloseStores = 1,
    CloseSetting = 2,
}
