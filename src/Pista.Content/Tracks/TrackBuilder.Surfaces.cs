using System.Numerics;
using Pista.Content.Geometry;
using Pista.Engine.Geometry;

namespace Pista.Content.Tracks;

public sealed partial class TrackBuilder
{
    /// <summary>Metres of road one repeat of the road texture covers.</summary>
    public const float RoadTextureLength = 16f;
    /// <summary>How high a kerb's crown stands, metres. A higher crown, met sideways at speed, throws the wheels on it
    /// up hard enough to roll the car over the kerb.</summary>
    private const float KerbHeight = 0.04f;
    private const float WallFootDepth = 0.5f;
    private const float WallBackDepth = 3f;

    private void BuildSurfaces()
    {
        int rows = _n + 1;
        float kw = _def.KerbWidth;

        var road = new MeshData();
        var pts = new Vector3[rows, 3];
        var uvs = new Vector2[rows, 3];
        for (int i = 0; i < rows; i++)
        {
            var s = S(i);
            float v = i * _spacing / RoadTextureLength;
            for (int k = 0; k < 3; k++)
            {
                pts[i, k] = s.Surface((k - 1) * s.HalfWidth);
                uvs[i, k] = new Vector2(k * 0.5f, v);
            }
        }
        Ribbon.Add(road, pts, uvs, Vector4.One, wrap: true);
        AddMesh("Road", TrackSurfaceKind.Road, TrackObjectNames.RoadMaterial, road, collides: true);

        // Kerb strips run the whole lap so nothing is left open between road and grass; in curves they are raised
        // and painted, on straights they are a flat shoulder.
        var kerbs = new MeshData();
        var shoulders = new MeshData();
        foreach (float side in new[] { -1f, 1f })
        {
            int i = 0;
            while (i < _n)
            {
                bool painted = IsKerb(i);
                int j = i;
                while (j < _n && IsKerb(j) == painted)
                    j++;
                AddKerbRun(painted ? kerbs : shoulders, i, j, side, kw, painted);
                i = j;
            }
        }
        AddMesh("Kerbs", TrackSurfaceKind.Kerb, TrackObjectNames.KerbMaterial, kerbs, collides: true);
        AddMesh("Shoulders", TrackSurfaceKind.Shoulder, TrackObjectNames.ShoulderMaterial, shoulders, collides: true);

        var runOff = new MeshData();
        var walls = new MeshData();
        foreach (float side in new[] { -1f, 1f })
        {
            AddRunOff(runOff, side, kw);
            AddWall(walls, side);
            AddCatchFence(_catchFence, side);
        }
        AddMesh("RunOff", TrackSurfaceKind.RunOff, TrackObjectNames.GrassMaterial, runOff, collides: true);
        AddMesh("Walls", TrackSurfaceKind.Barrier, TrackObjectNames.BarrierMaterial, walls, collides: true);
    }

    /// <summary>Segment i (from sample i to i + 1) gets a painted kerb.</summary>
    private bool IsKerb(int i) => _kerb[i % _n] > 0.01f || _kerb[(i + 1) % _n] > 0.01f;

    private float KerbLift(int i) => KerbHeight * Math.Clamp(_kerb[((i % _n) + _n) % _n] * 1.5f, 0f, 1f);

    /// <summary>Lateral offsets and lifts of the kerb strip's three columns, listed left to right.</summary>
    private (float Lat, float Lift) KerbColumn(int i, float side, float kw, int k)
    {
        var s = S(i);
        float lift = KerbLift(i);
        // Inner edge flush with the road, crown in the middle, outer edge a little lower.
        int fromRoad = side > 0f ? k : 2 - k;
        float lat = side * (s.HalfWidth + kw * fromRoad * 0.5f);
        float h = fromRoad switch { 0 => 0f, 1 => lift, _ => lift * 0.4f };
        return (lat, h);
    }

    private void AddKerbRun(MeshData mesh, int from, int to, float side, float kw, bool painted)
    {
        int rows = to - from + 1;
        var pts = new Vector3[rows, 3];
        var uvs = new Vector2[rows, 3];
        for (int r = 0; r < rows; r++)
        {
            int i = from + r;
            var s = S(i);
            float v = i * _spacing / (painted ? 2f : 4f);
            for (int k = 0; k < 3; k++)
            {
                var (lat, h) = KerbColumn(i, side, kw, k);
                pts[r, k] = s.Surface(lat) + s.Up * h;
                uvs[r, k] = new Vector2(k * 0.5f, v);
            }
        }
        Ribbon.Add(mesh, pts, uvs, Vector4.One, wrap: false);
    }

    /// <summary>Height of the wall's foot above the centreline: level, or following a raised banked edge halfway.</summary>
    private float WallBase(int i, float side)
    {
        var s = S(i);
        var (lat, h) = KerbColumn(i, side, _def.KerbWidth, side > 0f ? 2 : 0);
        float edge = (s.Surface(lat) + s.Up * h).Y - s.Position.Y;
        return MathF.Max(0f, edge * 0.5f);
    }

    private Vector3 WallFoot(int i, float side)
    {
        var s = S(i);
        float lat = side > 0f ? s.RightWall : -s.LeftWall;
        return s.Position + s.FlatRight * lat + Vector3.UnitY * WallBase(i, side);
    }

    private void AddRunOff(MeshData mesh, float side, float kw)
    {
        int rows = _n + 1;
        var pts = new Vector3[rows, 3];
        var uvs = new Vector2[rows, 3];
        for (int i = 0; i < rows; i++)
        {
            var s = S(i);
            var (lat, h) = KerbColumn(i, side, kw, side > 0f ? 2 : 0);
            var kerbEdge = s.Surface(lat) + s.Up * h;
            var foot = WallFoot(i, side);
            var inner = side > 0f ? kerbEdge : foot;
            var outer = side > 0f ? foot : kerbEdge;
            pts[i, 0] = inner;
            pts[i, 1] = Vector3.Lerp(inner, outer, 0.5f);
            pts[i, 2] = outer;
            for (int k = 0; k < 3; k++)
                uvs[i, k] = new Vector2(pts[i, k].X / 6f, pts[i, k].Z / 6f);
        }
        Ribbon.Add(mesh, pts, uvs, Vector4.One, wrap: true);
    }

    private void AddWall(MeshData mesh, float side)
    {
        int rows = _n + 1;
        // Three faces with hard edges between them: the face towards the road, the top and the back.
        for (int face = 0; face < 3; face++)
        {
            var pts = new Vector3[rows, 2];
            var uvs = new Vector2[rows, 2];
            for (int i = 0; i < rows; i++)
            {
                var s = S(i);
                var foot = WallFoot(i, side);
                var outward = s.FlatRight * side;
                var frontLow = foot - Vector3.UnitY * WallFootDepth;
                var frontTop = foot + Vector3.UnitY * WallHeight;
                var backTop = frontTop + outward * WallThickness;
                var backLow = foot + outward * WallThickness - Vector3.UnitY * WallBackDepth;
                float u = i * _spacing / 4f;
                // Columns go left to right across the wall, so the right wall is listed road side first.
                (Vector3 a, Vector3 b, float va, float vb) = (face, side > 0f) switch
                {
                    (0, true) => (frontLow, frontTop, 1f, 0f),
                    (1, true) => (frontTop, backTop, 0f, 0.05f),
                    (2, true) => (backTop, backLow, 0f, 1f),
                    (0, false) => (backLow, backTop, 1f, 0f),
                    (1, false) => (backTop, frontTop, 0.05f, 0f),
                    _ => (frontTop, frontLow, 0f, 1f),
                };
                pts[i, 0] = a;
                pts[i, 1] = b;
                uvs[i, 0] = new Vector2(u, va);
                uvs[i, 1] = new Vector2(u, vb);
            }
            Ribbon.Add(mesh, pts, uvs, Vector4.One, wrap: true);
        }
    }

    /// <summary>The road-side face of a wall, from its top up to <see cref="CatchFenceHeight"/> above its foot.</summary>
    private void AddCatchFence(MeshData mesh, float side)
    {
        int rows = _n + 1;
        var pts = new Vector3[rows, 2];
        var uvs = new Vector2[rows, 2];
        for (int i = 0; i < rows; i++)
        {
            var foot = WallFoot(i, side);
            var top = foot + Vector3.UnitY * WallHeight;
            var fence = foot + Vector3.UnitY * CatchFenceHeight;
            // Wound as the wall's own face, so it is solid from the road.
            (pts[i, 0], pts[i, 1]) = side > 0f ? (top, fence) : (fence, top);
            uvs[i, 0] = uvs[i, 1] = Vector2.Zero;
        }
        Ribbon.Add(mesh, pts, uvs, Vector4.One, wrap: true);
    }
}
