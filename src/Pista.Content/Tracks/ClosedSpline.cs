using System.Numerics;

namespace Pista.Content.Tracks;

/// <summary>
/// A closed centripetal Catmull-Rom spline through a loop of points. The centripetal form never loops or cusps
/// inside a segment, so a track's corners stay clean where control points bunch up. Parameter t runs from 0 to
/// <see cref="SegmentCount"/>; segment i goes from point i to point i + 1 (the last one back to point 0).
/// </summary>
public sealed class ClosedSpline
{
    private const int Subdivisions = 12;
    private readonly Vector3[] _points;
    private readonly float[] _table;

    public ClosedSpline(IReadOnlyList<Vector3> points)
    {
        if (points.Count < 3)
            throw new ArgumentException("A closed spline needs at least three points.", nameof(points));
        _points = [.. points];
        _table = new float[_points.Length * Subdivisions + 1];
        var prev = Evaluate(0f);
        for (int i = 1; i < _table.Length; i++)
        {
            var p = Evaluate(i / (float)Subdivisions);
            _table[i] = _table[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    public int SegmentCount => _points.Length;
    public float Length => _table[^1];

    public Vector3 Evaluate(float t)
    {
        int n = _points.Length;
        t = ((t % n) + n) % n;
        int i = Math.Min((int)t, n - 1);
        float u = t - i;
        var p0 = _points[(i - 1 + n) % n];
        var p1 = _points[i];
        var p2 = _points[(i + 1) % n];
        var p3 = _points[(i + 2) % n];
        float t0 = 0f;
        float t1 = t0 + Knot(p0, p1);
        float t2 = t1 + Knot(p1, p2);
        float t3 = t2 + Knot(p2, p3);
        float tt = t1 + (t2 - t1) * u;
        var a1 = Mix(p0, p1, t0, t1, tt);
        var a2 = Mix(p1, p2, t1, t2, tt);
        var a3 = Mix(p2, p3, t2, t3, tt);
        var b1 = Mix(a1, a2, t0, t2, tt);
        var b2 = Mix(a2, a3, t1, t3, tt);
        return Mix(b1, b2, t1, t2, tt);
    }

    /// <summary>The parameter at arc length <paramref name="distance"/> from point 0.</summary>
    public float ParameterAt(float distance)
    {
        float len = Length;
        distance = ((distance % len) + len) % len;
        int lo = 0, hi = _table.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (_table[mid] <= distance)
                lo = mid;
            else
                hi = mid;
        }
        float span = _table[hi] - _table[lo];
        float f = span > 1e-6f ? (distance - _table[lo]) / span : 0f;
        return (lo + f) / Subdivisions;
    }

    /// <summary><paramref name="count"/> points equally spaced by arc length, starting at point 0, and their parameters.</summary>
    public Vector3[] SampleEvenly(int count, out float[] parameters)
    {
        var result = new Vector3[count];
        parameters = new float[count];
        float step = Length / count;
        for (int i = 0; i < count; i++)
        {
            float t = ParameterAt(i * step);
            parameters[i] = t;
            result[i] = Evaluate(t);
        }
        return result;
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-3f);

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) =>
        a * ((tb - t) / (tb - ta)) + b * ((t - ta) / (tb - ta));
}
