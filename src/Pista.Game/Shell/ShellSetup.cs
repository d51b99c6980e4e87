/*
 * Copies the deployment's settings rows into one fixed ShellSettings, then builds around it the
 * ShellServices that components look up through ShellServices.Of.
 */
using Microsoft.Extensions.Logging;
using Pista.Engine.Platform;
using Pista.Game.Common;

namespace Pista.Game.Shell;

/// <summary>Makes the shell's services from the game's settings, for the program to register.</summary>
public static class ShellSetup
{
    /// <summary>
    /// The spreads run at once and keep row order, which matters because Geolocation(index) and
    /// Promotion(index) pick by position: index 0 is the first row.
    /// </summary>
    public static ShellSettings Settings(GameSettings settings) => new()
    {
        AddressEchoUrl = settings.Get(GameSettingRows.AddressEchoUrl),
        GeolocationUrls = [.. GameSettingRows.GeolocationUrls.Select(settings.Get)],
        GeolocationAccessKey = settings.Get(GameSettingRows.GeolocationAccessKey),
        ConnectivityProbeUrl = settings.Get(GameSettingRows.ConnectivityProbeUrl),
        AdsAppId = settings.Get(GameSettingRows.AdsAppId),
        AdsBannerId = settings.Get(GameSettingRows.AdsBannerId),
        AdsInterstitialId = settings.Get(GameSettingRows.AdsInterstitialId),
        PromotionUrls = [.. GameSettingRows.PromotionUrls.Select(settings.Get)],
        PrivacyPolicyUrl = settings.Get(GameSettingRows.PrivacyPolicyUrl),
        AdPartnerPolicyUrl1 = settings.Get(GameSettingRows.AdPartnerPolicyUrl1),
        AdPartnerPolicyUrl2 = settings.Get(GameSettingRows.AdPartnerPolicyUrl2),
    };

    /// <summary>
    /// AdProviderFactory stays null and Device keeps its default paths; an empty dataDirectory
    /// makes Myconsent skip both writing and reading its record.
    /// </summary>
    public static ShellServices Services(GameSettings settings, string dataDirectory, ILoggerFactory logs)
    {
        var shell = Settings(settings);
        // WebRequests gets the access key as a secret so log lines show "***" in its place; an
        // empty key is dropped there.
        return new ShellServices
        {
            Settings = shell,
            Web = new WebRequests(logs.CreateLogger("Pista.Net"), [shell.GeolocationAccessKey]),
            DataDirectory = dataDirectory,
            Opener = new SystemUrlOpener(logs.CreateLogger("Pista.Browser")),
        };
    }
}
