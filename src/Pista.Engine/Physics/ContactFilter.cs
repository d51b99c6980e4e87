using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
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
        // Jitter drops a pair with no awake or no dynamic body right after this filter; deciding that first spares
        // the work below for the many pairs of static triggers lying on the static track.
        if (proxyA is RigidBodyShape { RigidBody: { } bodyA } && proxyB is RigidBodyShape { RigidBody: { } bodyB } &&
            (!(bodyA.IsActive || bodyB.IsActive) || (bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic)))
            return false;
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb)
            return true;
        var a = sa.Owner;
        var b = sb.Owner;
        if (a.IsTrigger && b.IsTrigger)
            return false;
        if (!world.LayersCollide(a.GameObject.Layer, b.GameObject.Layer))
            return false;
        if (a.IsTrigger || b.IsTrigger)
            return true;
        if (proxyA is MeshTriangleShape ta && proxyB is RigidBodyShape sb2)
            return !Clear(ta, sb2, world.StepDt);
        if (proxyB is MeshTriangleShape tb && proxyA is RigidBodyShape sa2)
            return !Clear(tb, sa2, world.StepDt);
        return true;
    }

    // Room kept between a body and a triangle's plane beyond what its motion can close in one step: Jitter's
    // speculative contacts start a little apart, and the solver's pushes change the velocity within the step.
    private const float ClearSlop = 0.1f;

    /// <summary>
    /// Whether a moving shape stays on the open side of a track triangle's plane for the whole coming step, so the
    /// pair cannot touch and its exact test can be skipped: the shape's point nearest the plane against the room its
    /// speed towards the plane (twice over: forces act within the step) and its turning can close.
    /// </summary>
    /// <remarks>The box of a car over the road overlaps the boxes of a few dozen road triangles under it every step;
    /// the exact test of each was a good part of the step. A shape behind a triangle
    /// is always tested: the triangle is one-sided and that is left to the narrow phase.</remarks>
    internal static bool Clear(MeshTriangleShape triangle, RigidBodyShape shape, float dt)
    {
        if (shape.RigidBody is not { MotionType: MotionType.Dynamic } body)
            return false;
        if (!triangle.WorldPlane(out var n, out var a))
            return false;
        // The shape's point deepest towards the plane, at the body's pose now.
        var q = body.Orientation;
        shape.SupportMap(JVector.ConjugatedTransform(-n, q), out var deepest);
        float gap = JVector.Dot(n, body.Position + JVector.Transform(deepest, q) - a);
        if (gap <= ClearSlop)
            return false;
        var box = shape.WorldBoundingBox;
        var half = (box.Max - box.Min) * 0.5f;
        float closing = MathF.Max(0f, -JVector.Dot(n, body.Velocity));
        float turning = body.AngularVelocity.Length() * half.Length();
        return gap > ClearSlop + (2f * closing + turning) * dt;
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
        else
            world.RecordApproach(a, b, shapeA, shapeB, pointA, pointB, normal, penetration);
        return true;
    }
}
