using System.Numerics;

namespace Pista.Content.Tracks;

/// <summary>
/// A fast line round a circuit for the scripted driver: points every few metres in lap order that swing out wide
/// before a bend, clip its inside and run out wide again, as far as the road allows, and how far the car may still
/// move sideways off the line at each point without leaving the road.
/// </summary>
/// <remarks>
/// The line is the one of least bending that stays within the road less <see cref="Margin"/> each side: every point
/// is moved sideways, over and over, to where the line through its neighbours bends least, and held inside the
/// road. Bending less lets the car carry more speed through a bend than the road's middle does; where the road is
/// straight the line simply runs straight.
/// </remarks>
public sealed class DrivingLine
{
    /// <summary>How far apart the points lie along the lap, metres.</summary>
    public const float Step = 3f;

    /// <summary>How far inside the road's edge the car's middle keeps, metres: half a car and some room for error.</summary>
    public const float Margin = 2.1f;

    private DrivingLine(Vector3[] points, float[] roomLeft, float[] roomRight, float[] offsets)
    {
        Points = points;
        RoomLeft = roomLeft;
        RoomRight = roomRight;
        Offsets = offsets;
    }

    /// <summary>The line, on the road surface, in lap order from the start/finish line; the last point leads back to
    /// the first.</summary>
    public Vector3[] Points { get; }

    /// <summary>How far the car's middle may move left and right of each point and stay <see cref="Margin"/> inside
    /// the road, metres (never negative).</summary>
    public float[] RoomLeft { get; }

    public float[] RoomRight { get; }

    /// <summary>Where each point lies across the road: metres right of the middle (left is negative).</summary>
    public float[] Offsets { get; }

    /// <summary>The line of least bending within the road of <paramref name="line"/>.</summary>
    public static DrivingLine Build(TrackCentreline line)
    {
        int n = Math.Max(8, (int)(line.Length / Step));
        var samples = new TrackSample[n];
        var limit = new float[n];
        for (int i = 0; i < n; i++)
        {
            samples[i] = line.At(i * line.Length / n);
            limit[i] = MathF.Max(0f, samples[i].HalfWidth - Margin);
        }
        var offsets = Relax(samples, limit);
        var points = new Vector3[n];
        var left = new float[n];
        var right = new float[n];
        for (int i = 0; i < n; i++)
        {
            points[i] = samples[i].Surface(offsets[i]);
            left[i] = MathF.Max(0f, limit[i] + offsets[i]);
            right[i] = MathF.Max(0f, limit[i] - offsets[i]);
        }
        return new DrivingLine(points, left, right, offsets);
    }

    /// <summary>
    /// The sideways offsets that make the line bend least: each point goes where the bend through it matches its
    /// neighbours' (the balance of the line's second differences), clamped to the road, first with neighbours far
    /// apart so the whole bend settles, then with ever closer ones for the detail.
    /// </summary>
    private static float[] Relax(TrackSample[] samples, float[] limit)
    {
        int n = samples.Length;
        var offsets = new float[n];
        var flat = new Vector2[n];
        var across = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            flat[i] = new Vector2(samples[i].Position.X, samples[i].Position.Z);
            var r = samples[i].Right;
            across[i] = new Vector2(r.X, r.Z);
        }
        foreach (int k in (ReadOnlySpan<int>)[16, 8, 4, 2, 1])
        {
            int rounds = 60 + 40 * k;
            for (int round = 0; round < rounds; round++)
            {
                for (int i = 0; i < n; i++)
                {
                    var a = At(flat, across, offsets, i - 2 * k, n);
                    var b = At(flat, across, offsets, i - k, n);
                    var c = At(flat, across, offsets, i + k, n);
                    var d = At(flat, across, offsets, i + 2 * k, n);
                    // Where the point makes the fourth difference through it vanish: the least total bending.
                    var goal = (4f * (b + c) - (a + d)) / 6f;
                    float reach = across[i].LengthSquared();
                    if (reach < 1e-6f)
                        continue;
                    float o = Vector2.Dot(goal - flat[i], across[i]) / reach;
                    offsets[i] = Math.Clamp(o, -limit[i], limit[i]);
                }
            }
        }
        return offsets;
    }

    private static Vector2 At(Vector2[] flat, Vector2[] across, float[] offsets, int i, int n)
    {
        i = ((i % n) + n) % n;
        return flat[i] + across[i] * offsets[i];
    }
}
