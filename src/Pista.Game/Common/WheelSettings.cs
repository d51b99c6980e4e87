/*
 * Carries the wheel's stored settings to the wheel service through two separate bindings. One
 * callback covers the rows in TuningRows and hands the wheel a whole new WheelTuning; the other
 * covers the force feedback row and sets only the strength. The class keeps no state beyond the
 * row list, and the callbacks hold on to the settings and wheel passed to Bind.
 */
using Pista.Engine.Input;
using Pista.Engine.Platform;

namespace Pista.Game.Common;

/// <summary>The steering wheel's rows of the settings table bound to the wheel: a change on the settings screen (a
/// calibration saved, a slider moved) reaches the wheel the way the start does.</summary>
public static class WheelSettings
{
    /// <summary>The rows that make up <see cref="WheelTuning"/>.</summary>
    public static readonly IReadOnlyList<SettingRow> TuningRows =
    [
        GameSettingRows.WheelDeadZone, GameSettingRows.WheelLinearity, GameSettingRows.WheelCombinedPedals,
        GameSettingRows.WheelInvertPedals, GameSettingRows.WheelSteerAxis, GameSettingRows.WheelThrottleAxis,
        GameSettingRows.WheelBrakeAxis, GameSettingRows.WheelSteerLeft, GameSettingRows.WheelSteerCentre,
        GameSettingRows.WheelSteerRight, GameSettingRows.WheelThrottleRest, GameSettingRows.WheelThrottleFull,
        GameSettingRows.WheelBrakeRest, GameSettingRows.WheelBrakeFull,
    ];

    public static void Bind(GameSettings settings, WheelService wheel)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(wheel);
        // The callback rereads the table, so one changed row replaces the whole tuning. A row read
        // by Tuning but absent from TuningRows would not trigger this by its own change.
        settings.Bind(TuningRows, () => wheel.Tuning = Tuning(settings));
        GameSettingRows.WheelForceFeedback.Bind(settings, strength => wheel.Strength = strength);
    }

    /// <summary>
    /// Builds a new object from the current values on each call. The calibration values go in by
    /// position: steering left, centre, right, then rest before full for throttle and brake.
    /// </summary>
    public static WheelTuning Tuning(GameSettings settings) => new()
    {
        DeadZone = settings.Get(GameSettingRows.WheelDeadZone),
        Linearity = settings.Get(GameSettingRows.WheelLinearity),
        Pedals = settings.Get(GameSettingRows.WheelCombinedPedals) ? PedalMode.Combined : PedalMode.Separate,
        InvertPedals = settings.Get(GameSettingRows.WheelInvertPedals),
        SteerAxis = settings.Get(GameSettingRows.WheelSteerAxis),
        ThrottleAxis = settings.Get(GameSettingRows.WheelThrottleAxis),
        BrakeAxis = settings.Get(GameSettingRows.WheelBrakeAxis),
        Calibration = new WheelCalibration(
            settings.Get(GameSettingRows.WheelSteerLeft), settings.Get(GameSettingRows.WheelSteerCentre),
            settings.Get(GameSettingRows.WheelSteerRight), settings.Get(GameSettingRows.WheelThrottleRest),
            settings.Get(GameSettingRows.WheelThrottleFull), settings.Get(GameSettingRows.WheelBrakeRest),
            settings.Get(GameSettingRows.WheelBrakeFull)),
    };
}
