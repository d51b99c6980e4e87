using Microsoft.Extensions.Logging.Abstractions;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Game.Common;
using Pista.Testing;
using Pista.Testing.Input;
using static Pista.Testing.Input.FakeWheelBench;

namespace Pista.Game.Tests.Common;

/// <summary>The wheel's settings reach the wheel at start and on every change, as a calibration saved from the
/// settings screen would.</summary>
public class WheelSettingsTests
{
    [Fact]
    public void The_settings_tune_the_wheel_at_start_and_a_saved_calibration_applies_at_once()
    {
        using var dir = new TempDir();
        var settings = GameSettings.Load(dir.Path, dir.Path,
            ["Wheel:DeadZone=0", "Wheel:InvertPedals=true", "Wheel:ForceFeedback=0.4", "Wheel:BrakeAxis=1"],
            NullLogger.Instance, GameSettingRows.All);
        using var bench = new FakeWheelBench();
        bench.Wheel(ff: [FfSpring]);
        using var wheel = new WheelService(NullLogger.Instance, bench.Sys, bench.Dev, bench.Open, () => 0);
        WheelSettings.Bind(settings, wheel);

        Assert.Equal(new WheelTuning { DeadZone = 0f, InvertPedals = true, BrakeAxis = WheelMapping.AbsY }, wheel.Tuning);
        Assert.Equal(0.4f, wheel.Strength);
        wheel.Poll();
        Assert.Equal((AbsX, AbsZ, AbsY), wheel.Axes);
        bench.Node!.Move(AbsX, 49152);
        wheel.Poll();
        Assert.Equal(0.5f, wheel.Steering, 0.001f); // no dead zone

        // The player turned the wheel to each stop and back and let the pedals rest, then floored them.
        foreach (var (key, value) in new[] { ("SteerLeft", "16384"), ("SteerCentre", "32768"), ("SteerRight", "49152"), ("BrakeRest", "250"), ("BrakeFull", "5") })
            Assert.True(settings.TrySet("Wheel:" + key, value, out string problem), problem);
        Assert.Equal(1f, wheel.Steering);
        Assert.Equal(new WheelCalibration(16384, 32768, 49152, 0, 0, 250, 5), wheel.Tuning.Calibration);
        Assert.True(settings.TrySet("Wheel:CombinedPedals", "true", out _));
        Assert.Equal(PedalMode.Combined, wheel.Tuning.Pedals);
        Assert.Equal((AbsX, AbsY, -1), wheel.Axes);
    }
}
