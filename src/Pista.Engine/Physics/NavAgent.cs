using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Engine.Physics;

/// <summary>
/// Walks its object towards <see cref="Destination"/> at <see cref="Speed"/> over the walkable ground: a straight line
/// across the ground plane, with the height taken each frame from a probe down onto the colliders of
/// <see cref="WalkableMask"/>. Enough for a patrol over a track's surface; it does not path round obstacles.
/// </summary>
/// <remarks>Moves in the frame update. An object with a kinematic <see cref="Rigidbody"/> is moved through it.</remarks>
public sealed class NavAgent : Component
{
    private const float ProbeHeight = 2f;
    private const float ProbeDepth = 6f;

    private Vector3 _destination;
    private bool _hasDestination;

    /// <summary>m/s along the ground.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Degrees per second the object turns to face where it goes.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>Stops this far (metres, on the ground plane) from the destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Height of the object's origin above the ground, metres.</summary>
    public float BaseOffset { get; set; }

    public bool UpdateRotation { get; set; } = true;
    public bool IsStopped { get; set; }

    /// <summary>Layers the agent can stand on.</summary>
    public int WalkableMask { get; set; } = PhysicsWorld.AllLayers;

    public Vector3 Destination
    {
        get => _hasDestination ? _destination : Transform.Position;
        set
        {
            _destination = value;
            _hasDestination = true;
        }
    }

    public bool HasDestination => _hasDestination;

    /// <summary>Distance left to the destination over the ground plane, metres (0 without one).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasDestination)
                return 0f;
            var d = _destination - Transform.Position;
            return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        }
    }

    /// <summary>Velocity of the last move, m/s.</summary>
    public Vector3 Velocity { get; private set; }

    public void ResetPath() => _hasDestination = false;

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        Velocity = Vector3.Zero;
        if (!_hasDestination || IsStopped || dt <= 0f)
            return;
        var pos = Transform.Position;
        var flat = new Vector3(_destination.X - pos.X, 0f, _destination.Z - pos.Z);
        float dist = flat.Length();
        float step = MathF.Min(MathF.Max(0f, Speed) * dt, MathF.Max(0f, dist - StoppingDistance));
        var dir = dist > 1e-5f ? flat / dist : Vector3.Zero;
        var next = pos + dir * step;
        next.Y = GroundHeight(next, pos.Y - BaseOffset) + BaseOffset;
        Velocity = (next - pos) / dt;
        var rot = Transform.Rotation;
        if (UpdateRotation && step > 0f)
        {
            var target = MathX.LookRotation(dir, Vector3.UnitY);
            float angle = MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(rot, target)), 0f, 1f)) * 2f * MathX.Rad2Deg;
            float t = angle > 1e-3f ? Math.Clamp(AngularSpeed * dt / angle, 0f, 1f) : 1f;
            rot = Quaternion.Slerp(rot, target, t);
        }
        if (GetComponent<Rigidbody>() is { IsKinematic: true } rb)
        {
            rb.MovePosition(next);
            rb.MoveRotation(rot);
        }
        else
            Transform.SetPositionAndRotation(next, rot);
    }

    private float GroundHeight(Vector3 at, float fallback)
    {
        var world = Scene.GetSystem<PhysicsWorld>();
        if (world is null)
            return fallback;
        var from = new Vector3(at.X, MathF.Max(at.Y, fallback) + ProbeHeight, at.Z);
        return world.SphereCastIgnoring(from, 0.02f, -Vector3.UnitY, out var hit, ProbeHeight + ProbeDepth, WalkableMask,
            false, GetComponent<Rigidbody>()?.Body, Transform)
            ? hit.Point.Y
            : fallback;
    }
}
