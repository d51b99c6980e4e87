using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pista.Engine.Physics;

/// <summary>A solid primitive or hull of a collider, placed in its body's frame.</summary>
/// <remarks>Jitter keeps a body's position at its centre of mass, so <see cref="BodyOffset"/> (relative to the
/// body's transform origin) is shifted by the centre of mass whenever that changes.</remarks>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape inner, Vector3 bodyOffset, Quaternion rotation)
        : base(inner, (JVector)bodyOffset, JitterMath.ToMatrix(rotation))
    {
        Owner = owner;
        BodyOffset = bodyOffset;
    }

    public Collider Owner { get; }
    public Vector3 BodyOffset { get; }
}
