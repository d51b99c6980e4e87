using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Rendering;

namespace Pista.Game.Vehicles;

/// <summary>
/// What the scene-wide tyre effects (<see cref="SkidMarks"/>, <see cref="SmokePuffs"/>) share: one pool a scene, on
/// an object of its own found or made on first use, drawn as a fixed ring of quads in one mesh that casts no shadow,
/// whose slots are taken in turn and, once all are taken, the oldest again.
/// </summary>
public abstract class QuadPool : Component
{
    private readonly int _quads;
    private readonly Vector3 _normal;
    private readonly Vector4 _color;
    private readonly float _nearV;
    private int _next;

    /// <param name="quads">The ring's size.</param>
    /// <param name="normal">Every corner's normal until the pool writes its own.</param>
    /// <param name="color">Every corner's colour at first; its alpha is usually 0, so nothing shows before use.</param>
    /// <param name="nearV">The texture row of a quad's near edge (its first two corners); the far edge's is 1 − this.</param>
    private protected QuadPool(int quads, Vector3 normal, Vector4 color, float nearV)
    {
        _quads = quads;
        _normal = normal;
        _color = color;
        _nearV = nearV;
    }

    /// <summary>The pool's quads, four corners each: left and right of the near edge, then of the far edge.</summary>
    public MeshData Mesh { get; private set; } = null!;

    /// <summary>The material the quads are drawn with, asked for once when the pool wakes.</summary>
    private protected abstract Material CreateMaterial();

    /// <summary>The slot to write next; the ring moves on by one.</summary>
    private protected int TakeSlot()
    {
        int slot = _next;
        _next = (_next + 1) % _quads;
        return slot;
    }

    protected override void Awake() => Mesh = Attach(GameObject, _quads, _normal, _color, _nearV, CreateMaterial());

    /// <summary>The scene's pool of kind <typeparamref name="T"/> on the object <paramref name="objectName"/>, made on
    /// first use.</summary>
    private protected static T Of<T>(Scene scene, string objectName) where T : QuadPool, new()
    {
        var go = scene.Find(objectName);
        if (go?.GetComponent<T>() is { } existing)
            return existing;
        go ??= scene.CreateObject(objectName);
        return go.AddComponent<T>();
    }

    private static MeshData Attach(GameObject owner, int quads, Vector3 normal, Vector4 color, float nearV, Material material)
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
