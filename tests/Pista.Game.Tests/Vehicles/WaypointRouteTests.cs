using System.Numerics;
using Pista.Game.Vehicles;

namespace Pista.Game.Tests.Vehicles;

public sealed class WaypointRouteTests
{
    // A 100 m by 50 m loop, driven anticlockwise seen from above: up +z, across +x, down -z, back -x.
    private static readonly WaypointRoute Loop = new([
        new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 100f), new Vector3(50f, 0f, 100f), new Vector3(50f, 0f, 0f),
    ]);

    [Theory]
    // where the car is -> the nearest route point, the direction of travel there, metres along the lap
    [InlineData(-7f, 3f, 40f, 0f, 0f, 40f, 0f, 1f, 40f)] // beside the first leg, and above it
    [InlineData(20f, 0f, 103f, 20f, 0f, 100f, 1f, 0f, 120f)] // beyond the second leg
    [InlineData(52f, 0f, 30f, 50f, 0f, 30f, 0f, -1f, 220f)] // the third leg runs back down
    [InlineData(10f, 0f, -4f, 10f, 0f, 0f, -1f, 0f, 290f)] // the closing leg, last point back to the first
    [InlineData(-3f, 0f, 103f, 0f, 0f, 100f, 0f, 1f, 100f)] // off the corner: the corner itself
    public void Nearest_finds_the_closest_point_of_any_leg_and_how_far_along_the_lap_it_lies(float x, float y, float z,
        float px, float py, float pz, float fx, float fz, float distance)
    {
        var at = Loop.Nearest(new Vector3(x, y, z));
        Assert.True(Vector3.Distance(new Vector3(px, py, pz), at.Position) < 1e-3f, $"at {at.Position}");
        Assert.True(Vector3.Distance(new Vector3(fx, 0f, fz), at.Forward) < 1e-4f, $"facing {at.Forward}");
        Assert.Equal(distance, at.Distance, 2);
        Assert.Equal(300f, Loop.Length, 2);
    }

    [Theory]
    // where the car is, its last place along the lap, the reach -> metres along the lap of the point found
    [InlineData(40f, 0f, 60f, 60f, 30f, 60f)] // nearer the third leg, but the first is the one within reach
    [InlineData(40f, 0f, 60f, 60f, 200f, 190f)] // with the whole lap in reach, the nearest of all
    [InlineData(10f, 0f, -3f, 5f, 20f, 290f)] // round the line backwards: the closing leg, at the lap's end
    [InlineData(-2f, 0f, 6f, 295f, 20f, 6f)] // round the line forwards: the first leg, at the lap's start
    [InlineData(20f, 0f, 101f, 100f, 0f, 120f)] // no reach: the two legs that meet at the last place
    [InlineData(-3f, 0f, 50f, 250f, 30f, 300f)] // the nearest within reach, however far the car is from it
    public void NearestAround_looks_only_at_the_legs_within_reach_of_the_last_place(float x, float y, float z, float last,
        float reach, float distance)
    {
        var at = Loop.NearestAround(new Vector3(x, y, z), last, reach);
        Assert.Equal(distance, at.Distance, 2);
    }

    [Fact]
    public void A_climbing_leg_faces_level_and_repeated_points_are_dropped()
    {
        var route = new WaypointRoute([
            new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 0f), new Vector3(0f, 30f, 40f), new Vector3(0f, 30f, 40f),
            new Vector3(0f, 0f, 0f),
        ]);
        Assert.Equal(2, route.Count);
        var at = route.Nearest(new Vector3(0f, 15f, 20f));
        Assert.Equal(Vector3.UnitZ, at.Forward);
        Assert.True(float.IsFinite(at.Distance));
    }

    [Fact]
    public void A_single_point_is_a_route_that_stands_still_and_no_point_at_all_is_refused()
    {
        var at = new WaypointRoute([new Vector3(4f, 1f, 2f)]).Nearest(new Vector3(100f, 0f, 0f));
        Assert.Equal(new Vector3(4f, 1f, 2f), at.Position);
        Assert.Equal(Vector3.UnitZ, at.Forward);
        Assert.Throws<ArgumentException>(() => new WaypointRoute([]));
    }
}
