namespace Pista.Game.Shell.Ads;

public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>The five things an advert reports; the shell's handlers listen and do nothing.</summary>
public interface IAdEvents
{
    event EventHandler? OnAdLoaded;
    event EventHandler<string>? OnAdFailedToLoad;
    event EventHandler? OnAdOpening;
    event EventHandler? OnAdClosed;
    event EventHandler? OnAdLeavingApplication;
}

public interface IBannerAd : IAdEvents
{
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
    bool IsVisible { get; }

    /// <summary>The banner's height on the screen in pixels while it shows; 0 while it does not.</summary>
    float HeightInPixels { get; }
}

public interface IInterstitialAd : IAdEvents
{
    void LoadAd(AdRequest request);

    /// <summary>True once a load has finished and until the advert has been shown once.</summary>
    bool IsLoaded();

    void Show();
    void Destroy();
}

/// <summary>Where adverts come from: a network's SDK on a phone, the house adverts here.</summary>
public interface IAdProvider
{
    void Initialize(string appId);

    /// <summary>A banner of the provider's standard size at <paramref name="position"/>.</summary>
    IBannerAd CreateBanner(string adUnitId, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);
}
