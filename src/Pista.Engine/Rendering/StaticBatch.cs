namespace Pista.Engine.Rendering;

/// <summary>Static geometry of one material in one region of the world, merged into one mesh in world space.</summary>
public sealed class StaticBatch(Material material, MeshData mesh, Bounds bounds, int layer)
{
    public Material Material { get; } = material;
    public MeshData Mesh { get; } = mesh;
    public Bounds Bounds { get; } = bounds;
    public int Layer { get; } = layer;
}
