/*
 * Keeps a box's centre and size and turns them into one Jitter shape on request; the setters only
 * mark the shape dirty for a later rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pista.Engine.Physics;

/// <summary>A box: <see cref="Size"/> full edge lengths in metres, centred at <see cref="Center"/> (local space).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = Vector3.Max(value, new Vector3(1e-3f)); MarkShapeDirty(); }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> shapes)
    {
        Decompose(toBody, out var scale, out var rotation, out _);
        // Clamped again after scaling: an edge of 0.01 m at scale 0.01 would be 0.0001 m and
        // becomes 0.001 m.
        var size = Vector3.Max(_size * scale, new Vector3(1e-3f));
        shapes.Add(new ColliderShape(this, new BoxShape(size.X, size.Y, size.Z), Vector3.Transform(_center, toBody), rotation));
    }
}
