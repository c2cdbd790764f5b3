namespace Game.UI;

/// <summary>
/// What the screens ask of the adverts, which sit above the interface. Game.Ads implements it and the
/// boot hands it in (<see cref="Gui.Adverts"/>); until then no advert is on screen and nothing loads.
/// </summary>
public interface IAdverts
{
    /// <summary>True while a full-window advert is on screen (it swallows the back key).</summary>
    bool IsShowing { get; }

    /// <summary>Asks for an interstitial when none is loading or loaded (every dialog that opens).</summary>
    void LoadInterstitialIfIdle();

    /// <summary>The interstitial of a moment by its placement name ("CloseSetting").</summary>
    void ShowInterstitial(string placementName);
}

/// <summary>No advert service: nothing shows, nothing loads.</summary>
public sealed class NoAdverts : IAdverts
{
    public static readonly NoAdverts Instance = new();
    public bool IsShowing => false;
    public void LoadInterstitialIfIdle() { }
    public void ShowInterstitial(string placementName) { }
}
