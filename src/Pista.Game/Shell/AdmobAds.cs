using Microsoft.Extensions.Logging;
using Pista.Engine.Core;

namespace Pista.Game.Shell;

/// <summary>
/// The advertising controller that lives for the whole run. This build has no advertising network: every call is
/// written to the log at debug level and does nothing else.
/// </summary>
/// <remarks>
/// A singleton like <see cref="SonidoFondo"/>: the first instance stores itself in <see cref="mybanner"/> and
/// survives scene loads; a later one destroys its own object.
/// </remarks>
public sealed class AdmobAds : Component
{
    public static AdmobAds? mybanner;

    private ILogger? _log;

    /// <summary>How many times each call was made, for a developer's overlay or a test.</summary>
    public int BannerShows { get; private set; }
    public int BannerHides { get; private set; }
    public int InterstitialShows { get; private set; }

    protected override void Awake()
    {
        if (mybanner is null || mybanner.IsDestroyed || mybanner.GameObject.Engine != Engine)
        {
            mybanner = this;
            Engine.DontDestroyOnLoad(GameObject);
        }
        else if (mybanner != this)
        {
            Destroy(GameObject);
        }
    }

    public void IniciaAdmob() => Log("IniciaAdmob");

    public void ShowBanner()
    {
        BannerShows++;
        Log("ShowBanner");
    }

    public void HideBanner()
    {
        BannerHides++;
        Log("HideBanner");
    }

    public void ShowInterstitial()
    {
        InterstitialShows++;
        Log("ShowInterstitial");
    }

    public void destroyAd() => Log("destroyAd");

    public void RequestBanner() => Log("RequestBanner");

    public void RequestInterstitial() => Log("RequestInterstitial");

    private void Log(string call)
    {
        _log ??= Engine.LoggerFactory.CreateLogger("Pista.Ads");
        _log.LogDebug("Advert call {Call}: no advertising in this build", call);
    }
}
