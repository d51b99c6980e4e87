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
    public void A_wheel_with_no_suspension_travel_reads_fully_compressed()
    {
        var rig = new VehicleRig<TestCar>(driver: false);
        rig.Steps(2);
        var wheel = rig.Wheel(0);
        wheel.SuspensionDistance = 0f;
        var hit = new WheelHit { Point = wheel.Transform.Position - wheel.Transform.Up * wheel.Radius };
        Assert.Equal(0f, AntiRollBar.Travel(wheel, hit));
    }

    [Theory]
    // left grounded, left travel, right grounded, right travel -> push along the left wheel's up, the right's (bar 5000)
    [InlineData(true, 0.5f, true, 0.5f, 0f, 0f)] // level: nothing
    [InlineData(true, 0.2f, true, 0.6f, 2000f, -2000f)] // the more compressed left side up, the right down
    [InlineData(true, 0.9f, true, 0.4f, -2500f, 2500f)]
    [InlineData(true, 0f, false, 0.3f, 5000f, 0f)] // right in the air counts as fully out: the whole bar on the left
    [InlineData(false, 0.3f, true, 0f, 0f, 5000f)]
    [InlineData(false, 0f, false, 0f, 0f, 0f)] // both in the air
    public void The_bar_pushes_by_the_travel_difference_and_never_a_wheel_in_the_air(bool groundedL, float travelL,
        bool groundedR, float travelR, float left, float right)
    {
        AntiRollBar.Forces(groundedL, travelL, groundedR, travelR, 5000f, out float l, out float r);
        Assert.Equal(left, l, 3);
        Assert.Equal(right, r, 3);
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
