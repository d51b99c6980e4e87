using System.Numerics;

namespace Pista.Engine.Physics;

/// <summary>Two colliders that touch or overlap, tracked from step to step. <see cref="A"/> has the lower id.</summary>
internal sealed class ContactPair
{
    /// <summary>This step's points, deepest first (see <see cref="Add"/>).</summary>
    public readonly ContactPoint[] Points = new ContactPoint[Collision.MaxContacts];

    /// <summary>B's velocity minus A's at each point of <see cref="Points"/>, before the solver ran.</summary>
    public readonly Vector3[] Velocities = new Vector3[Collision.MaxContacts];

    public long Key;
    public Collider A = null!;
    public Collider B = null!;
    public bool IsTrigger;

    /// <summary>Found by this step's narrow phase.</summary>
    public bool Seen;

    /// <summary>Reported as touching (an enter went out and no exit yet).</summary>
    public bool Inside;

    /// <summary>One side went away; the pair gets no more reports.</summary>
    public bool Dead;

    public bool Remove;

    /// <summary>Kept inside for a step without being seen, since it was still closing in (one step at most).</summary>
    public bool Held;
    public int Count;

    /// <summary>The fastest B-minus-A velocity of the pair's speculative contacts while it was still apart
    /// (<see cref="Approached"/>); <see cref="ApproachedNow"/> when one was seen this step.</summary>
    public Vector3 Approach;
    public bool Approached, ApproachedNow;

    /// <summary>This step's nearest speculative contact while apart: Jitter's ids of its two shapes, in the order the
    /// narrow phase gave them, the point between them (normal from A to B, penetration negative) and B's velocity
    /// less A's there, before the solver ran.</summary>
    public ulong NearShapeA, NearShapeB;
    public ContactPoint Near;
    public Vector3 NearVelocity;

    /// <summary>B's velocity minus A's at the first point, before the solver ran. Normals point from A to B.</summary>
    public Vector3 RelativeVelocity => Count > 0 ? Velocities[0] : Vector3.Zero;

    public void Reset(long key, Collider a, Collider b, bool trigger)
    {
        Key = key;
        A = a;
        B = b;
        IsTrigger = trigger;
        Seen = Inside = Dead = Remove = Approached = ApproachedNow = Held = false;
        NearShapeA = NearShapeB = 0;
        Count = 0;
    }

    /// <summary>
    /// Takes in one point of this step. The narrow phase meets a pair's points (one per mesh triangle, say) in the
    /// order Jitter walks its pair set, which changes from process to process; so they are kept in an order of their
    /// own, deepest first and then by position, and when there are more than there is room for the shallowest go.
    /// </summary>
    public void Add(in ContactPoint point, Vector3 velocity)
    {
        int at = Count;
        while (at > 0 && Precedes(point, Points[at - 1]))
            at--;
        if (at >= Points.Length)
            return;
        for (int i = Math.Min(Count, Points.Length - 1); i > at; i--)
        {
            Points[i] = Points[i - 1];
            Velocities[i] = Velocities[i - 1];
        }
        Points[at] = point;
        Velocities[at] = velocity;
        if (Count < Points.Length)
            Count++;
    }

    /// <summary>Deeper first, then by position and normal: an order that does not depend on the order of arrival.</summary>
    internal static bool Precedes(in ContactPoint a, in ContactPoint b)
    {
        if (a.Penetration != b.Penetration)
            return a.Penetration > b.Penetration;
        if (a.Point.X != b.Point.X)
            return a.Point.X < b.Point.X;
        if (a.Point.Y != b.Point.Y)
            return a.Point.Y < b.Point.Y;
        if (a.Point.Z != b.Point.Z)
            return a.Point.Z < b.Point.Z;
        if (a.Normal.X != b.Normal.X)
            return a.Normal.X < b.Normal.X;
        if (a.Normal.Y != b.Normal.Y)
            return a.Normal.Y < b.Normal.Y;
        return a.Normal.Z < b.Normal.Z;
    }
}
