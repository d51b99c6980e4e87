using Jitter2.Collision.Shapes;

namespace Pista.Engine.Physics;

/// <summary>One triangle of a <see cref="MeshCollider"/>.</summary>
internal sealed class MeshTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>How much of a tyre's grip this triangle gives (1 = full; see <see cref="MeshCollider.SetTriangleGrip"/>).</summary>
    public float Grip { get; set; } = 1f;

    /// <summary>The rolling drag of this triangle's ground (0 = none; see <see cref="MeshCollider.SetTriangleDrag"/>).</summary>
    public float Drag { get; set; }
}
