using System.Numerics;

namespace Pista.Engine.Physics;

/// <summary>
/// Where a moving sphere first touches a triangle, worked out in closed form: the face, then the three edges (as
/// cylinders) and the three corners (as spheres). Both sides of the triangle count, as in Jitter's own sweep.
/// </summary>
/// <remarks>
/// The wheels sweep a thin sphere down onto the track every step; against the track's triangles this answer costs a
/// small fraction of the general convex sweep and agrees with it to well under a millimetre.
/// </remarks>
internal static class SphereSweep
{
    private const float Parallel = 1e-8f;

    /// <summary>
    /// The first touch of a sphere of radius <paramref name="r"/> moving from <paramref name="o"/> along the unit
    /// direction <paramref name="d"/> for at most <paramref name="max"/> metres with triangle (a, b, c).
    /// </summary>
    /// <param name="t">How far the centre moved until the touch.</param>
    /// <param name="point">The touching point on the triangle.</param>
    /// <param name="normal">Unit normal from the sphere towards the triangle at the touch.</param>
    /// <returns><see cref="SweepResult.Overlap"/> when the sphere already touches the triangle at the start (the
    /// caller decides what that means), <see cref="SweepResult.Hit"/> for a touch within reach, else
    /// <see cref="SweepResult.Miss"/>.</returns>
    public static SweepResult Triangle(Vector3 o, Vector3 d, float r, float max, Vector3 a, Vector3 b, Vector3 c,
        out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0f;
        point = default;
        normal = default;
        var n = Vector3.Cross(b - a, c - a);
        float nl = n.Length();
        if (nl < 1e-12f)
            return SweepResult.Miss;
        n /= nl;
        float r2 = r * r;
        if (Vector3.DistanceSquared(ClosestPoint(o, a, b, c), o) <= r2)
            return SweepResult.Overlap;

        float s0 = Vector3.Dot(o - a, n);
        var side = s0 >= 0f ? n : -n;
        float dist = MathF.Abs(s0);
        if (dist > r)
        {
            float closing = -Vector3.Dot(d, side);
            // Every point of the triangle lies in its plane, so nothing of it can be met before the plane is.
            if (closing <= Parallel)
                return SweepResult.Miss;
            float tf = (dist - r) / closing;
            if (tf > max)
                return SweepResult.Miss;
            var p = o + d * tf - side * r;
            if (Inside(p, a, b, c, n))
            {
                t = tf;
                point = p;
                normal = -side;
                return SweepResult.Hit;
            }
        }

        float best = float.PositiveInfinity;
        var bestPoint = default(Vector3);
        Edge(o, d, r2, a, b, ref best, ref bestPoint);
        Edge(o, d, r2, b, c, ref best, ref bestPoint);
        Edge(o, d, r2, c, a, ref best, ref bestPoint);
        Corner(o, d, r2, a, ref best, ref bestPoint);
        Corner(o, d, r2, b, ref best, ref bestPoint);
        Corner(o, d, r2, c, ref best, ref bestPoint);
        if (!(best <= max))
            return SweepResult.Miss;
        t = best;
        point = bestPoint;
        var towards = bestPoint - (o + d * best);
        float len = towards.Length();
        normal = len > 1e-9f ? towards / len : d;
        return SweepResult.Hit;
    }

    /// <summary>The sphere's centre ray against the cylinder of radius √r2 around segment p–q, within the segment.</summary>
    private static void Edge(Vector3 o, Vector3 d, float r2, Vector3 p, Vector3 q, ref float best, ref Vector3 bestPoint)
    {
        var e = q - p;
        var m = o - p;
        float ee = Vector3.Dot(e, e);
        if (ee < 1e-12f)
            return;
        float ed = Vector3.Dot(e, d);
        float em = Vector3.Dot(e, m);
        float qa = ee - ed * ed;
        if (qa < Parallel * ee)
            return;
        float qb = ee * Vector3.Dot(m, d) - em * ed;
        float qc = ee * (Vector3.Dot(m, m) - r2) - em * em;
        float disc = qb * qb - qa * qc;
        if (disc < 0f)
            return;
        float t = (-qb - MathF.Sqrt(disc)) / qa;
        if (t < 0f || t >= best)
            return;
        float s = (em + t * ed) / ee;
        if (s < 0f || s > 1f)
            return;
        best = t;
        bestPoint = p + e * s;
    }

    /// <summary>The sphere's centre ray against a sphere of radius √r2 around corner v.</summary>
    private static void Corner(Vector3 o, Vector3 d, float r2, Vector3 v, ref float best, ref Vector3 bestPoint)
    {
        var m = o - v;
        float b = Vector3.Dot(m, d);
        float c = Vector3.Dot(m, m) - r2;
        float disc = b * b - c;
        if (disc < 0f)
            return;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t >= best)
            return;
        best = t;
        bestPoint = v;
    }

    private static bool Inside(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 n) =>
        Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= 0f &&
        Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= 0f &&
        Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= 0f;

    /// <summary>The point of triangle (a, b, c) nearest to <paramref name="p"/>.</summary>
    internal static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
            return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
            return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
            return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
            return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
            return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
            return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
