/*
 * Records what the physics reports to one object, so that a test can read it after the engine has
 * run. The hooks only count and copy; the one that can act on the scene is trigger enter, which
 * switches the object off when asked to. Counts add up over the component's life and nothing
 * resets them, so each test needs a fresh recorder.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;

namespace Pista.Engine.Tests.Physics;

/// <summary>Counts the trigger and collision hooks its object receives, and keeps the first collision's data.</summary>
public sealed class ContactRecorder : Component
{
    public int TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit;
    public ContactPoint FirstContact;
    public float FirstImpactSpeed;
    public Vector3 FirstRelativeVelocity, LastStayRelativeVelocity;
    /// <summary>
    /// Shared by both kinds of contact: every trigger enter overwrites it, while a collision sets
    /// it only on the first enter.
    /// </summary>
    public string? OtherTag;

    /// <summary>Deactivates this object from inside its first trigger enter.</summary>
    public bool DeactivateOnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        TriggerEnter++;
        OtherTag = other.Tag;
        // Count and tag are stored first, so they hold even though the object goes inactive within
        // this call.
        if (DeactivateOnEnter)
            GameObject.SetActive(false);
    }

    protected internal override void OnTriggerStay(Collider other) => TriggerStay++;
    protected internal override void OnTriggerExit(Collider other) => TriggerExit++;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        // The count goes up on every enter, contacts or not. If the first one brings no contact
        // points, the first-hit fields keep their defaults, because later enters no longer see a
        // count of 0.
        if (CollisionEnter++ == 0 && collision.ContactCount > 0)
        {
            FirstContact = collision.GetContact(0);
            FirstImpactSpeed = collision.RelativeVelocity.Length();
            FirstRelativeVelocity = collision.RelativeVelocity;
            OtherTag = collision.Tag;
        }
    }

    protected internal override void OnCollisionStay(Collision collision)
    {
        CollisionStay++;
        LastStayRelativeVelocity = collision.RelativeVelocity;
    }
    protected internal override void OnCollisionExit(Collision collision) => CollisionExit++;
}
