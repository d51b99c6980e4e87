using Microsoft.Extensions.Logging;
using Pista.Engine.Platform;

namespace Pista.Game.Shell;

/// <summary>Makes the shell's services from the game's settings, for the program to register.</summary>
public static class ShellSetup
{
    public static ShellServices Services(GameSettings settings, string dataDirectory, ILoggerFactory logs)
    {
        var shell = new ShellSettings
        {
            AddressEchoUrl = settings.AddressEchoUrl,
            GeolocationUrls = [.. settings.GeolocationUrls],
            GeolocationAccessKey = settings.GeolocationAccessKey,
            ConnectivityProbeUrl = settings.ConnectivityProbeUrl,
            AdsAppId = settings.AdsAppId,
            AdsBannerId = settings.AdsBannerId,
            AdsInterstitialId = settings.AdsInterstitialId,
        };
        return new ShellServices
        {
            Settings = shell,
            Web = new WebRequests(logs.CreateLogger("Pista.Net"), [shell.GeolocationAccessKey]),
            DataDirectory = dataDirectory,
            Opener = new SystemUrlOpener(logs.CreateLogger("Pista.Browser")),
        };
    }
}
