using System.Numerics;
using Pista.Content.Tests.Helpers;
using Pista.Content.Tracks;

namespace Pista.Content.Tests.Tracks;

public class DrivingLineTests
{
    public static IEnumerable<object[]> Levels => TrackFixture.AllLevels;

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_line_keeps_inside_the_road_and_the_room_either_side_reaches_exactly_to_its_edge(int level)
    {
        var road = TrackFixture.Get(level).Layout.Centreline;
        var line = DrivingLine.Build(road);
        int n = line.Points.Length;
        Assert.True(n >= road.Length / DrivingLine.Step - 1f);
        for (int i = 0; i < n; i++)
        {
            var s = road.At(i * road.Length / n);
            float limit = s.HalfWidth - DrivingLine.Margin;
            float across = Vector3.Dot(line.Points[i] - s.Position, s.Right);
            Assert.True(MathF.Abs(across - line.Offsets[i]) < 0.01f, $"level {level}, point {i}: {across:0.00} m across, offset {line.Offsets[i]:0.00}");
            Assert.True(MathF.Abs(line.Offsets[i]) <= limit + 0.01f, $"level {level}, point {i}: {line.Offsets[i]:0.00} m from the middle, room {limit:0.00}");
            Assert.Equal(-limit, line.Offsets[i] - line.RoomLeft[i], 2);
            Assert.Equal(limit, line.Offsets[i] + line.RoomRight[i], 2);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_line_is_quicker_round_than_the_roads_middle_and_takes_the_inside_of_the_sharpest_bend(int level)
    {
        var road = TrackFixture.Get(level).Layout.Centreline;
        var line = DrivingLine.Build(road);
        int n = line.Points.Length;
        var middle = new Vector3[n];
        for (int i = 0; i < n; i++)
            middle[i] = road.At(i * road.Length / n).Position;
        // A car that corners at a fixed grip and is never slower than its bends allow: the line bends less where it
        // matters, so such a car is round it sooner, shorter or not.
        float lineTime = CorneringTime(line.Points), middleTime = CorneringTime(middle);
        var (_, at) = Sharpest(middle);
        var s = road.At(at * road.Length / n);
        float room = s.HalfWidth - DrivingLine.Margin;
        // Positive curvature turns right, and right is a positive offset: the inside of the bend.
        float inside = MathF.Sign(s.Curvature) * line.Offsets[at];
        Assert.True(lineTime < 0.985f * middleTime, $"level {level}: {lineTime:0.0} s round the line, {middleTime:0.0} s round the middle");
        Assert.True(inside > 0.5f * room, $"level {level}: {inside:0.0} m to the inside of the sharpest bend, of {room:0.0} m");
    }

    /// <summary>About the speed the cars reach between the bends, m/s: faster sweeps are not the line's business.</summary>
    private const float Top = 45f;

    /// <summary>Seconds round a closed line at the speed each point's curvature allows at 7 m/s² of grip, at most
    /// <see cref="Top"/>.</summary>
    private static float CorneringTime(Vector3[] p)
    {
        var k = Curvatures(p);
        float time = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            float v = k[i] < 1e-4f ? Top : MathF.Min(Top, MathF.Sqrt(7f / k[i]));
            time += Vector3.Distance(p[i], p[(i + 1) % p.Length]) / v;
        }
        return time;
    }

    private static (float Most, int At) Sharpest(Vector3[] p)
    {
        var k = Curvatures(p);
        int at = 0;
        for (int i = 1; i < k.Length; i++)
        {
            if (k[i] > k[at])
                at = i;
        }
        return (k[at], at);
    }

    /// <summary>The curvature of a closed line at each point, from its turn over 9 m either side.</summary>
    private static float[] Curvatures(Vector3[] p)
    {
        int n = p.Length;
        var k = new float[n];
        for (int i = 0; i < n; i++)
        {
            var a = p[(i - 3 + n) % n];
            var b = p[i];
            var c = p[(i + 3) % n];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var bc = new Vector2(c.X - b.X, c.Z - b.Z);
            float turn = MathF.Abs(MathF.Atan2(ab.X * bc.Y - ab.Y * bc.X, Vector2.Dot(ab, bc)));
            k[i] = turn / (0.5f * (ab.Length() + bc.Length()));
        }
        return k;
    }
}
