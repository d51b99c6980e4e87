using System.Numerics;
using Pista.Game.Race;

namespace Pista.Game.Tests.Race;

public sealed class TrackMapProjectionTests
{
    /// <summary>Routes of different shapes and places: wide, tall, far from the origin, long and thin, a line, a point.</summary>
    public static TheoryData<string, Vector3[]> Routes => new()
    {
        { "wide", [new(0f, 0f, 0f), new(400f, 0f, 0f), new(400f, 0f, 300f), new(0f, 0f, 300f)] },
        { "tall, off the origin, on a hill", [new(-900f, 40f, 500f), new(-800f, 55f, 500f), new(-800f, 20f, 900f), new(-900f, 30f, 900f)] },
        { "long and thin", [new(0f, 0f, 0f), new(40f, 0f, 0f), new(40f, 0f, 900f), new(0f, 0f, 900f)] },
        { "a straight line", [new(0f, 0f, 0f), new(500f, 0f, 0f)] },
        { "a point", [new(7f, 0f, 7f)] },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_route_lies_inside_its_map_centred_in_its_shape_x_right_and_z_up(string name, Vector3[] route)
    {
        var map = new TrackMapProjection(route);
        Assert.InRange(map.Aspect, TrackMapProjection.MinAspect - 1e-4f, 1f / TrackMapProjection.MinAspect + 1e-4f);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var p in route)
        {
            var m = map.ToMap(p);
            // Inside, with room for a dot at the edge.
            Assert.True(m.X > 0.02f && m.X < 0.98f && m.Y > 0.02f && m.Y < 0.98f, $"{name}: {p} maps to {m}, at the map's edge");
            min = Vector2.Min(min, m);
            max = Vector2.Max(max, m);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        // Centred: as much room on either side.
        Assert.True(MathF.Abs(min.X - (1f - max.X)) < 1e-3f && MathF.Abs(min.Y - (1f - max.Y)) < 1e-3f, $"{name}: {min}..{max} is off centre");
        // The longer extent fills the map but for the margin.
        if (hi.X - lo.X > 1f || hi.Z - lo.Z > 1f)
            Assert.True(MathF.Max(max.X - min.X, max.Y - min.Y) > 0.8f, $"{name}: the route takes only {max - min} of the map");

        // One scale both ways on a map drawn Aspect times as wide as high: a metre east is as long as a metre north.
        var c = (lo + hi) * 0.5f;
        var o = map.ToMap(c);
        var east = map.ToMap(c + new Vector3(1f, 0f, 0f)) - o;
        var north = map.ToMap(c + new Vector3(0f, 0f, 1f)) - o;
        Assert.True(east.X > 0f && MathF.Abs(east.Y) < 1e-6f, $"{name}: +x goes {east}, not right");
        Assert.True(north.Y > 0f && MathF.Abs(north.X) < 1e-6f, $"{name}: +z goes {north}, not up");
        Assert.Equal(north.Y, east.X * map.Aspect, 4);
        // Height does not move a car on the map.
        Assert.Equal(o, map.ToMap(c + new Vector3(0f, 50f, 0f)));
    }

    [Fact]
    public void A_car_far_off_the_track_stays_on_the_map_edge()
    {
        var map = new TrackMapProjection([new(0f, 0f, 0f), new(100f, 0f, 0f), new(100f, 0f, 100f), new(0f, 0f, 100f)]);
        Assert.Equal(new Vector2(1f, 0f), map.ToMap(new Vector3(5000f, 0f, -5000f)));
        Assert.Equal(new Vector2(0f, 1f), map.ToMap(new Vector3(-5000f, 0f, 5000f)));
    }
}
