using System.Numerics;
using Pista.Engine.Core;
using Pista.Game.Ai;

namespace Pista.Game.Tests.Ai;

public class SteeringMathTests
{
    [Theory]
    // distance, angular speed (rad/s), top, current → wanted, accel before the throttle noise (defaults of the driver)
    [InlineData(200f, 0f, 100f, 100f, 100f, 0f)] // far: no caution
    [InlineData(100f, 0f, 100f, 80f, 100f, 0.8f)] // at the caution range: none yet; 20 below → 0.8 throttle
    [InlineData(50f, 0f, 100f, 60f, 52.5f, -1f)] // half way in: 52.5, above it the brake is full at once
    [InlineData(0f, 0f, 100f, 0f, 5f, 0.2f)] // at the target: 5 % of the top speed
    [InlineData(200f, 2f, 100f, 0f, 5f, 0.2f)] // spinning hard: 5 % whatever the distance
    [InlineData(200f, 0.5f, 100f, 50f, 71.5f, 0.86f)] // some spin: 0.3 of the caution
    public void Caution_lowers_the_wanted_speed_and_sets_throttle_or_brake(float distance, float spin, float top,
        float current, float wanted, float accel)
    {
        float caution = MathF.Max(SteeringMath.SpinCaution(spin, 30f, 50f), SteeringMath.DistanceCaution(distance, 100f));
        float w = SteeringMath.WantedSpeed(top, 0.05f, caution);
        Assert.Equal(wanted, w, 3);
        Assert.Equal(accel, SteeringMath.Accel(w, current, 0.04f, 1f), 3);
    }

    [Fact]
    public void Caution_ranges_of_zero_give_no_caution()
    {
        Assert.Equal(0f, SteeringMath.DistanceCaution(0f, 0f));
        Assert.Equal(0f, SteeringMath.SpinCaution(5f, 30f, 0f));
    }

    [Theory]
    [InlineData(30f, 0.05f, 1f)] // driver: clamped
    [InlineData(-10f, 0.05f, -0.5f)]
    [InlineData(-10f, 0.04f, -0.4f)] // follower
    [InlineData(40f, 0.04f, 1f)]
    [InlineData(25f, 0.04f, 1f)] // the follower's full lock
    [InlineData(0f, 0.04f, 0f)]
    public void The_angle_to_the_aim_point_sets_the_steering(float degrees, float sensitivity, float steer)
    {
        // An aim point 20 m away at that angle, positive to the right.
        var local = Vector3.Transform(new Vector3(0f, 0f, 20f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathX.Deg2Rad));
        float angle = SteeringMath.AimAngle(local);
        Assert.Equal(degrees, angle, 3);
        Assert.Equal(steer, SteeringMath.Steer(angle, sensitivity, 30f), 4);
    }

    [Theory]
    // where the other car is, in this car's axes → slowdown, offset of the aim point along the target's right
    [InlineData(3f, 5f, 0.5f, -3f)] // ahead on the right: half speed, aim left
    [InlineData(-3f, 5f, 0.5f, 3f)] // ahead on the left: aim right
    [InlineData(0f, 5f, 0.5f, -3f)] // dead ahead counts as the right
    [InlineData(-3f, -5f, 1f, 3f)] // behind on the left: full speed
    [InlineData(3f, -5f, 1f, -3f)]
    [InlineData(0f, -5f, 1f, -3f)] // dead behind also counts as the right
    public void Touching_another_car_picks_the_avoidance_side_and_slowdown(float x, float z, float slowdown, float offset)
    {
        // This car at (10, 0, 10) facing +x: its right is −z, its forward +x.
        var rotation = MathX.LookRotation(Vector3.UnitX, Vector3.UnitY);
        var position = new Vector3(10f, 0f, 10f);
        var other = position + Vector3.Transform(new Vector3(x, 0f, z), rotation);
        var (s, o) = SteeringMath.Avoidance(position, rotation, other, 3f);
        Assert.Equal(slowdown, s);
        Assert.Equal(offset, o);
    }
}
