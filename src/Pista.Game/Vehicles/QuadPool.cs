using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Rendering;

namespace Pista.Game.Vehicles;

/// <summary>
/// What the scene-wide tyre effects (<see cref="SkidMarks"/>, <see cref="SmokePuffs"/>) share: one pool a scene, on
/// an object of its own found or made on first use, drawn as a fixed ring of quads in one mesh that casts no shadow.
/// </summary>
internal static class QuadPool
{
    /// <summary>The scene's pool of kind <typeparamref name="T"/> on the object <paramref name="objectName"/>, made on
    /// first use.</summary>
    public static T Of<T>(Scene scene, string objectName) where T : Component, new()
    {
        var go = scene.Find(objectName);
        if (go?.GetComponent<T>() is { } existing)
            return existing;
        go ??= scene.CreateObject(objectName);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Gives <paramref name="owner"/> a renderer of <paramref name="quads"/> quads, all at the origin in
    /// <paramref name="color"/>, and returns their mesh. Each quad's corners run left, right, then left and right of the
    /// far edge, whose texture row is 1 − <paramref name="nearV"/>.
    /// </summary>
    public static MeshData Attach(GameObject owner, int quads, Vector3 normal, Vector4 color, float nearV, Material material)
    {
        var mesh = new MeshData();
        float farV = 1f - nearV;
        for (int i = 0; i < quads; i++)
        {
            int a = mesh.AddVertex(Vector3.Zero, normal, new Vector2(0f, nearV), color);
            mesh.AddVertex(Vector3.Zero, normal, new Vector2(1f, nearV), color);
            mesh.AddVertex(Vector3.Zero, normal, new Vector2(0f, farV), color);
            mesh.AddVertex(Vector3.Zero, normal, new Vector2(1f, farV), color);
            // Near left, far left, near right and near right, far left, far right: both face the same way.
            mesh.AddTriangle(a, a + 2, a + 1);
            mesh.AddTriangle(a + 1, a + 2, a + 3);
        }
        var renderer = owner.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.CastShadows = false;
        renderer.Material = material;
        return mesh;
    }
}
