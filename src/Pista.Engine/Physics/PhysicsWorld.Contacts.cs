using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Pista.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pista.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Room made up front for a race's worth of pairs in touch at once (wheels' bodies, walls, triggers, a row of
    // medals, a pile-up at a wall), so a new contact in the middle of a race takes a pooled pair instead of growing a table.
    private const int PairsAhead = 256;

    private readonly Dictionary<long, ContactPair> _pairs = new(PairsAhead);
    private readonly List<ContactPair> _pairList = new(PairsAhead);
    private readonly Stack<ContactPair> _pairPool = new(Enumerable.Range(0, PairsAhead).Select(_ => new ContactPair()));
    private readonly List<PairEvent> _events = new(PairsAhead);
    private readonly Collision _collision = new();
    // A static comparison made once: sorting with an IComparer would wrap its Compare in a new delegate on every step.
    private static readonly Comparison<PairEvent> EventOrder = PairEventOrder.Compare;

    internal void RecordTrigger(Collider a, Collider b) => GetPair(a, b, true);

    internal void RecordContact(Collider a, Collider b, RigidBodyShape shapeA, RigidBodyShape shapeB,
        Vector3 pointA, Vector3 pointB, Vector3 normal, float penetration)
    {
        var pair = GetPair(a, b, false);
        if (pair is null)
            return;
        // Keep the pair's A/B order: normals point from A to B.
        bool swapped = a.Id > b.Id;
        if (swapped)
            normal = -normal;
        var mid = (pointA + pointB) * 0.5f;
        var va = PointVelocity(swapped ? shapeB.RigidBody : shapeA.RigidBody, mid);
        var vb = PointVelocity(swapped ? shapeA.RigidBody : shapeB.RigidBody, mid);
        var relative = vb - va;
        // A pair that comes into touch reports the speed it came in at, though the solver may have stopped it short.
        if (!pair.Inside && pair.Approached && Vector3.Dot(pair.Approach, normal) < Vector3.Dot(relative, normal))
            relative = pair.Approach;
        pair.Add(new ContactPoint { Point = mid, Normal = normal, Penetration = penetration }, relative);
    }

    /// <summary>
    /// A speculative contact of two shapes still apart: the solver already pushes them as if touching, so a fast body
    /// (a car into a wall) is stopped a step or two before they touch. The fastest approach is kept for the touch, and
    /// the nearest contact of the step for telling afterwards whether the solver pushed on it (see
    /// <see cref="TakeSpeculativePushes"/>).
    /// </summary>
    internal void RecordApproach(Collider a, Collider b, RigidBodyShape shapeA, RigidBodyShape shapeB,
        Vector3 pointA, Vector3 pointB, Vector3 normal, float penetration)
    {
        if (a == b)
            return;
        var pair = PairOf(a, b, false);
        bool swapped = a.Id > b.Id;
        if (swapped)
            normal = -normal;
        var mid = (pointA + pointB) * 0.5f;
        var relative = PointVelocity(swapped ? shapeA.RigidBody : shapeB.RigidBody, mid) -
                       PointVelocity(swapped ? shapeB.RigidBody : shapeA.RigidBody, mid);
        // The nearest, and among as near ones the same whichever order the narrow phase meets them in.
        var near = new ContactPoint { Point = mid, Normal = normal, Penetration = penetration };
        if (!pair.ApproachedNow || ContactPair.Precedes(near, pair.Near))
        {
            pair.NearShapeA = shapeA.ShapeId;
            pair.NearShapeB = shapeB.ShapeId;
            pair.Near = near;
            pair.NearVelocity = relative;
        }
        pair.ApproachedNow = true;
        if (pair.Inside)
            return;
        if (!pair.Approached || Vector3.Dot(relative, normal) < Vector3.Dot(pair.Approach, normal))
            pair.Approach = relative;
        pair.Approached = true;
    }

    // How far apart (m) a pair in touch may be for a step, still closing, without being told it parted.
    private const float HoldGap = 0.1f;

    // A speculative contact's push below this (N·s) is rounding, not a hit.
    private const float PushImpulse = 1e-3f;

    /// <summary>
    /// Counts as touching the pairs still apart whose speculative contact the solver pushed on in this step. At speed
    /// the push can hand a hit body all its momentum while the two stay a few centimetres apart, and they part
    /// again without ever touching: a car at 146 mph into the back of a parked one. Such a hit is reported
    /// like any touch, with the speed it came in at; and a pair in touch that the solver keeps pushing a little apart
    /// stays in touch.
    /// </summary>
    private void TakeSpeculativePushes()
    {
        for (int i = 0; i < _pairList.Count; i++)
        {
            var p = _pairList[i];
            if (p.Seen || !p.ApproachedNow || p.IsTrigger || !Pushed(p.NearShapeA, p.NearShapeB))
                continue;
            p.Seen = true;
            p.Count = 0;
            // Coming in, the speed it hit at; held apart while in touch, the speed now, as a touching stay reports.
            p.Add(p.Near, p.Inside ? p.NearVelocity : p.Approach);
        }
    }

    private bool Pushed(ulong shapeA, ulong shapeB)
    {
        if (!_world.GetArbiter(shapeA, shapeB, out var arbiter) && !_world.GetArbiter(shapeB, shapeA, out arbiter))
            return false;
        ref var cd = ref arbiter.Handle.Data;
        // Slots solved this step, whether or not they held on to the end of it.
        uint used = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
        return ((used & ContactData.MaskContact0) != 0 && cd.Contact0.Impulse > PushImpulse) ||
               ((used & ContactData.MaskContact1) != 0 && cd.Contact1.Impulse > PushImpulse) ||
               ((used & ContactData.MaskContact2) != 0 && cd.Contact2.Impulse > PushImpulse) ||
               ((used & ContactData.MaskContact3) != 0 && cd.Contact3.Impulse > PushImpulse);
    }

    private ContactPair? GetPair(Collider a, Collider b, bool trigger)
    {
        if (a == b)
            return null;
        var pair = PairOf(a, b, trigger);
        if (!pair.Seen)
        {
            pair.Seen = true;
            pair.Count = 0;
        }
        return pair;
    }

    private ContactPair PairOf(Collider a, Collider b, bool trigger)
    {
        if (a.Id > b.Id)
            (a, b) = (b, a);
        long key = ((long)a.Id << 32) | (uint)b.Id;
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
            pair.Reset(key, a, b, trigger);
            _pairs.Add(key, pair);
            _pairList.Add(pair);
        }
        return pair;
    }

    private static Vector3 PointVelocity(JBody body, Vector3 point) =>
        body.MotionType == MotionType.Static
            ? Vector3.Zero
            : (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, point - (Vector3)body.Position);

    private void BeginContactStep()
    {
        for (int i = 0; i < _pairList.Count; i++)
            _pairList[i].Seen = _pairList[i].ApproachedNow = false;
    }

    /// <summary>Turns this step's pairs into enter, stay and exit reports and delivers them.</summary>
    private void DispatchContacts()
    {
        _events.Clear();
        for (int i = 0; i < _pairList.Count; i++)
        {
            var p = _pairList[i];
            if (p.Seen)
            {
                p.Held = false;
                _events.Add(new PairEvent(p, p.Inside ? ContactPhase.Stay : ContactPhase.Enter));
                p.Inside = true;
                p.Approached = false;
            }
            else if (p.Inside)
            {
                // Sleeping bodies are not tested any more: a pair at rest stays inside, without stay reports.
                if (Resting(p.A) && Resting(p.B))
                    continue;
                // Nor does a pair that nothing held apart in this step while it still closes in, a hair apart: it
                // touches again in the next, and an exit and a second enter in between would count one hit twice.
                if (!p.Held && StillClosing(p))
                {
                    p.Held = true;
                    continue;
                }
                _events.Add(new PairEvent(p, ContactPhase.Exit));
                p.Inside = false;
                p.Remove = true;
            }
            else if (!p.ApproachedNow)
                p.Remove = true; // kept while it still approaches: the touch may come next step
        }
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_events).Sort(EventOrder);
        var engine = Engine;
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var p = e.Pair;
            if (p.IsTrigger)
            {
                if (Deliverable(p, p.A))
                    DeliverTrigger(engine, p.A, p.B, e.Phase);
                if (Deliverable(p, p.B))
                    DeliverTrigger(engine, p.B, p.A, e.Phase);
            }
            else
            {
                if (Deliverable(p, p.A))
                    DeliverCollision(engine, p, true, e.Phase);
                if (Deliverable(p, p.B))
                    DeliverCollision(engine, p, false, e.Phase);
            }
        }
        _events.Clear();
        for (int i = _pairList.Count - 1; i >= 0; i--)
        {
            var p = _pairList[i];
            if (!p.Remove && !p.Dead)
                continue;
            if (_pairs.TryGetValue(p.Key, out var current) && current == p)
                _pairs.Remove(p.Key);
            _pairList[i] = _pairList[^1];
            _pairList.RemoveAt(_pairList.Count - 1);
            p.A = p.B = null!;
            _pairPool.Push(p);
        }
    }

    /// <summary>Whether a pair last seen within <see cref="HoldGap"/> of touching still closes in at its deepest point.</summary>
    private static bool StillClosing(ContactPair p)
    {
        if (p.Count == 0 || p.Points[0].Penetration <= -HoldGap || p.A.HostBody is not { } a || p.B.HostBody is not { } b)
            return false;
        var at = p.Points[0].Point;
        return Vector3.Dot(PointVelocity(b, at) - PointVelocity(a, at), p.Points[0].Normal) < 0f;
    }

    private static bool Resting(Collider c) => c.HostBody is not { } b || b.MotionType == MotionType.Static || !b.IsActive;

    private static bool Deliverable(ContactPair p, Collider side) => !p.Dead && p.A.IsAlive && p.B.IsAlive && !side.GameObject.DestroyQueued;

    private static void DeliverTrigger(GameEngine engine, Collider self, Collider other, ContactPhase phase)
    {
        engine.DispatchTrigger(self.GameObject, phase, other);
        var rbObject = self.AttachedRigidbody?.GameObject;
        if (rbObject is not null && rbObject != self.GameObject && self.IsAlive && other.IsAlive && !rbObject.DestroyQueued)
            engine.DispatchTrigger(rbObject, phase, other);
    }

    private void DeliverCollision(GameEngine engine, ContactPair p, bool sideA, ContactPhase phase)
    {
        var self = sideA ? p.A : p.B;
        var other = sideA ? p.B : p.A;
        FillCollision(p, sideA, phase);
        engine.DispatchCollision(self.GameObject, phase, _collision);
        var rbObject = self.AttachedRigidbody?.GameObject;
        if (rbObject is not null && rbObject != self.GameObject && !p.Dead && self.IsAlive && other.IsAlive && !rbObject.DestroyQueued)
        {
            FillCollision(p, sideA, phase);
            engine.DispatchCollision(rbObject, phase, _collision);
        }
    }

    private void FillCollision(ContactPair p, bool sideA, ContactPhase phase)
    {
        var c = _collision;
        c.Collider = sideA ? p.B : p.A;
        bool exit = phase == ContactPhase.Exit;
        c.RelativeVelocity = exit ? Vector3.Zero : sideA ? p.RelativeVelocity : -p.RelativeVelocity;
        c.ContactCount = exit ? 0 : p.Count;
        for (int i = 0; i < c.ContactCount; i++)
        {
            var cp = p.Points[i];
            // Stored normals point from A to B; each side is told the way it is pushed.
            if (sideA)
                cp.Normal = -cp.Normal;
            c.SetContact(i, cp);
        }
    }

    /// <summary>A collider going away ends its pairs without more reports.</summary>
    private void ForgetPairs(Collider c)
    {
        for (int i = 0; i < _pairList.Count; i++)
        {
            var p = _pairList[i];
            if (p.A != c && p.B != c)
                continue;
            p.Dead = true;
            // Free the key at once, so the collider coming back starts a fresh pair.
            if (_pairs.TryGetValue(p.Key, out var current) && current == p)
                _pairs.Remove(p.Key);
        }
    }

    private readonly record struct PairEvent(ContactPair Pair, ContactPhase Phase);

    /// <summary>Triggers before collisions; then by pair key, i.e. by the order the colliders were enabled.</summary>
    private static class PairEventOrder
    {
        public static int Compare(PairEvent x, PairEvent y)
        {
            if (x.Pair.IsTrigger != y.Pair.IsTrigger)
                return x.Pair.IsTrigger ? -1 : 1;
            return x.Pair.Key.CompareTo(y.Pair.Key);
        }
    }
}
