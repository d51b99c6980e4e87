using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pista.Engine.Physics;

/// <summary>One triangle of a <see cref="MeshCollider"/>.</summary>
internal sealed class MeshTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>How much of a tyre's grip this triangle gives (1 = full; see <see cref="MeshCollider.SetTriangleGrip"/>).</summary>
    public float Grip { get; set; } = 1f;

    /// <summary>The rolling drag of this triangle's ground (0 = none; see <see cref="MeshCollider.SetTriangleDrag"/>).</summary>
    public float Drag { get; set; }

    // The plane in world space, kept with the pose of the body it was worked out for: a track's triangles are tested
    // against the cars' boxes many times a step and almost never move.
    private JVector _normal, _corner;
    private bool _flat;
    private JVector _planePosition;
    private JQuaternion _planeOrientation;
    private bool _planeKnown;

    /// <summary>The triangle's unit normal (its solid side's way) and its first corner, in world space; false for a
    /// triangle with no area.</summary>
    internal bool WorldPlane(out JVector normal, out JVector corner)
    {
        if (RigidBody is not { } body)
        {
            _planeKnown = false;
            return Plane(out normal, out corner);
        }
        if (!_planeKnown || body.Position != _planePosition || body.Orientation != _planeOrientation)
        {
            _flat = !Plane(out _normal, out _corner);
            _planePosition = body.Position;
            _planeOrientation = body.Orientation;
            _planeKnown = true;
        }
        normal = _normal;
        corner = _corner;
        return !_flat;
    }

    private bool Plane(out JVector normal, out JVector corner)
    {
        GetWorldVertices(out var a, out var b, out var c);
        corner = a;
        normal = JVector.Cross(b - a, c - a);
        float length = normal.Length();
        if (length < 1e-12f)
            return false;
        normal *= 1f / length;
        return true;
    }
}
