using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Pista.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pista.Engine.Physics;

/// <summary>
/// The physics of one scene, on Jitter2: bodies, colliders, wheels, contact reports and queries. Created on first
/// use with <see cref="Of"/> and stepped by the engine's fixed step, single-threaded and with contacts solved in an
/// order of their own, so two runs with the same inputs give the same poses, in one process or in two.
/// </summary>
/// <remarks>
/// <para>One fixed step: the bodies take over transforms written since the last step; the wheels cast for the
/// ground; Jitter steps (before each substep the pending forces and the wheels' suspension and tyre impulses are
/// applied); every body writes its pose to its transform; then trigger reports and then collision reports go out,
/// pair by pair in the order the colliders were first enabled, each pair to the earlier collider's object first.</para>
/// <para>The world frame is the game's (left-handed, y up); positions and rotations go to Jitter unchanged, since
/// rigid-body physics is the same in a mirrored frame.</para>
/// </remarks>
public sealed partial class PhysicsWorld : ISceneSystem
{
    /// <summary>A layer mask that selects every layer.</summary>
    public const int AllLayers = -1;

    private readonly World _world;
    private readonly uint[] _layerMasks = new uint[32];
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly CcdRoom _ccdRoom;
    private readonly ContactFilter _filter;
    private readonly World.WorldStep _preSubStep;
    private bool _attachDirty;
    private int _nextColliderId = 1;
    private int _substep;
    private bool _disposed;

    private PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _world = new World
        {
            Gravity = new Vector3(0f, -9.81f, 0f),
            AllowDeactivation = true,
            // Jitter's regular solver takes the contacts in the order they were made, which follows the walk of its
            // broad-phase hash set, and that hash is seeded afresh by every process: the same seeded race would come
            // out differently from run to run of the game. This mode solves them in an order of their own.
            SolveMode = SolveMode.Deterministic,
        };
        for (int i = 0; i < 32; i++)
            _layerMasks[i] = uint.MaxValue;
        _filter = new ContactFilter(this);
        _world.NarrowPhaseFilter = _filter;
        _world.BroadPhaseFilter = _filter;
        _preSubStep = OnPreSubStep;
        _world.PreSubStep += _preSubStep;
        WarmPools();
        _ccdRoom = new CcdRoom(_world);
    }

    /// <summary>
    /// Lets Jitter grow its pools of contacts and its working lists once, while the world is still empty, to more
    /// than a race ever holds at once: a heap of balls on a slab, stepped once and removed. Otherwise each new record
    /// of simultaneous contacts (three cars and a wall) would allocate mid-race. A few of the balls sweep, for the
    /// same reason.
    /// </summary>
    private void WarmPools()
    {
        const int side = 12, layers = 3;
        var bodies = new List<JBody>(side * side * layers + 1);
        var slab = _world.CreateRigidBody();
        slab.AddShape(new BoxShape(side + 2f, 1f, side + 2f));
        slab.MotionType = MotionType.Static;
        slab.Position = new Jitter2.LinearMath.JVector(0f, WarmDepth, 0f);
        bodies.Add(slab);
        for (int y = 0; y < layers; y++)
        {
            for (int z = 0; z < side; z++)
            {
                for (int x = 0; x < side; x++)
                {
                    var b = _world.CreateRigidBody();
                    b.AddShape(new SphereShape(0.55f));
                    // The library makes a sweep query the first time that many bodies sweep at once; making them
                    // now lets their room be made before a race (see CcdRoom), not when cars first sweep together.
                    b.EnableCcd = bodies.Count <= SweepsAhead;
                    b.Position = new Jitter2.LinearMath.JVector(x - side / 2f, WarmDepth + 1f + y * 0.95f, z - side / 2f);
                    bodies.Add(b);
                }
            }
        }
        _world.Step(0.02f, false);
        _world.Step(0.02f, false);
        foreach (var b in bodies)
            _world.Remove(b);
    }

    // A body's set of contacts starts without storage and grows by doubling; the track's body first touched by a car
    // body mid-race (or three cars at once against a wall) would allocate then. Room for this many from the start.
    private const int ContactsAhead = 32;

    private static readonly FieldInfo? s_contacts =
        typeof(JBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    // Likewise the bodies it touches: two cars meeting for the first time would grow both lists.
    private const int ConnectionsAhead = 16;

    private static readonly FieldInfo? s_connections =
        typeof(JBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    /// <summary>A new Jitter body with room made for its contacts and connections (the fields are Jitter's own,
    /// reached once by reflection on the pinned version; if their shape differs the body is left as Jitter made it).</summary>
    internal JBody CreateBody()
    {
        var body = _world.CreateRigidBody();
        if (s_contacts?.GetValue(body) is HashSet<Arbiter> contacts)
            contacts.EnsureCapacity(ContactsAhead);
        if (s_connections?.GetValue(body) is List<JBody> connections)
            connections.EnsureCapacity(ConnectionsAhead);
        return body;
    }

    // Bodies sweeping at once that a scene may have: a race's cars, and one more.
    private const int SweepsAhead = 4;

    // Far below anything a scene builds.
    private const float WarmDepth = -50000f;

    /// <summary>The scene's physics world, created the first time it is asked for.</summary>
    public static PhysicsWorld Of(Scene scene) => scene.GetSystem<PhysicsWorld>() ?? scene.AddSystem(new PhysicsWorld(scene));

    public Scene Scene { get; }

    internal World Jitter => _world;
    internal GameEngine Engine => Scene.Engine;

    /// <summary>m/s²; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Substeps per fixed step (1 by default): forces and wheels are applied before each.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>The length of the step being taken (or last taken), seconds.</summary>
    internal float StepDt { get; private set; } = 0.02f;

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => _bodies.Count;

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> (0..31) touch and see each other.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a > 31 || (uint)b > 31)
            throw new ArgumentOutOfRangeException(a > 31 || a < 0 ? nameof(a) : nameof(b), "Layers are 0..31.");
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b) => (_layerMasks[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>The layers a body on <paramref name="layer"/> collides with, as a mask for queries.</summary>
    public int CollisionMaskOf(int layer) => (int)_layerMasks[layer & 31];

    internal bool LayersCollide(int a, int b) => (_layerMasks[a & 31] & (1u << (b & 31))) != 0;

    public void FixedStep(float dt)
    {
        if (_disposed || dt <= 0f)
            return;
        RefreshAttachments();
        SyncStaticPoses();
        // Bounds are stretched by the last step's length, as the step itself stretches them.
        float boundsDt = StepDt > 0f ? StepDt : dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].BeginStep(dt);
            _bodies[i].RefreshStaleBounds(_world.DynamicTree, boundsDt);
        }
        BeginContactStep();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var wheels = _bodies[i].Wheels;
            for (int w = 0; w < wheels.Count; w++)
                wheels[w].CastGround(dt);
        }
        _substep = 0;
        PairSetTrim.Trim(_world.DynamicTree);
        _ccdRoom.Grow();
        StepDt = dt;
        ChooseSweeps(dt);
        _world.Step(dt, false);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.EndStep();
            for (int w = 0; w < rb.Wheels.Count; w++)
                rb.Wheels[w].EndStep(dt);
        }
        StepCount++;
        TakeSpeculativePushes();
        DispatchContacts();
    }

    /// <summary>Fixed-step code sees the physics pose, whichever component's hook runs first: the frame's render pose
    /// depends on the frame rate, and a step that read it would play differently on another monitor.</summary>
    public void BeforeFixedStep(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
            _bodies[i].EnsurePhysicsPose();
    }

    /// <summary>Frame code and cameras see the interpolated pose.</summary>
    public void BeforeUpdate(float alpha) => LateUpdate(alpha);

    /// <summary>Again after late update: a wheel-pose query in frame code puts the physics pose back.</summary>
    public void LateUpdate(float alpha)
    {
        for (int i = 0; i < _bodies.Count; i++)
            _bodies[i].ApplyRenderPose();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _world.PreSubStep -= _preSubStep;
        _world.Dispose();
        _bodies.Clear();
        _colliders.Clear();
    }

    private void OnPreSubStep(TimeStep ts)
    {
        float h = ts.SubstepDt;
        bool first = _substep++ == 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Body!;
            if (b.MotionType != MotionType.Dynamic)
                continue;
            // Forces, drag and wheels all work on one copy, written back once (and before the next body, which
            // may stand on this one and read its motion).
            Vector3 v = b.Velocity, w = b.AngularVelocity;
            bool changed = rb.ApplySubstep(h, first, ref v, ref w);
            if (rb.Wheels.Count > 0)
            {
                WheelCollider.SolveBody(rb, h, ref v, ref w);
                changed = true;
            }
            if (changed)
                Rigidbody.WriteSubstepVelocities(b, v, w);
        }
    }

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed || rb.Body is not null)
            return;
        rb.CreateBody(this);
        _bodies.Add(rb);
        _attachDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (!_bodies.Remove(rb))
            return;
        foreach (var c in rb.Colliders)
        {
            c.HostBody = null;
            c.AttachedRigidbody = null;
            c.Shapes.Clear();
            c.ShapeDirty = true;
        }
        foreach (var w in rb.Wheels)
        {
            w.AttachedRigidbody = null;
            w.ShapeDirty = true;
        }
        rb.Colliders.Clear();
        rb.Wheels.Clear();
        if (!_disposed)
            rb.DestroyBody();
        _attachDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.World == this)
            return;
        c.World = this;
        if (c.Id == 0)
            c.Id = _nextColliderId++;
        c.ShapeDirty = true;
        _colliders.Add(c);
        _attachDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this)
            return;
        _colliders.Remove(c);
        if (!_disposed)
            DetachShapes(c);
        ForgetPairs(c);
        c.World = null;
        _attachDirty = true;
    }

    internal void MarkAttachmentsDirty() => _attachDirty = true;

    /// <summary>Brings every collider onto the body it should move with (or a static body of its own).</summary>
    internal void RefreshAttachments()
    {
        if (!_attachDirty || _disposed)
            return;
        _attachDirty = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var host = FindHost(c);
            if (host == c.AttachedRigidbody && !c.ShapeDirty)
                continue;
            DetachShapes(c);
            Attach(c, host);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i].MassDirty)
                _bodies[i].UpdateMassProperties();
        }
    }

    private static Rigidbody? FindHost(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Rigidbody { Body: not null } rb)
                    return rb;
            }
        }
        return null;
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        c.AttachedRigidbody = rb;
        c.ShapeDirty = false;
        if (c is WheelCollider wheel)
        {
            rb?.Wheels.Add(wheel);
            return;
        }
        Matrix4x4 toBody;
        if (rb is not null)
        {
            rb.EnsurePhysicsPose();
            toBody = c.Transform.LocalToWorldMatrix * Inverse(rb.Transform.Position, rb.Transform.Rotation);
        }
        else
            toBody = c.Transform.LocalToWorldMatrix * Inverse(c.Transform.Position, c.Transform.Rotation);
        c.Shapes.Clear();
        try
        {
            c.BuildShapes(toBody, c.Shapes);
        }
        catch (Exception e)
        {
            Engine.Logger.LogBadMesh(c.GameObject.Name, e.Message);
            c.Shapes.Clear();
        }
        if (rb is not null)
        {
            rb.Colliders.Add(c);
            rb.MassDirty = true;
            c.HostBody = rb.Body;
            if (c.Shapes.Count > 0)
                rb.Body!.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            return;
        }
        if (c.Shapes.Count == 0)
            return;
        var body = CreateBody();
        body.Tag = c;
        body.Position = c.Transform.Position;
        body.Orientation = JitterMath.ToJ(c.Transform.Rotation);
        body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        body.Friction = c.Friction;
        body.Restitution = c.Bounciness;
        c.StaticBody = body;
        c.HostBody = body;
        c.PoseVersion = c.Transform.Version;
    }

    private void DetachShapes(Collider c)
    {
        if (c.StaticBody is { } sb)
        {
            _world.Remove(sb);
            c.StaticBody = null;
        }
        else if (c.AttachedRigidbody is { } rb)
        {
            if (c is WheelCollider wheel)
                rb.Wheels.Remove(wheel);
            else
            {
                rb.Colliders.Remove(c);
                rb.MassDirty = true;
                if (rb.Body is { } b && ReferenceEquals(c.HostBody, b) && c.Shapes.Count > 0)
                    b.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            }
        }
        c.Shapes.Clear();
        c.HostBody = null;
        c.AttachedRigidbody = null;
    }

    /// <summary>Static colliders follow their transforms when something moves them.</summary>
    private void SyncStaticPoses()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.StaticBody is not { } b || c.Transform.Version == c.PoseVersion)
                continue;
            b.Position = c.Transform.Position;
            b.Orientation = JitterMath.ToJ(c.Transform.Rotation);
            c.PoseVersion = c.Transform.Version;
        }
    }

    private static Matrix4x4 Inverse(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));

    internal static Collider? OwnerOf(object? proxy) => (proxy as IColliderShape)?.Owner;

    internal static JBody? BodyOf(object? proxy) => (proxy as RigidBodyShape)?.RigidBody;
}
