using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Game.Common;

namespace Pista.Game.Menus;

/// <summary>
/// Measures a wheel's ends as the player holds it at each in turn: the steering at full left, full right and at rest,
/// the pedals at rest, then each pedal floored, which also tells which axis it is.
/// </summary>
/// <remarks>
/// <para>Each <see cref="Next"/> takes the present raw reading for the step shown. The pedal axes are the ones that moved
/// most from the pedals' rest (as a share of each axis's range, so an 8-bit pedal counts beside a 16-bit wheel), the
/// steering axis left out and, with separate pedals, the throttle's axis left out of the brake's choice; a pedal that
/// moved nothing keeps the axis the wheel uses now.</para>
/// <para>Nothing is saved here: <see cref="Results"/> holds the rows and values once <see cref="Step"/> is
/// <see cref="CalibrationStep.Done"/>, for the settings screen to save together, so a calibration given up half way changes nothing.</para>
/// </remarks>
public sealed class WheelCalibrator
{
    private const int AxisCount = 64;

    private readonly WheelService? _wheel;
    private readonly bool _combined;
    private readonly int[] _rest = new int[AxisCount];
    private readonly List<KeyValuePair<SettingRow<int>, int>> _results = new(12);
    private int _steerAxis = -1, _throttleAxis = -1;

    /// <param name="combinedPedals">Throttle and brake share one axis, so the brake may be found on the throttle's.</param>
    public WheelCalibrator(WheelService? wheel, bool combinedPedals)
    {
        _wheel = wheel;
        _combined = combinedPedals;
    }

    public CalibrationStep Step { get; private set; }

    public bool Connected => _wheel is { Connected: true };

    /// <summary>The values measured, once every step is taken; empty before.</summary>
    public IReadOnlyList<KeyValuePair<SettingRow<int>, int>> Results => Step == CalibrationStep.Done ? _results : [];

    /// <summary>What the player is asked to do now.</summary>
    public string Instruction => !Connected ? "No steering wheel is connected." : Step switch
    {
        CalibrationStep.TurnLeft => "Turn the wheel fully left and hold it.",
        CalibrationStep.TurnRight => "Turn the wheel fully right and hold it.",
        CalibrationStep.Centre => "Let go of the wheel so that it centres.",
        CalibrationStep.PedalsAtRest => "Take your feet off the pedals.",
        CalibrationStep.Throttle => "Floor the throttle and hold it.",
        CalibrationStep.Brake => "Floor the brake and hold it.",
        _ => "The wheel is calibrated.",
    };

    /// <summary>The axis the step reads and its raw value now (−1 and 0 when none): the steering axis for the wheel's
    /// steps, the axis that moved most for a pedal floored.</summary>
    public (int Axis, int Value) Live
    {
        get
        {
            if (_wheel is not { Connected: true } wheel)
                return (-1, 0);
            int axis = Step switch
            {
                <= CalibrationStep.Centre => wheel.Axes.Steer,
                CalibrationStep.PedalsAtRest => wheel.Axes.Throttle,
                CalibrationStep.Throttle => MovedMost(_steerAxis, -1, wheel.Axes.Throttle),
                CalibrationStep.Brake => MovedMost(_steerAxis, _combined ? -1 : _throttleAxis, wheel.Axes.Brake),
                _ => -1,
            };
            return (axis, axis < 0 ? 0 : wheel.RawValue(axis));
        }
    }

    /// <summary>Takes the step shown with the wheel as it is now; false (and nothing taken) without a wheel or when done.</summary>
    public bool Next()
    {
        if (_wheel is not { Connected: true } wheel || Step == CalibrationStep.Done)
            return false;
        switch (Step)
        {
            case CalibrationStep.TurnLeft:
                _results.Clear();
                _steerAxis = wheel.Axes.Steer;
                Take(GameSettingRows.WheelSteerLeft, _steerAxis);
                break;
            case CalibrationStep.TurnRight:
                Take(GameSettingRows.WheelSteerRight, _steerAxis);
                break;
            case CalibrationStep.Centre:
                Take(GameSettingRows.WheelSteerCentre, _steerAxis);
                break;
            case CalibrationStep.PedalsAtRest:
                for (int a = 0; a < AxisCount; a++)
                    _rest[a] = wheel.RawValue(a);
                break;
            case CalibrationStep.Throttle:
                _throttleAxis = MovedMost(_steerAxis, -1, wheel.Axes.Throttle);
                TakePedal(GameSettingRows.WheelThrottleAxis, GameSettingRows.WheelThrottleRest, GameSettingRows.WheelThrottleFull, _throttleAxis);
                break;
            case CalibrationStep.Brake:
                int brake = MovedMost(_steerAxis, _combined ? -1 : _throttleAxis, wheel.Axes.Brake);
                TakePedal(GameSettingRows.WheelBrakeAxis, GameSettingRows.WheelBrakeRest, GameSettingRows.WheelBrakeFull, brake);
                break;
        }
        Step++;
        return true;
    }

    private void Take(SettingRow<int> row, int axis)
    {
        if (axis >= 0)
            _results.Add(new(row, _wheel!.RawValue(axis)));
    }

    private void TakePedal(SettingRow<int> axisRow, SettingRow<int> restRow, SettingRow<int> fullRow, int axis)
    {
        if (axis < 0)
            return;
        _results.Add(new(axisRow, axis));
        _results.Add(new(restRow, _rest[axis]));
        _results.Add(new(fullRow, _wheel!.RawValue(axis)));
    }

    /// <summary>The axis, other than the two left out, that moved furthest from the pedals' rest for its range;
    /// <paramref name="otherwise"/> when none moved.</summary>
    private int MovedMost(int skip, int skipToo, int otherwise)
    {
        var wheel = _wheel!;
        int best = -1;
        double bestShare = 0;
        for (int a = 0; a < AxisCount; a++)
        {
            if (a == skip || a == skipToo)
                continue;
            long moved = Math.Abs((long)wheel.RawValue(a) - _rest[a]);
            if (moved == 0)
                continue;
            var range = wheel.Range(a);
            long span = (long)range.Maximum - range.Minimum;
            double share = span > 0 ? moved / (double)span : moved;
            if (share > bestShare)
            {
                bestShare = share;
                best = a;
            }
        }
        return best >= 0 ? best : otherwise;
    }
}
