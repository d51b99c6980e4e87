/*
 * Builds a car from its tuning, lets it drop onto its springs for two seconds, then compares the
 * settled wheels, centre of mass and anti-roll bars with the layout and tuning.
 */
using System.Numerics;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;
using Pista.Testing.Vehicles;

namespace Pista.Game.Tests.Vehicles;

public sealed class CarBuilderTests
{
    [Theory]
    [InlineData(1300f, 38000f)]
    [InlineData(1700f, 30000f)] // heavier on softer springs: the mounts sit higher, the wheels still where drawn
    public void A_built_car_settles_with_its_wheels_where_the_layout_draws_them(float mass, float spring)
    {
        var rig = new VehicleRig<TestCar>(new VehicleTuning { Mass = mass, Spring = spring });
        rig.Seconds(2f);
        var layout = new VehicleLayout();
        for (int i = 0; i < 4; i++)
        {
            rig.Wheel(i).GetWorldPose(out var centre, out _);
            // Layout centres are local to the car, so the settled car's own transform takes them
            // to world space.
            var drawn = rig.Car.Transform.TransformPoint(layout.WheelCentres[i]);
            Assert.True(Vector3.Distance(centre, drawn) < 0.03f, $"wheel {i} at {centre}, drawn at {drawn}");
            Assert.True(rig.Wheel(i).IsGrounded);
        }
        Assert.Equal(rig.Tuning.CentreOfMassOffset, rig.Body.CenterOfMass);
        var bars = new List<AntiRollBar>();
        rig.Car.GameObject.GetComponents(bars);
        Assert.Equal(2, bars.Count);
        // Order matters: wheel 0 is the first bar's left, wheel 3 the second bar's right.
        Assert.Same(rig.Wheel(0), bars[0].WheelL);
        Assert.Same(rig.Wheel(3), bars[1].WheelR);
    }
}
