using System.Numerics;
using Pista.Engine.Geometry;

namespace Pista.Engine.Rendering;

/// <summary>Merges static renderers into few draws: one per material, layer, square cell of the ground plan and
/// whether it casts shadows.</summary>
/// <remarks>
/// Cells keep frustum culling useful on a long track while cutting the draw count by orders of magnitude. A small
/// mesh goes whole into the cell of its centre; a mesh wider than a cell (a whole circuit's road or terrain) is cut
/// up, each triangle going to the cell of its centre, so a camera draws only the parts of it in view.
/// </remarks>
public static class StaticBatcher
{
    public const float DefaultCellSize = 80f;

    public static List<StaticBatch> Build(IReadOnlyList<MeshRenderer> renderers, float cellSize = DefaultCellSize)
    {
        var groups = new Dictionary<(Material, int, int, int, bool), MeshData>();
        var order = new List<(Material, int, int, int, bool)>();
        int[] remap = [];
        foreach (var r in renderers)
        {
            if (r.Mesh is not { VertexCount: > 0 } mesh || !r.IsActiveAndEnabled)
                continue;
            var wb = r.WorldBounds;
            var size = wb.Max - wb.Min;
            var m = r.Transform.LocalToWorldMatrix;
            if (size.X <= cellSize && size.Z <= cellSize)
            {
                var c = wb.Center;
                Group(groups, order, (r.Material, r.GameObject.Layer, Cell(c.X, cellSize), Cell(c.Z, cellSize), r.CastShadows)).Append(mesh, m);
                continue;
            }
            if (remap.Length < mesh.VertexCount)
                remap = new int[mesh.VertexCount];
            Split(mesh, m, r.Material, r.GameObject.Layer, r.CastShadows, cellSize, groups, order, remap);
        }
        var result = new List<StaticBatch>(order.Count);
        foreach (var key in order)
        {
            var g = groups[key];
            // A batch is appended to piece by piece and then kept for the scene's life as it stands.
            g.TrimExcess();
            result.Add(new StaticBatch(key.Item1, g, Bounds.Of(g), key.Item2, key.Item5));
        }
        return result;
    }

    private static int Cell(float v, float size) => (int)MathF.Floor(v / size);

    private static MeshData Group(Dictionary<(Material, int, int, int, bool), MeshData> groups, List<(Material, int, int, int, bool)> order,
        (Material, int, int, int, bool) key)
    {
        if (!groups.TryGetValue(key, out var g))
        {
            // A batch is drawn as it stands until its scene goes or its renderers change, when the batches are made anew.
            g = new MeshData { DrawnFromGpuOnly = true };
            groups[key] = g;
            order.Add(key);
        }
        return g;
    }

    /// <summary>Each triangle of <paramref name="mesh"/>, moved into the world, to the group of its centre's cell.</summary>
    private static void Split(MeshData mesh, Matrix4x4 m, Material material, int layer, bool castShadows, float cellSize,
        Dictionary<(Material, int, int, int, bool), MeshData> groups, List<(Material, int, int, int, bool)> order, int[] remap)
    {
        var world = new Vector3[mesh.VertexCount];
        for (int i = 0; i < world.Length; i++)
            world[i] = Vector3.Transform(mesh.Positions[i], m);
        // Triangles by cell, in their original order within a cell.
        int triangles = mesh.TriangleCount;
        var keys = new (int X, int Z, int Triangle)[triangles];
        for (int t = 0; t < triangles; t++)
        {
            var c = (world[mesh.Indices[3 * t]] + world[mesh.Indices[3 * t + 1]] + world[mesh.Indices[3 * t + 2]]) / 3f;
            keys[t] = (Cell(c.X, cellSize), Cell(c.Z, cellSize), t);
        }
        Array.Sort(keys);
        bool colours = mesh.Colors.Count > 0;
        int start = 0;
        while (start < keys.Length)
        {
            int end = start;
            while (end < keys.Length && keys[end].X == keys[start].X && keys[end].Z == keys[start].Z)
                end++;
            var g = Group(groups, order, (material, layer, keys[start].X, keys[start].Z, castShadows));
            for (int k = start; k < end; k++)
            {
                int t = keys[k].Triangle;
                for (int j = 0; j < 3; j++)
                    remap[mesh.Indices[3 * t + j]] = -1;
            }
            for (int k = start; k < end; k++)
            {
                int t = keys[k].Triangle;
                for (int j = 0; j < 3; j++)
                {
                    int v = mesh.Indices[3 * t + j];
                    if (remap[v] < 0)
                    {
                        var n = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], m));
                        var uv = v < mesh.UVs.Count ? mesh.UVs[v] : Vector2.Zero;
                        remap[v] = colours || g.Colors.Count > 0
                            ? g.AddVertex(world[v], n, uv, v < mesh.Colors.Count ? mesh.Colors[v] : Vector4.One)
                            : g.AddVertex(world[v], n, uv);
                    }
                    g.Indices.Add(remap[v]);
                }
            }
            start = end;
        }
    }
}
