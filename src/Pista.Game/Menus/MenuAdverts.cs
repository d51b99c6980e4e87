namespace Pista.Game.Menus;

/// <summary>Where the menus ask for an interstitial advert; the advertising controller plugs itself in here.</summary>
/// <remarks>Until a controller is set (or when adverts are off) asking does nothing; whether an advert is then shown
/// is the controller's business (only one that has finished loading is).</remarks>
public static class MenuAdverts
{
    /// <summary>The controller's show-interstitial operation, or null.</summary>
    public static Action? Interstitial { get; set; }

    public static void ShowInterstitial() => Interstitial?.Invoke();
}
