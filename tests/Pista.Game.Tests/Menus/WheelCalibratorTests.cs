using Microsoft.Extensions.Logging.Abstractions;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Game.Common;
using Pista.Game.Menus;
using Pista.Testing.Input;
using static Pista.Testing.Input.FakeWheelBench;

namespace Pista.Game.Tests.Menus;

/// <summary>The calibration's steps on a wheel made of files: each end measured as the player holds it, the pedals'
/// axes found by which moved most, nothing to save until the last step.</summary>
public sealed class WheelCalibratorTests : IDisposable
{
    private readonly FakeWheelBench _bench = new();
    private readonly WheelService _wheel;

    public WheelCalibratorTests()
    {
        _bench.Wheel();
        _wheel = new WheelService(NullLogger.Instance, _bench.Sys, _bench.Dev, _bench.Open, () => 0);
        _wheel.Poll();
        Assert.True(_wheel.Connected);
    }

    public void Dispose()
    {
        _wheel.Dispose();
        _bench.Dispose();
    }

    private void Move(params (int Axis, int Value)[] moves)
    {
        foreach (var (axis, value) in moves)
            _bench.Node!.Move(axis, value);
        _wheel.Poll();
    }

    private static Dictionary<string, int> Saved(WheelCalibrator c) => c.Results.ToDictionary(r => r.Key.Key, r => r.Value);

    public static TheoryData<string, (int, int)[], (int, int)[], int, int> Pedals => new()
    {
        // case, moves with the throttle floored, then with the brake floored (both pedals rest at 255), axes found
        { "as the wheel lists them", [(AbsZ, 0)], [(AbsZ, 255), (AbsRz, 0)], AbsZ, AbsRz },
        { "wired the other way round", [(AbsRz, 10)], [(AbsRz, 255), (AbsZ, 5)], AbsRz, AbsZ },
        // The wheel turned to its stop (half its range) counts for nothing, the clutch brushed (a fifth) for less than
        // the throttle pressed not quite half way.
        { "a clutch brushed, the wheel turned", [(AbsY, 200), (AbsX, 0), (AbsZ, 150)], [(AbsY, 255), (AbsX, 65535), (AbsZ, 255), (AbsRz, 0)], AbsZ, AbsRz },
        // The brake found on the clutch's axis: a wheel whose brake pedal reports there.
        { "a brake on the second axis", [(AbsZ, 0)], [(AbsZ, 255), (AbsY, 0)], AbsZ, AbsY },
        // A pedal that moved nothing keeps the axis the wheel uses.
        { "nothing moved", [], [], AbsZ, AbsRz },
    };

    [Theory]
    [MemberData(nameof(Pedals))]
    public void Each_step_measures_its_end_and_the_pedals_are_found_by_what_moved_most(string @case, (int, int)[] throttle, (int, int)[] brake,
        int throttleAxis, int brakeAxis)
    {
        var c = new WheelCalibrator(_wheel, combinedPedals: false);
        Move((AbsX, 1200));
        Assert.Equal((AbsX, 1200), c.Live);
        Assert.True(c.Next());
        Move((AbsX, 64000));
        Assert.True(c.Next());
        Move((AbsX, 33000));
        Assert.True(c.Next());
        Assert.Equal(CalibrationStep.PedalsAtRest, c.Step);
        Assert.True(c.Next());
        Move(throttle);
        Assert.True(c.Next());
        Assert.Empty(c.Results); // nothing to save before the last step
        Move(brake);
        Assert.Equal(brakeAxis, c.Live.Axis);
        Assert.True(c.Next());

        Assert.Equal(CalibrationStep.Done, c.Step);
        Assert.False(c.Next());
        var saved = Saved(c);
        Assert.Equal((1200, 64000, 33000), (saved["Wheel:SteerLeft"], saved["Wheel:SteerRight"], saved["Wheel:SteerCentre"]));
        Assert.True((throttleAxis, brakeAxis) == (saved["Wheel:ThrottleAxis"], saved["Wheel:BrakeAxis"]), @case);
        int Floored(int axis, (int, int)[] moves) => moves.LastOrDefault(m => m.Item1 == axis, (axis, 255)).Item2;
        Assert.Equal((255, Floored(throttleAxis, throttle)), (saved["Wheel:ThrottleRest"], saved["Wheel:ThrottleFull"]));
        Assert.Equal((255, Floored(brakeAxis, brake)), (saved["Wheel:BrakeRest"], saved["Wheel:BrakeFull"]));
    }

    [Fact]
    public void Combined_pedals_may_find_the_brake_on_the_throttles_axis()
    {
        // One axis resting in the middle: the throttle pushes it one way, the brake the other.
        var c = new WheelCalibrator(_wheel, combinedPedals: true);
        for (int i = 0; i < 3; i++)
            Assert.True(c.Next());
        Move((AbsY, 128));
        Assert.True(c.Next());
        Move((AbsY, 0));
        Assert.True(c.Next());
        Move((AbsY, 255));
        Assert.True(c.Next());
        var saved = Saved(c);
        Assert.Equal((AbsY, AbsY), (saved["Wheel:ThrottleAxis"], saved["Wheel:BrakeAxis"]));
        Assert.Equal((128, 0, 128, 255), (saved["Wheel:ThrottleRest"], saved["Wheel:ThrottleFull"], saved["Wheel:BrakeRest"], saved["Wheel:BrakeFull"]));
    }

    /// <summary>Saved as the settings screen saves them, the values steer the wheel: turned to the measured right end it
    /// reads full right, and a pedal floored reads floored.</summary>
    [Fact]
    public void The_values_saved_make_the_measured_ends_the_wheels_full_travel()
    {
        var settings = GameSettings.Defaults(GameSettingRows.All);
        WheelSettings.Bind(settings, _wheel);
        var c = new WheelCalibrator(_wheel, combinedPedals: false);
        foreach (var step in new (int, int)[][] { [(AbsX, 20000)], [(AbsX, 45000)], [(AbsX, 32000)], [], [(AbsRz, 40)], [(AbsRz, 255), (AbsZ, 60)] })
        {
            Move(step);
            Assert.True(c.Next());
        }
        foreach (var (row, value) in c.Results)
            Assert.True(settings.TrySet(row.Key, value.ToString(System.Globalization.CultureInfo.InvariantCulture), out string problem), problem);
        Move((AbsX, 45000), (AbsRz, 40), (AbsZ, 255));
        Assert.Equal((1f, 1f, 0f), (_wheel.Steering, _wheel.Throttle, _wheel.Brake));
        Move((AbsX, 20000), (AbsRz, 255), (AbsZ, 60));
        Assert.Equal((-1f, 0f, 1f), (_wheel.Steering, _wheel.Throttle, _wheel.Brake));
    }

    [Fact]
    public void Without_a_wheel_it_says_none_is_connected_and_takes_no_step()
    {
        var c = new WheelCalibrator(null, combinedPedals: false);
        Assert.False(c.Connected);
        Assert.Contains("No steering wheel", c.Instruction);
        Assert.False(c.Next());
        Assert.Equal(CalibrationStep.TurnLeft, c.Step);
        Assert.Equal((-1, 0), c.Live);
        Assert.Empty(c.Results);
    }
}
