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

    private float _reach;
    private JVector _reachTranslation;
    private bool _reachKnown;

    /// <summary>How far the shape's farthest point lies from its body's centre of mass, metres (at most): the
    /// radius its turning sweeps, whatever the body's orientation. Worked out again when the centre of mass moves.</summary>
    internal float Reach
    {
        get
        {
            if (!_reachKnown || Translation != _reachTranslation)
            {
                CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
                _reach = JVector.Max(JVector.Abs(box.Min), JVector.Abs(box.Max)).Length();
                _reachTranslation = Translation;
                _reachKnown = true;
            }
            return _reach;
        }
    }
}
