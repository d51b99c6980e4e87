/*
 * Keeps a sphere's local centre and radius, marks the shape dirty whenever either is set, and
 * builds one Jitter sphere from them in body space.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pista.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> metres at <see cref="Center"/> (local space); scaled by the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(1e-3f, value); MarkShapeDirty(); }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> shapes)
    {
        Decompose(toBody, out var scale, out var rotation, out _);
        float r = _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        // The radius is floored again because a small scale can undo the setter's minimum: 0.001
        // at scale 0.1 would give 0.0001.
        shapes.Add(new ColliderShape(this, new SphereShape(MathF.Max(1e-3f, r)), Vector3.Transform(_center, toBody), rotation));
    }
}
