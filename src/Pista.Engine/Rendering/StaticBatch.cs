using Pista.Engine.Geometry;

namespace Pista.Engine.Rendering;

/// <summary>Static geometry of one material in one region of the world, merged into one mesh in world space.</summary>
public sealed class StaticBatch(Material material, MeshData mesh, Bounds bounds, int layer, bool castShadows = true)
{
    public Material Material { get; } = material;
    public MeshData Mesh { get; } = mesh;
    public Bounds Bounds { get; } = bounds;
    public int Layer { get; } = layer;

    /// <summary>Whether its renderers block the sun (<see cref="MeshRenderer.CastShadows"/>); those that do not are kept apart.</summary>
    public bool CastShadows { get; } = castShadows;
}
