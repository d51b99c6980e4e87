using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pista.Engine.Physics;

/// <summary>
/// Layers, triggers and contact recording between Jitter's broad and narrow phases. Solid pairs go through Jitter's
/// triangle edge filter, which smooths contacts on mesh seams and keeps triangles one-sided.
/// </summary>
/// <remarks>The world steps single-threaded, so recording into plain collections is safe.</remarks>
internal sealed class ContactFilter(PhysicsWorld world) : INarrowPhaseFilter, IBroadPhaseFilter
{
    // Speculative contacts a little apart are not touching yet. A body with continuous collision (a car) comes to
    // rest against a wall a few millimetres short of it, and that still counts as touching.
    private const float TouchSlop = 0.01f;

    private readonly TriangleEdgeCollisionFilter _edges = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb)
            return true;
        var a = sa.Owner;
        var b = sb.Owner;
        if (a.IsTrigger && b.IsTrigger)
            return false;
        return world.LayersCollide(a.GameObject.Layer, b.GameObject.Layer);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var a = (shapeA as IColliderShape)?.Owner;
        var b = (shapeB as IColliderShape)?.Owner;
        if (a is null || b is null)
            return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        if (!world.LayersCollide(a.GameObject.Layer, b.GameObject.Layer))
            return false;
        if (a.IsTrigger || b.IsTrigger)
        {
            if (penetration > 0f && !(a.IsTrigger && b.IsTrigger))
                world.RecordTrigger(a, b);
            return false;
        }
        if (!_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
            return false;
        if (penetration > -TouchSlop)
            world.RecordContact(a, b, shapeA, shapeB, pointA, pointB, normal, penetration);
        return true;
    }
}
