using System.Globalization;
using Pista.Engine.Platform;
using Pista.Engine.UI;
using Pista.Game.Ai;

namespace Pista.Game.Common;

/// <summary>The game's own rows of the settings table, added to the engine's when the settings load.</summary>
/// <remarks>Fixed at deployment; an empty text means "not configured" and the feature it serves stays off.</remarks>
public static class GameSettingRows
{
    private static readonly List<SettingRow> Rows = [];

    // The settings screen's tabs, for the rows it shows (see SettingRow<T> for adding one).
    private static readonly SettingSection Display = SettingSection.Display;
    private static readonly SettingSection Driving = SettingSection.Controls;
    private static readonly SettingSection Wheel = SettingSection.Wheel;
    private static readonly SettingSection Race = SettingSection.Race;

    /// <summary>Every row below, in the order declared, for <see cref="GameSettings.Load"/>: a row declared here is in
    /// the table without being listed again.</summary>
    public static IReadOnlyList<SettingRow> All => Rows;

    private static T Add<T>(T row)
        where T : SettingRow
    {
        Rows.Add(row);
        return row;
    }

    public static readonly SettingRow<string> AddressEchoUrl = Add(SettingRow.Text("Services:AddressEchoUrl"));

    /// <summary>The four geolocation services, in the order they are tried.</summary>
    public static readonly IReadOnlyList<SettingRow<string>> GeolocationUrls =
    [
        Add(SettingRow.Text("Services:GeolocationUrl1")),
        Add(SettingRow.Text("Services:GeolocationUrl2")),
        Add(SettingRow.Text("Services:GeolocationUrl3")),
        Add(SettingRow.Text("Services:GeolocationUrl4")),
    ];

    public static readonly SettingRow<string> GeolocationAccessKey = Add(SettingRow.Text("Services:GeolocationAccessKey"));
    public static readonly SettingRow<string> ConnectivityProbeUrl = Add(SettingRow.Text("Services:ConnectivityProbeUrl"));

    public static readonly SettingRow<string> AdsAppId = Add(SettingRow.Text("Ads:AppId"));
    public static readonly SettingRow<string> AdsBannerId = Add(SettingRow.Text("Ads:BannerId"));
    public static readonly SettingRow<string> AdsInterstitialId = Add(SettingRow.Text("Ads:InterstitialId"));

    /// <summary>The store pages of the five promoted games, one per promotion picture.</summary>
    public static readonly IReadOnlyList<SettingRow<string>> PromotionUrls =
    [
        Add(SettingRow.Text("Promotion:Url1")),
        Add(SettingRow.Text("Promotion:Url2")),
        Add(SettingRow.Text("Promotion:Url3")),
        Add(SettingRow.Text("Promotion:Url4")),
        Add(SettingRow.Text("Promotion:Url5")),
    ];

    /// <summary>The game's own privacy policy and its two advertising partners' policies.</summary>
    public static readonly SettingRow<string> PrivacyPolicyUrl = Add(SettingRow.Text("Privacy:PolicyUrl"));
    public static readonly SettingRow<string> AdPartnerPolicyUrl1 = Add(SettingRow.Text("Privacy:AdPartnerPolicyUrl1"));
    public static readonly SettingRow<string> AdPartnerPolicyUrl2 = Add(SettingRow.Text("Privacy:AdPartnerPolicyUrl2"));

    /// <summary>Levels steered by tilting the (simulated) device instead of the "Horizontal" axis: level numbers
    /// separated by commas, or "all"; empty steers every level by the axis.
    /// On the settings screen a list of some levels (set in a file) shows as the axis.</summary>
    public static readonly SettingRow<string> TiltSteering = Add(SettingRow.Text("Race:TiltSteering")
        .Shown(Driving, 20, "Steering", "tipo", choices: ["", "all"], text: v => v.Length == 0 ? "Keys or stick" : "Tilt"));

    /// <summary>Whether the races show the small on-screen steering pad and pedals.</summary>
    public static readonly SettingRow<bool> OnScreenControls = Add(SettingRow.Bool("Race:OnScreenControls", true)
        .Shown(Driving, 30, "On-screen controls", "Pantalla"));

    /// <summary>Whether the race shows speeds in km/h rather than mph.</summary>
    public static readonly SettingRow<bool> SpeedInKmh = Add(SettingRow.Bool("Race:SpeedInKmh", false)
        .Shown(Race, 10, "Speed unit", "Unidad", choices: [false, true], text: kmh => kmh ? "km/h" : "mph"));

    /// <summary>How hard the gamepad rumbles on hits, kerbs and grass: 0 (off) to 1.</summary>
    public static readonly SettingRow<float> RumbleStrength = Add(SettingRow.Float("Input:Rumble", 0.7f, 0f, 1f)
        .Shown(Driving, 55, "Pad rumble", "Vibracion"));

    /// <summary>A steering wheel's feel and calibration (<see cref="WheelSettings"/>): dead zone and linearity of the steering,
    /// pedals on one axis or two and which way they go, the axes used (−1: the device's own), and the measured ends.</summary>
    public static readonly SettingRow<float> WheelDeadZone = Add(SettingRow.Float("Wheel:DeadZone", 0.02f, 0f, 0.5f)
        .Shown(Wheel, 10, "Dead zone", "VolanteZona"));
    public static readonly SettingRow<float> WheelLinearity = Add(SettingRow.Float("Wheel:Linearity", 1f, 0.5f, 3f)
        .Shown(Wheel, 20, "Linearity", "VolanteCurva", text: v => v.ToString("0.00", CultureInfo.InvariantCulture),
            note: "1 is straight; more is finer near the centre"));
    public static readonly SettingRow<bool> WheelCombinedPedals = Add(SettingRow.Bool("Wheel:CombinedPedals", false)
        .Shown(Wheel, 30, "Pedals", "Pedales", choices: [false, true], text: combined => combined ? "Combined" : "Separate"));
    public static readonly SettingRow<bool> WheelInvertPedals = Add(SettingRow.Bool("Wheel:InvertPedals", false)
        .Shown(Wheel, 40, "Invert pedals", "Invertir"));
    public static readonly SettingRow<float> WheelForceFeedback = Add(SettingRow.Float("Wheel:ForceFeedback", 0.7f, 0f, 1f)
        .Shown(Wheel, 50, "Force feedback", "Fuerza"));
    public static readonly SettingRow<int> WheelSteerAxis = Add(SettingRow.Int("Wheel:SteerAxis", -1, -1, 63));
    public static readonly SettingRow<int> WheelThrottleAxis = Add(SettingRow.Int("Wheel:ThrottleAxis", -1, -1, 63));
    public static readonly SettingRow<int> WheelBrakeAxis = Add(SettingRow.Int("Wheel:BrakeAxis", -1, -1, 63));
    public static readonly SettingRow<int> WheelSteerLeft = Add(SettingRow.Int("Wheel:SteerLeft", 0, int.MinValue, int.MaxValue));
    public static readonly SettingRow<int> WheelSteerCentre = Add(SettingRow.Int("Wheel:SteerCentre", 0, int.MinValue, int.MaxValue));
    public static readonly SettingRow<int> WheelSteerRight = Add(SettingRow.Int("Wheel:SteerRight", 0, int.MinValue, int.MaxValue));
    public static readonly SettingRow<int> WheelThrottleRest = Add(SettingRow.Int("Wheel:ThrottleRest", 0, int.MinValue, int.MaxValue));
    public static readonly SettingRow<int> WheelThrottleFull = Add(SettingRow.Int("Wheel:ThrottleFull", 0, int.MinValue, int.MaxValue));
    public static readonly SettingRow<int> WheelBrakeRest = Add(SettingRow.Int("Wheel:BrakeRest", 0, int.MinValue, int.MaxValue));
    public static readonly SettingRow<int> WheelBrakeFull = Add(SettingRow.Int("Wheel:BrakeFull", 0, int.MinValue, int.MaxValue));

    /// <summary>Whether a race shows the ghost of the level's best lap.</summary>
    public static readonly SettingRow<bool> Ghost = Add(SettingRow.Bool("Race:Ghost", true)
        .Shown(Race, 20, "Ghost of the best lap", "Fantasma"));

    /// <summary>How fast the computer cars race: Easy, Normal (the pace they were tuned to) or Hard.</summary>
    public static readonly SettingRow<AiDifficulty> Difficulty = Add(SettingRow.Choice("Race:Difficulty", AiDifficulty.Normal)
        .Shown(Race, 30, "Computer cars", "Dificultad"));

    /// <summary>How much larger than drawn for the window the menus and the race display are, in percent: for large
    /// or dense screens. The settings screen offers it in steps of a quarter.</summary>
    public static readonly SettingRow<int> UiScale = Add(SettingRow.Int("Ui:Scale", 100, 100, 200, step: 25)
        .Shown(Display, 90, "Interface size", "Escala", text: p => p.ToString(CultureInfo.InvariantCulture) + "%")
        .Applies((engine, percent) => UiSystem.Of(engine).UiScale = percent / 100f));
}
