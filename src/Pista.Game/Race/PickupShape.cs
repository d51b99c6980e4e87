using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Rendering;

namespace Pista.Game.Race;

/// <summary>
/// Gives a medal pickup the shape that goes with its colour, so that the kinds differ in shape and not only in hue:
/// whatever material the layout paints it with, the mesh at the same index follows.
/// </summary>
public sealed class PickupShape : Component
{
    public MeshRenderer? Renderer;
    public Material[] Materials = [];
    public MeshData[] Meshes = [];

    private Material? _shown;

    protected override void LateUpdate()
    {
        var material = Renderer?.Material;
        if (Renderer is null || ReferenceEquals(material, _shown))
            return;
        _shown = material;
        int i = Array.IndexOf(Materials, material);
        if (i >= 0 && i < Meshes.Length)
            Renderer.Mesh = Meshes[i];
    }
}
