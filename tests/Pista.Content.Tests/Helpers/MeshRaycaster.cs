/*
 * Builds a fixed set of triangles from the meshes once, then answers nearest-hit ray queries
 * against it. The constructor files each triangle's index under the horizontal grid cells its
 * bounding rectangle touches, ignoring height. Raycast walks the ray across that grid, tests the
 * triangles filed nearby with Intersect and keeps the closest hit. Casts share the stamp array and
 * ray counter, so casts on one instance must run one at a time.
 */
using System.Numerics;
using Pista.Engine.Geometry;

namespace Pista.Content.Tests.Helpers;

/// <summary>Ray casts against the triangles of a few meshes, bucketed on a horizontal grid so long tracks stay quick.</summary>
internal sealed class MeshRaycaster
{
    private readonly List<(Vector3 A, Vector3 B, Vector3 C)> _tris = new();
    private readonly Dictionary<(int, int), List<int>> _cells = new();
    private readonly float _cell;
    /// <summary>
    /// For each triangle, the number of the last ray that tested it. Raycast increments the counter
    /// before use, so the initial zeros do not match the first ray, which is number 1.
    /// </summary>
    private readonly int[] _stamp;
    private int _ray;

    public MeshRaycaster(IEnumerable<MeshData> meshes, float cell = 6f)
    {
        _cell = cell;
        foreach (var m in meshes)
        {
            for (int i = 0; i < m.Indices.Count; i += 3)
            {
                var a = m.Positions[m.Indices[i]];
                var b = m.Positions[m.Indices[i + 1]];
                var c = m.Positions[m.Indices[i + 2]];
                int id = _tris.Count;
                _tris.Add((a, b, c));
                // The bounding rectangle may cover cells the triangle itself misses; that costs
                // extra tests but loses no hit.
                int x0 = Key(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = Key(MathF.Max(a.X, MathF.Max(b.X, c.X)));
                int z0 = Key(MathF.Min(a.Z, MathF.Min(b.Z, c.Z))), z1 = Key(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
                for (int x = x0; x <= x1; x++)
                {
                    for (int z = z0; z <= z1; z++)
                    {
                        if (!_cells.TryGetValue((x, z), out var list))
                            _cells[(x, z)] = list = new List<int>();
                        list.Add(id);
                    }
                }
            }
        }
        _stamp = new int[_tris.Count];
    }

    /// <summary>
    /// Floor, not a plain cast, keeps cells equal in width across zero: with 6 m cells, -1 falls in
    /// cell -1, whereas truncation would put it in cell 0 with +1.
    /// </summary>
    private int Key(float v) => (int)MathF.Floor(v / _cell);

    /// <summary>The nearest hit within <paramref name="maxDistance"/>; the normal is the triangle's front (Cross(b - a, c - a)).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        direction = Vector3.Normalize(direction);
        _ray++;
        distance = float.MaxValue;
        normal = Vector3.Zero;
        float flat = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z) * maxDistance;
        // Samples lie at most half a cell apart on the ground: 20 m of horizontal travel with 6 m
        // cells gives ceil(20 / 3) = 7 steps. A vertical ray has no horizontal travel, and the
        // minimum of 1 avoids dividing by zero below.
        int steps = Math.Max(1, (int)MathF.Ceiling(flat / (_cell * 0.5f)));
        for (int s = 0; s <= steps; s++)
        {
            var p = origin + direction * (maxDistance * s / steps);
            int cx = Key(p.X), cz = Key(p.Z);
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (!_cells.TryGetValue((cx + dx, cz + dz), out var list))
                        continue;
                    foreach (int id in list)
                    {
                        // A triangle is filed in several cells and neighbouring samples revisit
                        // the same cells, so the stamp limits it to one test per ray.
                        if (_stamp[id] == _ray)
                            continue;
                        _stamp[id] = _ray;
                        var (a, b, c) = _tris[id];
                        // The search goes on after a hit, because a large triangle found in an
                        // early cell may be struck farther away than one found later. Since
                        // direction is normalised, t is a distance in world units.
                        if (Intersect(origin, direction, a, b, c, out float t) && t <= maxDistance && t < distance)
                        {
                            distance = t;
                            normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                        }
                    }
                }
            }
        }
        return distance <= maxDistance;
    }

    /// <summary>Möller–Trumbore, both faces.</summary>
    private static bool Intersect(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // A determinant near zero means the ray runs parallel to the triangle or the triangle has
        // no area. Taking the absolute value lets back faces through.
        if (MathF.Abs(det) < 1e-9f)
            return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        // The small tolerance keeps a ray aimed at an edge shared by two triangles from slipping
        // between them.
        if (u < -1e-5f || u > 1f + 1e-5f)
            return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -1e-5f || u + v > 1f + 1e-5f)
            return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
