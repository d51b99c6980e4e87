namespace Pista.Engine.Rendering;

/// <summary>Merges static renderers into few draws: one per material, layer and square cell of the ground plan.</summary>
/// <remarks>Cells keep frustum culling useful on a long track while cutting the draw count by orders of magnitude.</remarks>
public static class StaticBatcher
{
    public const float DefaultCellSize = 80f;

    public static List<StaticBatch> Build(IReadOnlyList<MeshRenderer> renderers, float cellSize = DefaultCellSize)
    {
        var groups = new Dictionary<(Material, int, int, int), (MeshData Mesh, Bounds Bounds)>();
        var order = new List<(Material, int, int, int)>();
        foreach (var r in renderers)
        {
            if (r.Mesh is not { VertexCount: > 0 } mesh || !r.IsActiveAndEnabled)
                continue;
            var wb = r.WorldBounds;
            var c = wb.Center;
            var key = (r.Material, r.GameObject.Layer, (int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize));
            if (!groups.TryGetValue(key, out var g))
            {
                g = (new MeshData(), wb);
                order.Add(key);
            }
            g.Mesh.Append(mesh, r.Transform.LocalToWorldMatrix);
            g.Bounds = g.Bounds.Encapsulate(wb);
            groups[key] = g;
        }
        var result = new List<StaticBatch>(order.Count);
        foreach (var key in order)
        {
            var g = groups[key];
            result.Add(new StaticBatch(key.Item1, g.Mesh, g.Bounds, key.Item2));
        }
        return result;
    }
}
