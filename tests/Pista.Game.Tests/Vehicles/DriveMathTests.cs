using System.Numerics;
using Pista.Game.Vehicles;
using Pista.Testing.Vehicles;

namespace Pista.Game.Tests.Vehicles;

public sealed class DriveMathTests
{
    [Theory]
    [InlineData(0, 0.0f, 0)] // standing still: gear 0
    [InlineData(0, 0.2f, 0)] // exactly at the band edge: stays
    [InlineData(0, 0.2001f, 1)] // just above: up
    [InlineData(1, 0.1999f, 0)] // just below the band: down
    [InlineData(1, 0.2f, 1)] // the lower edge belongs to the band below but does not shift down
    [InlineData(0, 0.95f, 1)] // far too fast: still one gear per step
    [InlineData(4, 0.2f, 3)] // far too slow: still one gear per step
    [InlineData(3, 0.81f, 4)]
    [InlineData(4, 1.5f, 4)] // never past the top gear
    [InlineData(4, 0.8f, 4)]
    [InlineData(4, 0.79f, 3)]
    public void Shifts_at_most_one_gear_per_step_on_strict_band_edges(int gear, float speedRatio, int expected)
    {
        Assert.Equal(expected, DriveMath.ShiftGear(gear, speedRatio, 5));
    }

    [Theory]
    [InlineData(0, 1f, 0f, 0f)]
    [InlineData(1, 1f, 0f, 0.36f)]
    [InlineData(2, 1f, 0f, 0.64f)]
    [InlineData(3, 1f, 0f, 0.84f)]
    [InlineData(4, 1f, 0f, 0.96f)]
    [InlineData(0, 1f, 1f, 1f)]
    [InlineData(4, 1f, 1f, 1f)]
    [InlineData(2, 1f, 0.5f, 0.82f)]
    [InlineData(0, 0.5f, 1f, 0.5f)] // a lower boundary tops gear 0 out at the boundary
    [InlineData(2, 0.5f, 0f, 0.32f)] // and lowers the start of the higher gears: 0.5 × 0.64
    [InlineData(2, 0.5f, 1f, 0.7f)] // and their top: 0.5 + 0.5 × 0.4
    public void Revs_walk_each_gears_range_by_the_gear_factor(int gear, float boundary, float gearFactor, float expected)
    {
        Assert.Equal(expected, DriveMath.Revs(gear, 5, boundary, gearFactor), 5);
    }

    [Theory]
    [InlineData(0.1f, 0, 0.5f)]
    [InlineData(0.3f, 1, 0.5f)]
    [InlineData(0.5f, 0, 1f)] // above the band: clamped
    [InlineData(0.1f, 2, 0f)] // below the band: clamped
    public void Gear_factor_target_is_the_place_within_the_gears_band(float speedRatio, int gear, float expected)
    {
        Assert.Equal(expected, DriveMath.GearFactorTarget(speedRatio, gear, 5), 5);
    }

    [Theory]
    [InlineData(0f, 1f, 0.02f, 0.1f)] // one 50 Hz step covers a tenth of the way
    [InlineData(0.5f, 0f, 0.1f, 0.25f)]
    [InlineData(0f, 1f, 0.5f, 1f)] // a long frame does not overshoot
    public void Gear_factor_follows_its_target_at_five_per_second(float from, float target, float dt, float expected)
    {
        Assert.Equal(expected, DriveMath.NextGearFactor(from, target, dt), 5);
    }

    [Theory]
    // current, forward slip, slip limit, traction control, full torque -> after
    [InlineData(2500f, 0.5f, 0.3f, 1f, 2500f, 2490f)] // slipping: loses 10 × strength
    [InlineData(2500f, 0.5f, 0.3f, 0.5f, 2500f, 2495f)]
    [InlineData(2490f, 0.1f, 0.3f, 1f, 2500f, 2500f)] // gripping: regains, capped at full
    [InlineData(0f, 0.1f, 0.3f, 1f, 2500f, 10f)] // full strength starts at nothing and climbs
    [InlineData(2500f, 0.9f, 0.3f, 0f, 2500f, 2500f)] // strength 0: never changes
    [InlineData(2500f, 0f, 0f, 1f, 2500f, 2490f)] // slip limit 0: no slip at all still counts as slipping
    [InlineData(2500f, -0.5f, 0f, 1f, 2500f, 2500f)] // the slip is signed: braking slip never counts
    [InlineData(4f, 0.9f, 0.3f, 1f, 2500f, -6f)] // no floor: one decrease goes below zero
    [InlineData(-6f, 0.9f, 0.3f, 1f, 2500f, 4f)] // and below zero even a slipping wheel raises it
    public void Adjust_torque_takes_away_under_slip_and_gives_back_under_grip(float current, float slip, float limit,
        float tractionControl, float full, float expected)
    {
        Assert.Equal(expected, DriveMath.AdjustTorque(current, slip, limit, tractionControl, full), 4);
    }

    [Theory]
    [InlineData(10f, 0f, 0f, 100f, 10f)] // under the cap: untouched
    [InlineData(60f, 0f, 0f, 100f, 44.704f)] // 134 mph held to exactly 100 mph
    [InlineData(30f, 0f, 40f, 100f, 44.704f)]
    public void Cap_holds_the_speed_to_the_top_speed_in_the_same_direction(float vx, float vy, float vz, float capMph,
        float expectedLength)
    {
        var v = new Vector3(vx, vy, vz);
        var capped = DriveMath.CapVelocity(v, capMph);
        Assert.Equal(expectedLength, capped.Length(), 3);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(capped)), 5);
        Assert.True(DriveMath.ToMph(capped.Length()) <= capMph + 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1f, 1f)]
    public void Curve_factor_eases_in(float x, float expected)
    {
        Assert.Equal(expected, DriveMath.CurveFactor(x), 5);
    }

    [Theory]
    [InlineData(1f, 6f, 2f, 11f)] // beyond 1: extrapolates
    [InlineData(1f, 6f, -1f, -4f)]
    [InlineData(1f, 6f, 0.5f, 3.5f)]
    public void ULerp_does_not_clamp(float from, float to, float t, float expected)
    {
        Assert.Equal(expected, DriveMath.ULerp(from, to, t), 5);
    }
}
