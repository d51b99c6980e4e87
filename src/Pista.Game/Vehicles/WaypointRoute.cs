using System.Numerics;

namespace Pista.Game.Vehicles;

/// <summary>
/// A closed chain of points as a route: each point leads to the next, the last one back to the first.
/// </summary>
/// <remarks>The chain is copied; points closer than a centimetre to the one before are dropped, so every leg has a
/// direction. A chain of one point is a route that stands still (facing +z); an empty chain is refused.</remarks>
public sealed class WaypointRoute : IRouteProvider
{
    private readonly Vector3[] _points;
    private readonly float[] _startOf;

    public WaypointRoute(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
            throw new ArgumentException("A route needs at least one point.", nameof(points));
        var kept = new List<Vector3>(points.Count) { points[0] };
        for (int i = 1; i < points.Count; i++)
        {
            if (Vector3.DistanceSquared(points[i], kept[^1]) > 1e-4f)
                kept.Add(points[i]);
        }
        while (kept.Count > 1 && Vector3.DistanceSquared(kept[^1], kept[0]) <= 1e-4f)
            kept.RemoveAt(kept.Count - 1);
        _points = kept.ToArray();
        _startOf = new float[_points.Length];
        float along = 0f;
        for (int i = 0; i < _points.Length; i++)
        {
            _startOf[i] = along;
            along += Vector3.Distance(_points[i], _points[(i + 1) % _points.Length]);
        }
        Length = along;
    }

    public float Length { get; }

    public int Count => _points.Length;

    public RoutePoint Nearest(Vector3 position)
    {
        if (_points.Length == 1)
            return new RoutePoint(_points[0], Vector3.UnitZ, 0f);
        float best = float.PositiveInfinity;
        RoutePoint found = default;
        for (int i = 0; i < _points.Length; i++)
            Consider(i, position, ref best, ref found);
        return found;
    }

    /// <summary>
    /// The point nearest to <paramref name="position"/> among the legs within <paramref name="reach"/> metres along
    /// the lap of <paramref name="distance"/>: a car followed from step to step, where a bend that doubles back brings
    /// another stretch of the route closer than the one the car is on.
    /// </summary>
    /// <remarks>Costs the legs within reach, not the whole route.</remarks>
    public RoutePoint NearestAround(Vector3 position, float distance, float reach)
    {
        int n = _points.Length;
        if (n == 1)
            return new RoutePoint(_points[0], Vector3.UnitZ, 0f);
        float d = ((distance % Length) + Length) % Length;
        int at = Array.BinarySearch(_startOf, d);
        if (at < 0)
            at = ~at - 1;
        at = Math.Clamp(at, 0, n - 1);
        float best = float.PositiveInfinity;
        RoutePoint found = default;
        // Backwards from the leg under the distance, then forwards from the one after it, each as far as the reach.
        float covered = d - _startOf[at];
        for (int k = 0, i = at; k < n && covered <= reach + LegLength(i); k++, i = (i - 1 + n) % n)
        {
            Consider(i, position, ref best, ref found);
            covered += LegLength((i - 1 + n) % n);
        }
        covered = _startOf[at] + LegLength(at) - d;
        for (int k = 1, i = (at + 1) % n; k < n && covered <= reach; k++, i = (i + 1) % n)
        {
            Consider(i, position, ref best, ref found);
            covered += LegLength(i);
        }
        return found;
    }

    private float LegLength(int i) => (i + 1 < _startOf.Length ? _startOf[i + 1] : Length) - _startOf[i];

    private void Consider(int i, Vector3 position, ref float best, ref RoutePoint found)
    {
        var a = _points[i];
        var leg = _points[(i + 1) % _points.Length] - a;
        float t = Math.Clamp(Vector3.Dot(position - a, leg) / leg.LengthSquared(), 0f, 1f);
        var p = a + leg * t;
        float d2 = Vector3.DistanceSquared(position, p);
        if (d2 >= best)
            return;
        best = d2;
        found = new RoutePoint(p, Level(leg), _startOf[i] + leg.Length() * t);
    }

    /// <summary>The leg's direction with its climb taken out; a vertical leg faces +z.</summary>
    private static Vector3 Level(Vector3 leg)
    {
        var flat = new Vector3(leg.X, 0f, leg.Z);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }
}
