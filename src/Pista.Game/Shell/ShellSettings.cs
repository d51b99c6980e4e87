namespace Pista.Game.Shell;

/// <summary>The addresses, ids and key the app shell uses, fixed at deployment.</summary>
/// <remarks>Every value is empty by default: until someone configures an address, the game contacts nothing, and an
/// unconfigured probe means the run is offline.</remarks>
public sealed class ShellSettings
{
    public const int PromotionCount = 5;

    /// <summary>Scheme and host of the service that echoes the caller's public address.</summary>
    public string AddressEchoUrl { get; init; } = "";

    /// <summary>Scheme and host of geolocation services A to D, in the order they are asked.</summary>
    public IReadOnlyList<string> GeolocationUrls { get; init; } = ["", "", "", ""];

    /// <summary>The access key of service B; never written to a log.</summary>
    public string GeolocationAccessKey { get; init; } = "";

    /// <summary>The well-known page whose opening decides whether the run is online.</summary>
    public string ConnectivityProbeUrl { get; init; } = "";

    public string AdsAppId { get; init; } = "";
    public string AdsBannerId { get; init; } = "";
    public string AdsInterstitialId { get; init; } = "";

    /// <summary>The store pages of the promoted games, one per promotion picture.</summary>
    public IReadOnlyList<string> PromotionUrls { get; init; } = ["", "", "", "", ""];

    /// <summary>The game's own privacy policy and its two advertising partners' policies.</summary>
    public string PrivacyPolicyUrl { get; init; } = "";
    public string AdPartnerPolicyUrl1 { get; init; } = "";
    public string AdPartnerPolicyUrl2 { get; init; } = "";

    /// <summary>The service address with index 0..3 (A..D), or empty when there is none.</summary>
    public string Geolocation(int index) => index >= 0 && index < GeolocationUrls.Count ? GeolocationUrls[index] ?? "" : "";

    public string Promotion(int index) => index >= 0 && index < PromotionUrls.Count ? PromotionUrls[index] ?? "" : "";
}
