using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Engine.Physics;

/// <summary>What a collision hook is told about the other body. Valid only during the hook: it is reused.</summary>
public sealed class Collision
{
    internal const int MaxContacts = 4;
    private readonly ContactPoint[] _contacts = new ContactPoint[MaxContacts];

    /// <summary>The other collider.</summary>
    public Collider? Collider { get; internal set; }

    public GameObject? GameObject => Collider?.GameObject;
    public Transform? Transform => Collider?.Transform;

    /// <summary>The other object's tag ("Untagged" when there is none).</summary>
    public string Tag => Collider?.GameObject.Tag ?? "Untagged";

    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>
    /// The other body's velocity minus this one's at the first (deepest) contact point, in m/s, measured before the
    /// solver pushed them apart: its length is the impact speed. Zero on exit.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Contact points of this step (none on exit).</summary>
    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
            throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    internal void SetContact(int index, ContactPoint c) => _contacts[index] = c;
}
