using Pista.Engine.Platform;

namespace Pista.Game.Common;

/// <summary>The game's own rows of the settings table, added to the engine's when the settings load.</summary>
/// <remarks>The service addresses and advert ids are fixed at deployment (an empty text means "not configured" and
/// the feature it serves stays off); the race rows are the player's, changed on the settings screen.</remarks>
public static class GameSettingRows
{
    public static readonly SettingRow<string> AddressEchoUrl = SettingRow.Text("Services:AddressEchoUrl");

    /// <summary>The four geolocation services, in the order they are tried.</summary>
    public static readonly IReadOnlyList<SettingRow<string>> GeolocationUrls =
    [
        SettingRow.Text("Services:GeolocationUrl1"),
        SettingRow.Text("Services:GeolocationUrl2"),
        SettingRow.Text("Services:GeolocationUrl3"),
        SettingRow.Text("Services:GeolocationUrl4"),
    ];

    public static readonly SettingRow<string> GeolocationAccessKey = SettingRow.Text("Services:GeolocationAccessKey");
    public static readonly SettingRow<string> ConnectivityProbeUrl = SettingRow.Text("Services:ConnectivityProbeUrl");

    public static readonly SettingRow<string> AdsAppId = SettingRow.Text("Ads:AppId");
    public static readonly SettingRow<string> AdsBannerId = SettingRow.Text("Ads:BannerId");
    public static readonly SettingRow<string> AdsInterstitialId = SettingRow.Text("Ads:InterstitialId");

    /// <summary>"mph" or "kmh": how the race shows car speeds.</summary>
    public static readonly SettingRow<string> SpeedUnit = SettingRow.Choice("Race:SpeedUnit", "mph", "mph", "kmh");

    /// <summary>"axis" (keys, stick or on-screen controls) or "tilt" (the simulated device tilt): the race's steering mode.</summary>
    public static readonly SettingRow<string> Steering = SettingRow.Choice("Race:Steering", "axis", "axis", "tilt");

    /// <summary>Whether the race shows its on-screen steering and pedal controls.</summary>
    public static readonly SettingRow<bool> OnScreenControls = SettingRow.Bool("Race:OnScreenControls", false);

    /// <summary>Every row above, for <see cref="GameSettings.Load"/>.</summary>
    public static IReadOnlyList<SettingRow> All { get; } =
    [
        AddressEchoUrl, .. GeolocationUrls, GeolocationAccessKey, ConnectivityProbeUrl,
        AdsAppId, AdsBannerId, AdsInterstitialId,
        SpeedUnit, Steering, OnScreenControls,
    ];
}
