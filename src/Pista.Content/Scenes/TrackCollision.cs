using System.Numerics;
using System.Runtime.CompilerServices;
using Pista.Content.Tracks;
using Pista.Engine.Geometry;
using Pista.Engine.Physics;

namespace Pista.Content.Scenes;

/// <summary>
/// The one static collision mesh of a track: every solid piece merged and thinned (see
/// <see cref="CollisionSimplifier"/>), without the triangles no car can reach.
/// </summary>
/// <remarks>
/// <para>One mesh rather than one per piece: the physics world steps several touching static meshes at tens of
/// milliseconds a step for its first few hundred steps, and one merged mesh at a few microseconds.</para>
/// <para>Left out, since a car inside the walls never touches them: the backs of the walls, and the ground under
/// the circuit and beyond a narrow band outside the walls. The band still catches a car that jumps a wall, and
/// without the wall's back such a car can drive back in through it.</para>
/// </remarks>
public static class TrackCollision
{
    /// <summary>How far beyond the walls the ground stays solid, in metres.</summary>
    public const float GroundBand = 14f;

    private const float Cell = 20f;

    /// <summary>How far the thinned collision surface may stray from the drawn one, in metres.</summary>
    public const float Tolerance = 0.005f;

    /// <summary>How much tyre grip each solid surface gives, against the road's: run-off and grass slow a car that
    /// leaves the circuit instead of letting it cut corners at full speed; kerbs lie in between.</summary>
    public static float GripOf(TrackSurfaceKind kind) => kind switch
    {
        TrackSurfaceKind.Road or TrackSurfaceKind.Barrier => 1f,
        TrackSurfaceKind.Kerb => 0.95f,
        TrackSurfaceKind.Shoulder => 0.85f,
        TrackSurfaceKind.RunOff => 0.6f,
        _ => 0.55f,
    };

    /// <summary>The rolling drag of each solid surface (see <see cref="WheelCollider.SurfaceDrag"/>): none on the
    /// road, a little on kerbs and shoulders, and on the grass enough that a car running wide or cutting across
    /// loses what it hoped to gain: at 100 mph the grass alone takes about half a g, and flat out a car does not
    /// get much past 60 mph on it.</summary>
    public static float DragOf(TrackSurfaceKind kind) => kind switch
    {
        TrackSurfaceKind.Road or TrackSurfaceKind.Barrier => 0f,
        TrackSurfaceKind.Kerb => 0.001f,
        TrackSurfaceKind.Shoulder => 0.003f,
        _ => GrassDrag,
    };

    /// <summary>The grass's rolling drag, the run-off inside the walls and the ground beyond them alike.</summary>
    public const float GrassDrag = 0.02f;

    /// <summary>The merged, thinned mesh; with <paramref name="grip"/> and <paramref name="drag"/>, each kept
    /// triangle's grip factor and rolling drag are added to them in triangle order (see <see cref="GripOf"/>,
    /// <see cref="DragOf"/>).</summary>
    public static MeshData Build(TrackLayout layout, List<float>? grip = null, List<float>? drag = null)
    {
        float reach = 0f;
        foreach (var s in layout.Centreline.Samples)
            reach = MathF.Max(reach, MathF.Max(s.LeftWall, s.RightWall));
        var near = new NearestSample(layout.Centreline, reach + GroundBand + Cell);
        var result = new MeshData();
        foreach (var piece in layout.Meshes)
        {
            if (!piece.Collides)
                continue;
            var m = piece.Mesh;
            var map = new int[m.VertexCount];
            Array.Fill(map, -1);
            float pieceGrip = GripOf(piece.Kind);
            float pieceDrag = DragOf(piece.Kind);
            void Add(int a, int b, int c)
            {
                if (!Keep(piece.Kind, m.Positions[a], m.Positions[b], m.Positions[c], near))
                    return;
                result.AddTriangle(Map(result, m, map, a), Map(result, m, map, b), Map(result, m, map, c));
                grip?.Add(pieceGrip);
                drag?.Add(pieceDrag);
            }
            // The ground keeps only a thin band anyway, which thinning it first would not repay.
            if (piece.Kind == TrackSurfaceKind.Terrain)
            {
                for (int t = 0; t < m.Indices.Count; t += 3)
                    Add(m.Indices[t], m.Indices[t + 1], m.Indices[t + 2]);
            }
            else
                CollisionSimplifier.Simplify(m, Tolerance, Add);
        }
        // The catch fence is all collision: every triangle of it stays.
        var fence = layout.CatchFence;
        var fenceMap = new int[fence.VertexCount];
        Array.Fill(fenceMap, -1);
        float fenceGrip = GripOf(TrackSurfaceKind.Barrier);
        float fenceDrag = DragOf(TrackSurfaceKind.Barrier);
        CollisionSimplifier.Simplify(fence, Tolerance, (a, b, c) =>
        {
            result.AddTriangle(Map(result, fence, fenceMap, a), Map(result, fence, fenceMap, b), Map(result, fence, fenceMap, c));
            grip?.Add(fenceGrip);
            drag?.Add(fenceDrag);
        });
        return result;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Keep(TrackSurfaceKind kind, Vector3 a, Vector3 b, Vector3 c, NearestSample near)
    {
        if (kind is not (TrackSurfaceKind.Barrier or TrackSurfaceKind.Terrain))
            return true;
        var centre = (a + b + c) / 3f;
        // Ground farther than any wall plus the band is left out without a closer look.
        if (!near.TryFind(centre, out var s))
            return false;
        var off = centre - s.Position;
        off.Y = 0f;
        float lateral = Vector3.Dot(off, s.FlatRight);
        if (kind == TrackSurfaceKind.Barrier)
        {
            // A face turned clearly away from the road is a wall's back.
            var n = Vector3.Cross(b - a, c - a);
            return Vector3.Dot(n, s.FlatRight * MathF.Sign(lateral)) < 0.5f * n.Length();
        }
        float beyond = MathF.Abs(lateral) - (lateral > 0f ? s.RightWall : s.LeftWall);
        return beyond > -2f && beyond < GroundBand;
    }

    private static int Map(MeshData into, MeshData from, int[] map, int i)
    {
        if (map[i] < 0)
            map[i] = into.AddVertex(from.Positions[i], from.Normals[i], i < from.UVs.Count ? from.UVs[i] : Vector2.Zero);
        return map[i];
    }

    /// <summary>The centreline sample nearest in plan to a point, through a grid of buckets.</summary>
    private sealed class NearestSample
    {
        private readonly TrackCentreline _line;
        private readonly int _rings;
        private readonly float _x0, _z0;
        private readonly int _nx, _nz;

        // Samples bucketed by cell: the first in each cell, then a chain through the rest.
        private readonly int[] _head;
        private readonly int[] _next;

        // Cells with a sample within the search reach; points elsewhere are turned away at once.
        private readonly bool[] _near;

        public NearestSample(TrackCentreline line, float maxDistance)
        {
            _line = line;
            _rings = (int)MathF.Ceiling(maxDistance / Cell) + 1;
            float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
            foreach (var s in line.Samples)
            {
                x0 = MathF.Min(x0, s.Position.X);
                z0 = MathF.Min(z0, s.Position.Z);
                x1 = MathF.Max(x1, s.Position.X);
                z1 = MathF.Max(z1, s.Position.Z);
            }
            _x0 = x0 - (_rings + 1) * Cell;
            _z0 = z0 - (_rings + 1) * Cell;
            _nx = (int)((x1 - _x0) / Cell) + _rings + 2;
            _nz = (int)((z1 - _z0) / Cell) + _rings + 2;
            _head = new int[_nx * _nz];
            Array.Fill(_head, -1);
            _next = new int[line.Count];
            _near = new bool[_nx * _nz];
            for (int i = 0; i < line.Count; i++)
            {
                var (cx, cz) = Key(line[i].Position);
                int c = cz * _nx + cx;
                if (_head[c] < 0)
                {
                    for (int z = cz - _rings; z <= cz + _rings; z++)
                    {
                        for (int x = cx - _rings; x <= cx + _rings; x++)
                            _near[z * _nx + x] = true;
                    }
                }
                _next[i] = _head[c];
                _head[c] = i;
            }
        }

        /// <summary>The nearest sample within the search distance given at construction, or false.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool TryFind(Vector3 p, out TrackSample sample)
        {
            sample = default;
            var (cx, cz) = Key(p);
            if (cx < 0 || cz < 0 || cx >= _nx || cz >= _nz || !_near[cz * _nx + cx])
                return false;
            int best = -1;
            float bestD = float.MaxValue;
            // Widen the search ring by ring until a ring closer than any later one has found a sample.
            for (int r = 0; r <= _rings; r++)
            {
                for (int z = Math.Max(0, cz - r); z <= Math.Min(_nz - 1, cz + r); z++)
                {
                    bool edgeRow = z == cz - r || z == cz + r;
                    for (int x = Math.Max(0, cx - r); x <= Math.Min(_nx - 1, cx + r); x++)
                    {
                        if (!edgeRow && x != cx - r && x != cx + r)
                            continue;
                        for (int i = _head[z * _nx + x]; i >= 0; i = _next[i])
                        {
                            var q = _line[i].Position;
                            float d = (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z);
                            if (d < bestD)
                            {
                                bestD = d;
                                best = i;
                            }
                        }
                    }
                }
                if (best >= 0 && MathF.Sqrt(bestD) <= r * Cell)
                    break;
            }
            if (best < 0)
                return false;
            sample = _line[best];
            return true;
        }

        private (int, int) Key(Vector3 p) => ((int)MathF.Floor((p.X - _x0) / Cell), (int)MathF.Floor((p.Z - _z0) / Cell));
    }
}
