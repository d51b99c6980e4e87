using Pista.Game.Shell;

namespace Pista.Game.Menus;

/// <summary>Where the menus ask for an interstitial advert: the advertising controller, unless a test stands in.</summary>
/// <remarks>Whether an advert is then shown is the controller's business (only one that has finished loading is).</remarks>
public static class MenuAdverts
{
    /// <summary>Replaces the call to the controller (tests count the asks here); null asks the controller.</summary>
    public static Action? Interstitial { get; set; }

    public static void ShowInterstitial()
    {
        if (Interstitial is { } stand)
            stand();
        else
            AdmobAds.mybanner?.ShowInterstitial();
    }
}
