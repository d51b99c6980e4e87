using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Game.Common;
using Pista.Game.Shell.Ads;

namespace Pista.Game.Shell;

/// <summary>
/// The advertising controller: one banner at the bottom of the screen and one interstitial, requested personalised
/// or not by the stored consent when the consent screen leaves for the menu, then shown and hidden by the race and
/// the menus.
/// </summary>
/// <remarks>Without connectivity every operation except the provider's initialisation does nothing. The handlers
/// listen and do nothing: a failed load is not retried, and a shown interstitial is not replaced until the adverts
/// are started again.</remarks>
public sealed class AdmobAds : Component
{
    public const string Keyword = "games";
    public static readonly DateOnly Birthday = new(1980, 1, 1);

    public static AdmobAds? mybanner;

    public IBannerAd? bannerView;
    private IInterstitialAd? interstitial;
    private bool swAdmob;
    private bool _startWhenDecided;
    private IAdProvider? _provider;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private ShellServices _services = new();

    /// <summary>The provider the adverts come from (made on first use).</summary>
    public IAdProvider Provider => _provider ??= _services.AdProviderFactory?.Invoke(Engine) ?? new HouseAdProvider(Engine);

    /// <summary>How many times each call was made (whether or not it showed anything), for a developer's overlay or a test.</summary>
    public int BannerShows { get; private set; }
    public int BannerHides { get; private set; }
    public int InterstitialShows { get; private set; }

    /// <summary>The interstitial of the last start, for the race and the tests to look at.</summary>
    public IInterstitialAd? Interstitial => interstitial;

    protected override void Awake()
    {
        _log = Engine.LoggerFactory.CreateLogger("Pista.Ads");
        _services = ShellServices.Of(Engine);
        LongLived.Claim(ref mybanner, this);
    }

    protected override void Start()
    {
        if (mybanner != this)
            return;
        Provider.Initialize(_services.Settings.AdsAppId);
    }

    protected override void OnDisable()
    {
        if (Online)
            destroyAd();
    }

    protected override void OnDestroy()
    {
        if (Online)
            destroyAd();
        if (mybanner == this)
            mybanner = null;
    }

    public void IniciaAdmob()
    {
        // The flag is decided once, by a probe that may still be running when the menu is first reached; the start
        // then waits for it rather than being lost.
        if (CheckInternet.HayInternet is { IsDecided: false } flag)
        {
            if (!_startWhenDecided)
            {
                _startWhenDecided = true;
                flag.WhenDecided(() =>
                {
                    _startWhenDecided = false;
                    IniciaAdmob();
                });
            }
            return;
        }
        if (!Online)
            return;
        swAdmob = ShellServices.Prefs(Engine).GetInt(PrefKeys.Police) == 2;
        destroyAd();
        RequestBanner();
        ShowBanner();
        RequestInterstitial();
    }

    public void RequestBanner()
    {
        bannerView?.Destroy();
        bannerView = Provider.CreateBanner(_services.Settings.AdsBannerId, AdPosition.Bottom);
        bannerView.OnAdLoaded += HandleAdLoaded;
        bannerView.OnAdFailedToLoad += HandleAdFailedToLoad;
        bannerView.OnAdOpening += HandleAdOpened;
        bannerView.OnAdClosed += HandleAdClosed;
        bannerView.OnAdLeavingApplication += HandleAdLeftApplication;
        var request = swAdmob ? AdRequest_NoPersonalizado() : AdRequest_Personalizado();
        _log.LogDebug("Banner request for unit \"{Unit}\": {Request}", _services.Settings.AdsBannerId, request);
        bannerView.LoadAd(request);
    }

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = Provider.CreateInterstitial(_services.Settings.AdsInterstitialId);
        interstitial.OnAdLoaded += HandleInterstitialLoaded;
        interstitial.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.OnAdOpening += HandleInterstitialOpened;
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        var request = swAdmob ? AdRequest_NoPersonalizado() : AdRequest_Personalizado();
        _log.LogDebug("Interstitial request for unit \"{Unit}\": {Request}", _services.Settings.AdsInterstitialId, request);
        interstitial.LoadAd(request);
    }

    /// <summary>The screen pixels the banner takes at the bottom of the window while it shows, else 0.</summary>
    public float BannerPixels => Online && bannerView is { IsVisible: true } b ? b.HeightInPixels : 0f;

    public void ShowBanner()
    {
        BannerShows++;
        if (Online && bannerView is not null)
            bannerView.Show();
    }

    public void HideBanner()
    {
        BannerHides++;
        if (Online && bannerView is not null)
            bannerView.Hide();
    }

    public void destroyAd()
    {
        if (Online && bannerView is not null)
        {
            bannerView.Hide();
            bannerView.Destroy();
            bannerView = null;
        }
    }

    public void ShowInterstitial()
    {
        InterstitialShows++;
        if (Online && interstitial is not null && interstitial.IsLoaded())
            interstitial.Show();
    }

    private static bool Online => CheckInternet.Online;

    private static AdRequest AdRequest_Personalizado() => new()
    {
        Keywords = [Keyword],
        Gender = AdGender.Unknown,
        Birthday = Birthday,
        TagForChildDirectedTreatment = false,
    };

    private static AdRequest AdRequest_NoPersonalizado() => new()
    {
        Keywords = [Keyword],
        Gender = AdGender.Unknown,
        Birthday = Birthday,
        TagForChildDirectedTreatment = false,
        Extras = new Dictionary<string, string> { ["npa"] = "1" },
    };

    public void HandleAdLoaded(object? sender, EventArgs args) { }
    public void HandleAdFailedToLoad(object? sender, string message) { }
    public void HandleAdOpened(object? sender, EventArgs args) { }
    public void HandleAdClosing(object? sender, EventArgs args) { }
    public void HandleAdClosed(object? sender, EventArgs args) { }
    public void HandleAdLeftApplication(object? sender, EventArgs args) { }
    public void HandleInterstitialLoaded(object? sender, EventArgs args) { }
    public void HandleInterstitialFailedToLoad(object? sender, string message) { }
    public void HandleInterstitialOpened(object? sender, EventArgs args) { }
    public void HandleInterstitialClosing(object? sender, EventArgs args) { }
    public void HandleInterstitialClosed(object? sender, EventArgs args) { }
    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) { }
}
