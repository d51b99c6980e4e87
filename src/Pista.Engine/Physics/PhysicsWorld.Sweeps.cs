using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pista.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private JBody? _reachBody;
    private bool _reachMeetsSomething;

    /// <summary>
    /// Turns each body's continuous collision on for the coming step only where its sweep could meet something.
    /// </summary>
    /// <remarks>
    /// A swept body's broad-phase box grows by its whole step's motion in every direction, so a car over the road
    /// overlaps dozens more road triangles in the ordinary pass as well as in the sweep's own; both cost more than
    /// the rest of the library's step. Yet over open road the sweep finds nothing: every triangle in its reach lies
    /// clear of the car for the whole step (<see cref="ContactFilter.Clear"/>, the same test the sweep's candidates
    /// pass). So before the step each such body looks over a box at least as large as the sweep's own, and keeps
    /// continuous collision only when a candidate there is not clear of it: a wall or kerb it closes on, another
    /// body. When it finds none the sweep would have made no contact, and the step comes out the same.
    /// </remarks>
    private void ChooseSweeps(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.ContinuousCollision || rb.Body is not { } b)
                continue;
            bool sweep = b.MotionType != MotionType.Static && ReachMeetsSomething(b, dt);
            // Setting it refits the body's broad-phase boxes at once (grown for a sweep or tight without one).
            b.EnableCcd = sweep;
        }
    }

    /// <summary>Whether anything in the reach of <paramref name="b"/>'s motion over a step of
    /// <paramref name="dt"/> could be met by its sweep.</summary>
    private bool ReachMeetsSomething(JBody b, float dt)
    {
        ref var data = ref b.Data;
        float speed = data.Velocity.Length();
        float turn = data.AngularVelocity.Length();
        _reachBody = b;
        _reachMeetsSomething = false;
        var sink = new ReachSink(this);
        var shapes = b.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.CalculateBoundingBox(data.Orientation, data.Position, out var box);
            // As far as any point of the shape can move in the step: its speed, and its turning at its farthest
            // corner (the library's sweep box grows by no more than these on any axis).
            float extent = JVector.Max(JVector.Abs(box.Min - data.Position), JVector.Abs(box.Max - data.Position)).Length();
            float reach = speed * dt + extent * turn * dt + ReachSlop;
            var grow = new JVector(reach);
            var query = new JBoundingBox(box.Min - grow, box.Max + grow);
            DynamicTree.Query(ref sink, in query);
            if (_reachMeetsSomething)
                break;
        }
        _reachBody = null;
        return _reachMeetsSomething;
    }

    // Beyond the motion: the library's boxes carry a small margin of their own.
    private const float ReachSlop = 0.1f;

    private DynamicTree DynamicTree => _world.DynamicTree;

    private readonly struct ReachSink(PhysicsWorld world) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy proxy) => world.Reached(proxy);
    }

    private void Reached(IDynamicTreeProxy proxy)
    {
        if (_reachMeetsSomething || _reachBody is not { } b || proxy is not RigidBodyShape other || other.RigidBody == b)
            return;
        // A sweep makes no contact with a trigger: its overlap is found where the body is, in the ordinary pass.
        if (other is IColliderShape { Owner.IsTrigger: true })
            return;
        // The candidates the library's sweep would test: those the broad-phase filter lets through (a triangle
        // only when it is not clear of the body).
        var shapes = b.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (_filter.Filter(shapes[i], other))
            {
                _reachMeetsSomething = true;
                return;
            }
        }
    }
}
