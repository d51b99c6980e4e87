using Pista.Engine.Platform;

namespace Pista.Game.Common;

/// <summary>The game's own rows of the settings table, added to the engine's when the settings load.</summary>
/// <remarks>Fixed at deployment; an empty text means "not configured" and the feature it serves stays off.</remarks>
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

    /// <summary>Every row above, for <see cref="GameSettings.Load"/>.</summary>
    public static IReadOnlyList<SettingRow> All { get; } =
    [
        AddressEchoUrl, .. GeolocationUrls, GeolocationAccessKey, ConnectivityProbeUrl,
        AdsAppId, AdsBannerId, AdsInterstitialId,
    ];
}
