using System.Numerics;
using Jitter2.Collision.Shapes;
using Pista.Engine.Core;

namespace Pista.Engine.Physics;

/// <summary>A shape that takes part in physics. A trigger reports overlaps and never pushes a body.</summary>
/// <remarks>
/// <para>A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its object or an ancestor and moves
/// with it; without one it is static, placed where its transform is (moving such a transform moves the static
/// shape at the next step). The transform's scale is baked into the shape when it is built.</para>
/// <para>Reports (<c>OnTriggerEnter/Stay/Exit</c>, <c>OnCollisionEnter/Stay/Exit</c>) reach the components of the
/// collider's object and, when different, of its rigidbody's object. <see cref="GameObject.Layer"/> decides what
/// it touches (<see cref="PhysicsWorld.SetLayerCollision"/>).</para>
/// </remarks>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private float _friction = 0.5f;
    private float _bounciness;

    /// <summary>Reports overlaps (trigger hooks) instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; MarkShapeDirty(); } }
    }

    /// <summary>Coulomb friction, 0 or more. A body uses the highest of its colliders', and a touching pair behaves
    /// about like the higher of its two: make both sides slippery to let a car slide along a barrier.</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); MarkShapeDirty(); }
    }

    /// <summary>Restitution 0..1; a body uses the highest of its colliders'.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); MarkShapeDirty(); }
    }

    /// <summary>The rigidbody this collider moves with, or null when static.</summary>
    /// <remarks>Reading it brings pending attachments up to date, so a <c>Start</c> already sees the body.</remarks>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            World?.RefreshAttachments();
            return _attachedRigidbody;
        }
        internal set => _attachedRigidbody = value;
    }

    private Rigidbody? _attachedRigidbody;

    internal PhysicsWorld? World { get; set; }
    internal int Id { get; set; }
    internal Jitter2.Dynamics.RigidBody? StaticBody { get; set; }
    internal Jitter2.Dynamics.RigidBody? HostBody { get; set; }
    internal List<RigidBodyShape> Shapes { get; } = new();
    internal bool ShapeDirty { get; set; } = true;
    internal int PoseVersion { get; set; } = -1;

    /// <summary>Live in the world: enabled, on an active object that is not queued for destruction.</summary>
    internal bool IsAlive => Live && !IsDestroyed && !GameObject.DestroyQueued;

    /// <summary>False for colliders that are queries rather than shapes (a wheel).</summary>
    internal virtual bool HasShape => true;

    /// <summary>Adds this collider's shapes to <paramref name="shapes"/>; <paramref name="toBody"/> maps collider space to
    /// the host body's frame (its transform origin, scale included).</summary>
    internal abstract void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> shapes);

    protected internal override void OnEnable() => PhysicsWorld.Of(Scene).AddCollider(this);

    protected internal override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>Rebuilds the shape at the next physics step (after a size or flag change).</summary>
    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        World?.MarkAttachmentsDirty();
    }

    internal static void Decompose(in Matrix4x4 m, out Vector3 scale, out Quaternion rotation, out Vector3 translation)
    {
        if (!Matrix4x4.Decompose(m, out scale, out rotation, out translation))
        {
            scale = new Vector3(m.M11, m.M22, m.M33);
            rotation = Quaternion.Identity;
            translation = m.Translation;
        }
        scale = Vector3.Abs(scale);
    }
}
