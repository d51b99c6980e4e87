/*
 * Plan-view geometry for track tests: heights are dropped or flattened, so a point above or below
 * the road measures the same as one on it, apart from the forward projection in Along. Nearest
 * finds the closest centreline sample by scanning them, and Along builds on it to turn a point
 * into a signed lap distance. The other two methods stand alone and work on plain segments and
 * closed outlines. Nothing here keeps state.
 */
using System.Numerics;
using Pista.Content.Tracks;

namespace Pista.Content.Tests.Helpers;

internal static class LineMath
{
    /// <summary>The centreline sample nearest in plan, and the point's offset to the right of it.</summary>
    public static (TrackSample Sample, float Lateral) Nearest(TrackCentreline line, Vector3 p)
    {
        float best = float.MaxValue;
        TrackSample found = line[0];
        foreach (var s in line.Samples)
        {
            float dx = s.Position.X - p.X, dz = s.Position.Z - p.Z;
            float d = dx * dx + dz * dz;
            // Squared distances are enough for ranking, and the strict comparison keeps the
            // earlier sample on a tie.
            if (d < best)
            {
                best = d;
                found = s;
            }
        }
        var off = p - found.Position;
        off.Y = 0f;
        return (found, Vector3.Dot(off, found.FlatRight));
    }

    /// <summary>Signed distance along the lap from the line, in (-L/2, L/2].</summary>
    public static float Along(TrackCentreline line, Vector3 p)
    {
        var (s, _) = Nearest(line, p);
        float d = s.Distance + Vector3.Dot(p - s.Position, s.Forward);
        // Points in the second half of the lap count as behind the line: on a 1000 m lap, 990
        // becomes -10.
        if (d > line.Length * 0.5f)
            d -= line.Length;
        return d;
    }

    /// <summary>
    /// Each segment's ends must lie strictly on opposite sides of the other, so segments that only
    /// touch or are collinear do not count as crossing.
    /// </summary>
    public static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a);
        float d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        return d1 * d2 < 0f && d3 * d4 < 0f;
    }

    public static float DistanceToPolyline(IReadOnlyList<Vector3> chain, Vector3 p)
    {
        float best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        for (int i = 0; i < chain.Count; i++)
        {
            var a = new Vector2(chain[i].X, chain[i].Z);
            // The modulo joins the last point back to the first, so the chain is measured as a
            // closed loop; an empty chain returns float.MaxValue.
            var b = new Vector2(chain[(i + 1) % chain.Count].X, chain[(i + 1) % chain.Count].Z);
            var ab = b - a;
            // The clamp keeps the nearest point on the segment, and the floor on the squared
            // length avoids dividing by zero when two neighbouring points coincide.
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }
}
