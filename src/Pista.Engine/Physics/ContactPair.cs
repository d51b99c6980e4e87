using System.Numerics;

namespace Pista.Engine.Physics;

/// <summary>Two colliders that touch or overlap, tracked from step to step. <see cref="A"/> has the lower id.</summary>
internal sealed class ContactPair
{
    public readonly ContactPoint[] Points = new ContactPoint[Collision.MaxContacts];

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
    public int Count;

    /// <summary>B's velocity minus A's at the first point, before the solver ran. Normals point from A to B.</summary>
    public Vector3 RelativeVelocity;

    public void Reset(long key, Collider a, Collider b, bool trigger)
    {
        Key = key;
        A = a;
        B = b;
        IsTrigger = trigger;
        Seen = Inside = Dead = Remove = false;
        Count = 0;
        RelativeVelocity = Vector3.Zero;
    }
}
