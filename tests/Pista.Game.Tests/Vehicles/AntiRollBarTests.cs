using System.Numerics;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;
using Pista.Testing.Vehicles;

namespace Pista.Game.Tests.Vehicles;

public sealed class AntiRollBarTests
{
    [Theory]
    [InlineData(0f, 0f)] // contact one radius below the mount: fully compressed
    [InlineData(1f, 1f)] // one radius and the whole travel below: fully extended
    [InlineData(0.5f, 0.5f)]
    public void Travel_runs_from_full_compression_to_full_extension(float share, float expected)
    {
        var rig = new VehicleRig<TestCar>(driver: false);
        rig.Steps(2);
        var wheel = rig.Wheel(0);
        var hit = new WheelHit
        {
            Point = wheel.Transform.Position - wheel.Transform.Up * (wheel.Radius + share * wheel.SuspensionDistance),
        };
        Assert.Equal(expected, AntiRollBar.Travel(wheel, hit), 3);
    }

    [Fact]
    public void Standing_level_the_bars_push_nothing()
    {
        var with = new VehicleRig<TestCar>(new VehicleTuning { AntiRollFront = 30000f, AntiRollRear = 30000f });
        var without = new VehicleRig<TestCar>(new VehicleTuning { AntiRollFront = 0f, AntiRollRear = 0f });
        with.Seconds(2f);
        without.Seconds(2f);
        Assert.True(Vector3.Distance(with.Body.Position, without.Body.Position) < 1e-3f);
        Assert.True(with.Body.Up.Y > 0.9999f);
    }

    [Fact]
    public void In_a_steady_turn_the_bars_keep_the_car_more_level()
    {
        float Roll(float antiRoll)
        {
            var rig = new VehicleRig<TestCar>(new VehicleTuning
            {
                Topspeed = 40f, AntiRollFront = antiRoll, AntiRollRear = antiRoll, CentreOfMassOffset = new Vector3(0f, 0.6f, 0f),
            });
            rig.Seconds(0.5f);
            rig.Drive(1f, steer: 0.6f);
            rig.Seconds(8f);
            // How far the car's right-hand side tips up or down: the sine of its roll.
            return MathF.Abs(rig.Body.Right.Y);
        }

        float loose = Roll(0f);
        float stiff = Roll(25000f);
        Assert.True(loose > 0.01f, $"no lean to stop: {loose}");
        Assert.True(stiff < 0.7f * loose, $"lean with bars {stiff}, without {loose}");
    }
}
