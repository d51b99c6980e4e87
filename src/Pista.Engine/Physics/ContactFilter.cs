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

    // Shapes nearer a triangle's plane than this still go to the exact test, so rounding never hides a touch.
    private const float PlaneSlop = 0.01f;

    private readonly TriangleEdgeCollisionFilter _edges = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb)
            return true;
        var a = sa.Owner;
        var b = sb.Owner;
        if (a.IsTrigger && b.IsTrigger)
            return false;
        if (!world.LayersCollide(a.GameObject.Layer, b.GameObject.Layer))
            return false;
        // A chassis riding on its wheels has its box in many of the road's triangles' boxes, yet lies wholly above
        // their planes: two support points tell that for a fraction of what the exact test costs, with the same answer.
        return !(proxyA is TriangleShape ta && proxyB is RigidBodyShape sbShape and not TriangleShape && OffPlane(ta, sbShape) ||
                 proxyB is TriangleShape tb && proxyA is RigidBodyShape saShape and not TriangleShape && OffPlane(tb, saShape));
    }

    private static bool OffPlane(TriangleShape triangle, RigidBodyShape shape)
    {
        triangle.GetWorldVertices(out var a, out var b, out var c);
        var n = JVector.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-12f || shape.RigidBody is not { } body)
            return false;
        n *= 1f / len;
        ref readonly var q = ref body.Data.Orientation;
        var p = body.Data.Position;
        // The shape's lowest point along the normal above the plane, or its highest below it.
        JVector.ConjugatedTransform(-n, q, out var down);
        shape.SupportMap(down, out var low);
        if (JVector.Dot(JVector.Transform(low, q) + p - a, n) > PlaneSlop)
            return true;
        JVector.ConjugatedTransform(n, q, out var up);
        shape.SupportMap(up, out var high);
        return JVector.Dot(JVector.Transform(high, q) + p - a, n) < -PlaneSlop;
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
