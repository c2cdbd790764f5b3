using Engine.Core;
using Game.UI;

namespace Game.Ads;

/// <summary>The ad manager as the screens see it; the boot hands it to <see cref="Gui.Adverts"/>.</summary>
public sealed class ScreenAdverts : IAdverts
{
    public static readonly ScreenAdverts Instance = new();

    public bool IsShowing => AdManager.CurrentAdvert != null;

    public void LoadInterstitialIfIdle()
    {
        if (AdManager.Instance) AdManager.Instance.TryLoadInterstitials();
    }

    /// <summary>The screens name the moment (they cannot see the placements); a name no placement has is an error.</summary>
    public void ShowInterstitial(string placementName)
    {
        // By member name only: a number would parse too and name a placement nobody asked for.
        if (placementName != null && Enum.IsDefined(typeof(InterstitialPlacement), placementName))
            AdManager.Instance?.ShowInterstitial(Enum.Parse<InterstitialPlacement>(placementName));
        else Debug.LogError(AdManager.TAG + "no interstitial " + placementName);
    }
}
