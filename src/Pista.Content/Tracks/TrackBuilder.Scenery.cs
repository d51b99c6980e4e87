using System.Numerics;
using Pista.Content.Geometry;
using Pista.Content.Props;
using Pista.Engine.Core;
using Pista.Engine.Geometry;

namespace Pista.Content.Tracks;

public sealed partial class TrackBuilder
{
    public const float LampHeight = 1.9f;
    private const int MaxTrees = 900;

    private sealed record SceneryObjects(Placement[] Boards, Placement[] Lights, Placement[] Trees, Placement[] Stands, SolidBox[] Blockers);

    private SceneryObjects BuildScenery(RaceObjects race)
    {
        var scenery = new MeshData();
        var blockers = new List<SolidBox>();
        var random = new GameRandom(_def.Seed);
        float outside = -_turn;

        var stands = new List<Placement>();
        int standCount = _def.Look.Stands;
        for (int k = 0; k < standCount; k++)
        {
            float d = (k - (standCount - 1) * 0.5f) * 32f + 12f;
            var s = _line.At(d);
            float wall = outside > 0f ? s.RightWall : s.LeftWall;
            var p = s.Position + s.FlatRight * (outside * (wall + WallThickness + 10f));
            if (ClearanceAt(p.X, p.Z) < 6f)
                continue;
            p.Y = _terrain.HeightAt(p.X, p.Z);
            var facing = MathX.LookRotation(-s.FlatRight * outside, Vector3.UnitY);
            var place = new Placement(p, facing);
            stands.Add(place);
            scenery.Append(PropMeshes.Stand(28f, _def.Look.StandColor, random), Matrix(place));
            blockers.Add(Block(place, new Vector3(0f, 5f, -3.7f), new Vector3(29f, 10f, 10.6f)));
        }

        var lights = new List<Placement>();
        var start = _line.At(0f);
        float span = start.LeftWall + start.RightWall + 2f * WallThickness + 2.4f;
        var gantryPos = start.Position + start.FlatRight * ((start.RightWall - start.LeftWall) * 0.5f);
        gantryPos.Y = MathF.Min(WallFoot(0, -1f).Y, WallFoot(0, 1f).Y) - 0.3f;
        var gantry = new Placement(gantryPos, MathX.LookRotation(-new Vector3(start.Forward.X, 0f, start.Forward.Z), Vector3.UnitY));
        scenery.Append(PropMeshes.Gantry(span, new Vector4(0.85f, 0.1f, 0.1f, 1f)), Matrix(gantry));
        foreach (float x in new[] { -span * 0.5f, span * 0.5f })
            blockers.Add(Block(gantry, new Vector3(x, 3.75f, 0f), new Vector3(0.9f, 7.5f, 0.9f)));
        blockers.Add(Block(gantry, new Vector3(0f, 6.85f, 0f), new Vector3(span, 1.3f, 0.7f)));
        for (int k = 0; k < 4; k++)
        {
            float x = (k - 1.5f) * span / 5f;
            // The lamps hang under the beam, lit towards the grid.
            var lp = gantryPos + gantry.Right * x + Vector3.UnitY * 5.85f + gantry.Forward * 0.1f;
            lights.Add(new Placement(lp, gantry.Rotation));
        }

        var boards = BuildBoards(race.Curves, outside);
        foreach (var b in boards)
        {
            scenery.Append(PropMeshes.BoardFrame(), Matrix(b));
            float top = PropMeshes.BoardPanelBottom + PropMeshes.BoardPanelSize.Y;
            blockers.Add(Block(b, new Vector3(0f, top * 0.5f, -0.3f), new Vector3(PropMeshes.BoardPanelSize.X, top, 0.75f)));
        }

        // Warning beacons on the wall at the outside of every curve's entry.
        foreach (var (from, _) in race.Curves)
        {
            float d = from * _spacing - 20f;
            int i = _line.IndexAt(d);
            var s = S(i);
            float k = 0f;
            for (int j = from; j < from + 10; j++)
                k += S(j).Curvature;
            float side = k > 0f ? -1f : 1f;
            var foot = WallFoot(i, side) + s.FlatRight * (side * WallThickness * 0.5f) + Vector3.UnitY * WallHeight;
            scenery.Append(PropMeshes.LampPost(LampHeight - 0.2f), Matrix(new Placement(foot, Quaternion.Identity)));
            blockers.Add(new SolidBox(foot + Vector3.UnitY * (LampHeight * 0.5f), new Vector3(0.9f, LampHeight + 0.3f, 0.9f), Quaternion.Identity));
            var facing = MathX.LookRotation(-new Vector3(s.Forward.X, 0f, s.Forward.Z), Vector3.UnitY);
            lights.Add(new Placement(foot + Vector3.UnitY * (LampHeight - 0.2f), facing));
        }

        var trees = ScatterTrees(random, stands, boards, race.Patrol);
        Reserve(scenery, trees.Length * 160);
        // A handful of shades of the same tree, each placed many times, turned and scaled.
        var kinds = new MeshData[6];
        for (int k = 0; k < kinds.Length; k++)
            kinds[k] = PropMeshes.Tree(_def.Look.Trees, _def.Look.Foliage, random);
        foreach (var t in trees)
        {
            scenery.Append(kinds[random.Range(0, kinds.Length)], Matrix(t));
            // Only trees a camera behind a car can come near; the crown's width, as the trunk alone hides little.
            if (ClearanceAt(t.Position.X, t.Position.Z) < NearTree)
                blockers.Add(Block(t, new Vector3(0f, 3.5f, 0f), new Vector3(3f, 7.4f, 3f)));
        }
        AddMesh("Scenery", TrackSurfaceKind.Scenery, TrackObjectNames.SceneryMaterial, scenery, collides: false);
        BuildMarkings(race);
        return new SceneryObjects(boards, [.. lights], trees, [.. stands], [.. blockers]);
    }

    // How far from the circuit a tree can still stand in a chase camera's way, metres.
    private const float NearTree = 16f;

    /// <summary>A box in <paramref name="place"/>'s frame (its scale included).</summary>
    private static SolidBox Block(Placement place, Vector3 localCentre, Vector3 size) =>
        new(place.Position + Vector3.Transform(localCentre * place.Scale, place.Rotation), size * place.Scale, place.Rotation);

    /// <summary>
    /// The four boards: Mpanca1 on the infield side of the main straight, the others on the outside of the first
    /// curves, where a driver braking for the bend looks straight at them.
    /// </summary>
    private Placement[] BuildBoards(List<(int From, int To)> curves, float outside)
    {
        var spots = new List<(float D, float Side)> { (45f, -outside) };
        int c = 0;
        while (spots.Count < 4 && c < curves.Count)
        {
            var (from, _) = curves[c * Math.Max(1, curves.Count / 3) % curves.Count];
            float k = 0f;
            for (int j = from; j < from + 10; j++)
                k += S(j).Curvature;
            spots.Add((from * _spacing - 45f, k > 0f ? -1f : 1f));
            c++;
        }
        for (int q = 1; spots.Count < 4; q++)
            spots.Add((_length * q / 4f, outside));

        var boards = new Placement[4];
        for (int b = 0; b < 4; b++)
        {
            var (d0, side) = spots[b];
            Placement? found = null;
            foreach (float shift in new[] { 0f, 15f, -15f, 30f, -30f, 50f })
            {
                var s = _line.At(d0 + shift);
                float wall = side > 0f ? s.RightWall : s.LeftWall;
                var p = s.Position + s.FlatRight * (side * (wall + WallThickness + 2.2f));
                if (ClearanceAt(p.X, p.Z) < 1.2f)
                    continue;
                p.Y = _terrain.HeightAt(p.X, p.Z);
                var flatF = Vector3.Normalize(new Vector3(s.Forward.X, 0f, s.Forward.Z));
                var look = Vector3.Normalize(-flatF - s.FlatRight * side * 0.7f);
                found = new Placement(p, MathX.LookRotation(look, Vector3.UnitY));
                break;
            }
            if (found is null)
            {
                var s = _line.At(d0);
                float wall = side > 0f ? s.RightWall : s.LeftWall;
                var p = s.Position + s.FlatRight * (side * (wall + WallThickness + 2.2f));
                p.Y = _terrain.HeightAt(p.X, p.Z);
                found = new Placement(p, MathX.LookRotation(-s.FlatRight * side, Vector3.UnitY));
            }
            boards[b] = found.Value;
        }
        return boards;
    }

    private Placement[] ScatterTrees(GameRandom random, List<Placement> stands, Placement[] boards, Vector3[] patrol)
    {
        var trees = new List<Placement>();
        var o = _terrain.Origin;
        float w = (_terrain.CountX - 1) * _terrain.CellSize;
        float h = (_terrain.CountZ - 1) * _terrain.CellSize;
        int candidates = (int)(w * h / 10000f * _def.Look.TreeDensity * 1.6f);
        for (int k = 0; k < candidates && trees.Count < MaxTrees; k++)
        {
            float x = o.X + random.Range(10f, w - 10f);
            float z = o.Y + random.Range(10f, h - 10f);
            float c = ClearanceAt(x, z);
            // Dense in a belt by the circuit, thinning out over the fields further away.
            if (c < 7f || random.Value > 1f - c / 170f)
                continue;
            var p = new Vector3(x, 0f, z);
            if (Near(p, stands, 26f) || Near(p, boards, 9f) || Near(p, patrol, 14f) || Vector3.Distance(p with { Y = 0f }, _s[0].Position with { Y = 0f }) < 35f)
                continue;
            p.Y = _terrain.HeightAt(x, z);
            trees.Add(new Placement(p, MathX.Euler(0f, random.Range(0f, 360f), 0f), random.Range(0.8f, 1.35f)));
        }
        return [.. trees];
    }

    /// <summary>Grows the mesh's lists once up front; growing them a doubling at a time costs more than building the trees.</summary>
    private static void Reserve(MeshData m, int extraVertices)
    {
        int n = m.VertexCount + extraVertices;
        m.Positions.Capacity = Math.Max(m.Positions.Capacity, n);
        m.Normals.Capacity = Math.Max(m.Normals.Capacity, n);
        m.UVs.Capacity = Math.Max(m.UVs.Capacity, n);
        m.Colors.Capacity = Math.Max(m.Colors.Capacity, n);
        m.Indices.Capacity = Math.Max(m.Indices.Capacity, m.Indices.Count + extraVertices * 2);
    }

    private static bool Near(Vector3 p, IEnumerable<Placement> items, float radius)
    {
        foreach (var i in items)
        {
            float dx = i.Position.X - p.X, dz = i.Position.Z - p.Z;
            if (dx * dx + dz * dz < radius * radius)
                return true;
        }
        return false;
    }

    private static bool Near(Vector3 p, Vector3[] points, float radius)
    {
        foreach (var q in points)
        {
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (dx * dx + dz * dz < radius * radius)
                return true;
        }
        return false;
    }

    /// <summary>The chequered start/finish line and the white grid boxes, a hair above the road.</summary>
    private void BuildMarkings(RaceObjects race)
    {
        const float lift = 0.015f;
        var line = new MeshData();
        var a = _line.At(-0.9f);
        var b = _line.At(0.9f);
        var pts = new Vector3[2, 2];
        var uvs = new Vector2[2, 2];
        pts[0, 0] = a.Surface(-a.HalfWidth) + a.Up * lift;
        pts[0, 1] = a.Surface(a.HalfWidth) + a.Up * lift;
        pts[1, 0] = b.Surface(-b.HalfWidth) + b.Up * lift;
        pts[1, 1] = b.Surface(b.HalfWidth) + b.Up * lift;
        uvs[0, 0] = new Vector2(0f, 0f);
        uvs[0, 1] = new Vector2(1f, 0f);
        uvs[1, 0] = new Vector2(0f, 1f);
        uvs[1, 1] = new Vector2(1f, 1f);
        Ribbon.Add(line, pts, uvs, Vector4.One, wrap: false);
        AddMesh("StartLine", TrackSurfaceKind.Marking, TrackObjectNames.StartLineMaterial, line, collides: false);

        var paint = new MeshData();
        foreach (var slot in new[] { race.Car1, race.Car2, race.Car3 })
        {
            var f = slot.Forward;
            var r = slot.Right;
            var up = slot.Up * lift;
            var nose = slot.Position + f * 2.9f + up;
            AddPaintQuad(paint, nose - r * 1.3f, nose + r * 1.3f, f, 0.25f);
            AddPaintQuad(paint, nose - r * 1.3f - f * 1.4f, nose - r * 1.05f - f * 1.4f, f, 1.4f);
            AddPaintQuad(paint, nose + r * 1.05f - f * 1.4f, nose + r * 1.3f - f * 1.4f, f, 1.4f);
        }
        AddMesh("GridMarks", TrackSurfaceKind.Marking, TrackObjectNames.PaintMaterial, paint, collides: false);
    }

    /// <summary>A painted strip from <paramref name="left"/> to <paramref name="right"/>, <paramref name="length"/> along <paramref name="forward"/>.</summary>
    private static void AddPaintQuad(MeshData m, Vector3 left, Vector3 right, Vector3 forward, float length)
    {
        // left → left+f → right+f → right faces up by the ribbon rule (along, then across to the right).
        MeshShapes.AddQuad(m, left, left + forward * length, right + forward * length, right, Vector4.One);
    }

    private static Matrix4x4 Matrix(Placement p) =>
        Matrix4x4.CreateScale(p.Scale) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position);

    /// <summary>
    /// A ring of hills far beyond the ground's edge, so the world has a horizon: slopes rising from the open land to
    /// an uneven crest, with normals across the slopes so the sun shades them, in the track's hill colour (the fog
    /// hazes them by distance).
    /// </summary>
    private void BuildBackdrop()
    {
        var (min, max) = TerrainBounds();
        var centre = (min + max) * 0.5f;
        float radius = Vector2.Distance(new Vector2(min.X, min.Z), new Vector2(max.X, max.Z)) * 0.5f + 150f;
        const int segments = 72, rows = 4;
        const float depth = 160f;
        var m = new MeshData();
        var hills = _def.Look.Hills;
        var grass = _def.Look.Grass;
        float baseY = _farHeight - 3f;
        var crest = new float[segments];
        for (int k = 0; k < segments; k++)
        {
            float n = PerlinNoise.Sample(k * 0.23f + _def.Seed, 3.7f);
            crest[k] = 30f + 140f * n * n + 25f * PerlinNoise.Sample(k * 0.9f, _def.Seed * 0.37f);
        }
        var grid = new Vector3[segments + 1, rows + 1];
        for (int k = 0; k <= segments; k++)
        {
            float a = MathF.Tau * k / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            for (int j = 0; j <= rows; j++)
            {
                float t = j / (float)rows;
                // A slope that steepens, then rounds over at the crest.
                float rise = MathF.Sin(t * MathF.PI * 0.5f);
                grid[k, j] = new Vector3(centre.X, baseY + crest[k % segments] * rise * rise, centre.Z) + dir * (radius + depth * t);
            }
        }
        int first = m.VertexCount;
        for (int k = 0; k <= segments; k++)
        {
            for (int j = 0; j <= rows; j++)
            {
                var along = grid[Math.Min(k + 1, segments), j] - grid[Math.Max(k - 1, 0), j];
                var across = grid[k, Math.Min(j + 1, rows)] - grid[k, Math.Max(j - 1, 0)];
                var n = Vector3.Normalize(Vector3.Cross(along, across));
                // Facing the circuit (inwards and up).
                if (Vector3.Dot(n, new Vector3(centre.X, grid[k, j].Y, centre.Z) - grid[k, j]) < 0f)
                    n = -n;
                float shade = 0.9f + 0.2f * PerlinNoise.Sample(k * 0.5f, j * 0.7f + _def.Seed);
                var colour = Vector3.Lerp(grass, hills, 0.5f + 0.5f * j / rows) * shade;
                m.AddVertex(grid[k, j], n, new Vector2(k / (float)segments, j / (float)rows), new Vector4(colour, 1f));
            }
        }
        for (int k = 0; k < segments; k++)
        {
            for (int j = 0; j < rows; j++)
            {
                int a = first + k * (rows + 1) + j, b = a + rows + 1, c = b + 1, d = a + 1;
                // Seen from the circuit the slope must face inwards: pick the winding whose normal points there.
                var na = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
                if (Vector3.Dot(na, m.Normals[a]) > 0f)
                {
                    m.AddTriangle(a, b, c);
                    m.AddTriangle(a, c, d);
                }
                else
                {
                    m.AddTriangle(a, c, b);
                    m.AddTriangle(a, d, c);
                }
            }
        }
        AddMesh("Backdrop", TrackSurfaceKind.Backdrop, TrackObjectNames.BackdropMaterial, m, collides: false);

        // Open land from the ground grid's border out to the hills: a ring whose inner edge runs just inside the
        // grid, where the grid has flattened to the same height, and a little lower so the grid wins where both lie.
        var land = new MeshData();
        var up = Vector3.UnitY;
        var tint = new Vector4(0.9f, 0.9f, 0.9f, 1f);
        float y = _farHeight - 0.3f;
        float halfX = (max.X - min.X) * 0.5f - 4f, halfZ = (max.Z - min.Z) * 0.5f - 4f;
        for (int k = 0; k <= segments; k++)
        {
            float a = MathF.Tau * k / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            float toEdge = MathF.Min(halfX / MathF.Max(MathF.Abs(dir.X), 1e-4f), halfZ / MathF.Max(MathF.Abs(dir.Z), 1e-4f));
            var inner = new Vector3(centre.X, y, centre.Z) + dir * toEdge;
            var outer = new Vector3(centre.X, y, centre.Z) + dir * (radius + 30f);
            land.AddVertex(inner, up, new Vector2(inner.X / 6f, inner.Z / 6f), tint);
            land.AddVertex(outer, up, new Vector2(outer.X / 6f, outer.Z / 6f), tint);
        }
        for (int k = 0; k < segments; k++)
        {
            int i0 = k * 2, o0 = i0 + 1, i1 = i0 + 2, o1 = i0 + 3;
            // Angles grow anticlockwise seen from above: (inner, next inner, outer) faces up.
            land.AddTriangle(i0, i1, o0);
            land.AddTriangle(o0, i1, o1);
        }
        AddMesh("FarLand", TrackSurfaceKind.Backdrop, TrackObjectNames.GrassMaterial, land, collides: false);
        // Around the origin: the renderer centres it on the camera, on the far plane, so its size only has to clear
        // the near plane.
        AddMesh("Sky", TrackSurfaceKind.Sky, TrackObjectNames.SkyMaterial, PropMeshes.SkyDome(100f), collides: false);
    }
}
