using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Pista.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pista.Engine.Physics;

/// <summary>
/// Makes its object a simulated body: the colliders on it and its children give it shape, mass and centre of mass
/// its inertia. Units: kg, m, s, rad; directions in world space unless named relative.
/// </summary>
/// <remarks>
/// <para>Pose and drawing. After every fixed step the body writes its pose to its transform, so fixed-step, update
/// and late-update code reads where the body is. The physics world's late update then moves the transform to a pose
/// interpolated between the last two steps (<see cref="RenderPosition"/>, <see cref="RenderRotation"/>) for the
/// frame to draw; the body keeps its true pose and puts it back on its transform in its own <c>FixedUpdate</c>
/// (and in any wheel or pose query), before the next step. Add the rigidbody before the components that read the
/// transform in <c>FixedUpdate</c>; code that follows a car on screen (a camera) reads the render pose.</para>
/// <para>Writing the transform (position, rotation or both) teleports the body there at once and keeps its
/// velocity; parts not written keep the physics value.</para>
/// <para>Forces added with <see cref="AddForce(Vector3, ForceMode)"/> and its relatives act in the next fixed step
/// (in the same step when added from <c>FixedUpdate</c>), spread over its substeps.</para>
/// </remarks>
public sealed partial class Rigidbody : Component
{
    private static readonly TimeSpan SleepDelay = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan NoSleep = TimeSpan.FromDays(3650);

    private float _mass = 1f;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _kinematic;
    private bool _useGravity = true;
    private bool _canSleep = true;
    private bool _continuous;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal JBody? Body { get; private set; }
    internal PhysicsWorld? World { get; private set; }
    internal List<Collider> Colliders { get; } = new();
    internal List<WheelCollider> Wheels { get; } = new();
    internal bool MassDirty { get; set; } = true;

    /// <summary>Interpolate the drawn pose between physics steps (on by default).</summary>
    public bool Interpolate { get; set; } = true;

    /// <summary>Kilograms, more than 0.</summary>
    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(1e-4f, value); MassDirty = true; }
    }

    /// <summary>Centre of mass in the object's local space (metres). Computed from the colliders until set;
    /// settable at run time.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set { _centerOfMass = value; _centerOfMassSet = true; MassDirty = true; }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        MassDirty = true;
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Body is { } b ? b.Position : Transform.TransformPoint(_centerOfMass);

    /// <summary>Linear damping in 1/s: each step the velocity is divided by (1 + Drag·dt).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    /// <summary>Angular damping in 1/s, as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    /// <summary>Moved only by its transform or <see cref="MovePosition"/>; pushes dynamic bodies, is not pushed.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value)
                return;
            _kinematic = value;
            if (Body is { } b)
                b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } b)
                b.AffectedByGravity = value;
        }
    }

    /// <summary>Whether the body may fall asleep when it comes to rest (a sleeping body costs nothing).</summary>
    public bool CanSleep
    {
        get => _canSleep;
        set
        {
            _canSleep = value;
            if (Body is { } b)
                b.DeactivationTime = value ? SleepDelay : NoSleep;
        }
    }

    /// <summary>Whether the body's contacts are found along its motion through each step, not only where it ends
    /// up: a fast body then cannot pass through a thin wall in one step. Costs extra collision work, paid only in
    /// steps where something lies within the body's reach; off by default.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body is { } b)
                b.EnableCcd = value;
        }
    }

    /// <summary>Velocity of the centre of mass, m/s.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? (Vector3)b.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Body is { MotionType: not MotionType.Static } b)
            {
                if (value != (Vector3)b.Velocity && DeferBounds(b))
                    b.Data.Velocity = value;
                else
                    b.Velocity = value;
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in rad/s about world axes (a positive y component turns the nose to the right).</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? (Vector3)b.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { MotionType: not MotionType.Static } b)
            {
                if (value != (Vector3)b.AngularVelocity && DeferBounds(b))
                    b.Data.AngularVelocity = value;
                else
                    b.AngularVelocity = value;
                b.SetActivationState(true);
            }
        }
    }

    // A continuous-collision body's broad-phase bounds stretch along its velocity, and the library's setters refit
    // them on each change. Game code may set a velocity several times before a step (steering help, speed cap,
    // wall scrape), so a change here only marks the bounds, refitted once when the next step begins.
    private bool _boundsStale;

    private bool DeferBounds(JBody b)
    {
        if (!b.EnableCcd || b.AllowedMotion != MotionAxes.All)
            return false;
        _boundsStale = true;
        return true;
    }

    /// <summary>Refits the broad-phase bounds of a body whose velocity was set since the last step.</summary>
    internal void RefreshStaleBounds(Jitter2.Collision.DynamicTree tree, float dt)
    {
        if (!_boundsStale || Body is not { } b)
            return;
        _boundsStale = false;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var shapes = Colliders[i].Shapes;
            for (int j = 0; j < shapes.Count; j++)
            {
                if (shapes[j].RigidBody == b)
                    tree.Update(shapes[j], dt);
            }
        }
    }

    public bool IsSleeping => Body is { IsActive: false };

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Velocity of the body at a world point, m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is not { } b)
            return _velocity;
        return (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, worldPoint - (Vector3)b.Position);
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Scene).AddBody(this);

    protected internal override void OnDisable() => World?.RemoveBody(this);

    protected internal override void FixedUpdate() => EnsurePhysicsPose();

    internal void CreateBody(PhysicsWorld world)
    {
        World = world;
        var b = world.CreateBody();
        b.Tag = this;
        b.Damping = (0f, 0f);
        b.MotionType = _kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.DeactivationTime = _canSleep ? SleepDelay : NoSleep;
        b.EnableCcd = _continuous;
        Body = b;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        _currPos = _prevPos = pos;
        _currRot = _prevRot = rot;
        b.Orientation = JitterMath.ToJ(rot);
        b.Position = pos + Vector3.Transform(_centerOfMass, rot);
        if (!_kinematic)
        {
            b.Velocity = _velocity;
            b.AngularVelocity = _angularVelocity;
        }
        MarkWritten();
        MassDirty = true;
    }

    internal void DestroyBody()
    {
        if (Body is { } b)
        {
            _velocity = b.Velocity;
            _angularVelocity = b.AngularVelocity;
            World?.Jitter.Remove(b);
        }
        Body = null;
        World = null;
        ClearPending();
    }

    /// <summary>Recomputes mass, inertia and centre of mass from the solid shapes, and re-centres them on it.</summary>
    internal void UpdateMassProperties()
    {
        MassDirty = false;
        if (Body is not { } b)
            return;
        // First pass with shapes placed relative to the transform origin: gives the colliders' own centre of mass.
        float total = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger)
                continue;
            foreach (var s in c.Shapes)
            {
                if (s is not ColliderShape cs)
                    continue;
                cs.Translation = cs.BodyOffset;
                cs.CalculateMassInertia(out _, out var com, out float m);
                total += m;
                weighted += (Vector3)com * m;
            }
        }
        if (!_centerOfMassSet)
            _centerOfMass = total > 0f ? weighted / total : Vector3.Zero;
        var com0 = _centerOfMass;
        var inertia = JSymmetricMatrix.Zero;
        foreach (var c in Colliders)
        {
            foreach (var s in c.Shapes)
            {
                if (s is not ColliderShape cs)
                    continue;
                cs.Translation = cs.BodyOffset - com0;
                if (c.IsTrigger)
                    continue;
                cs.CalculateMassInertia(out var inertiaPart, out _, out _);
                inertia = JSymmetricMatrix.Add(inertia, inertiaPart);
            }
        }
        if (total > 0f && inertia.Determinant() > 1e-12f)
            inertia = JSymmetricMatrix.Multiply(inertia, _mass / total);
        else
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, _mass * 0.1f);
        b.SetMassInertia(inertia, _mass);
        float friction = 0f, bounce = 0f;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger || !c.HasShape)
                continue;
            friction = MathF.Max(friction, c.Friction);
            bounce = MathF.Max(bounce, c.Bounciness);
        }
        b.Friction = Colliders.Count > 0 ? friction : 0.5f;
        b.Restitution = bounce;
        // Keep the transform origin where it is; the body's own position is its centre of mass.
        b.Position = _currPos + Vector3.Transform(com0, _currRot);
    }
}
