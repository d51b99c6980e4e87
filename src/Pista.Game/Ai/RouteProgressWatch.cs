using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;

namespace Pista.Game.Ai;

/// <summary>
/// Watches a computer car's <see cref="Waypointcontrol"/>. A car knocked wide past its active node (the node now
/// close behind it, the next one ahead) is given the next node rather than turning back across the grass. A car
/// that has neither taken a new node nor come closer
/// to its active node for <see cref="NoProgressSeconds"/> (pressed against a wall, beached, circling a node it cannot
/// reach, on its roof), or that has had all four wheels off the road for <see cref="OffRoadSeconds"/> (shoved onto
/// the grass by another car), is put back on its route at the active node, facing along the route, at rest. When
/// another car stands on that node, the first free node after it is taken instead.
/// </summary>
/// <remarks>
/// The follower's own unstick turn only faces the node, which can leave a car nosed into a barrier. Runs in the frame
/// update after the follower, and only while the follower drives and its grace period is over. Each reset is logged at
/// debug level. With a <see cref="SelfRighting"/> on the car, the reset is its <see cref="SelfRighting.ResetToRoute"/>
/// on an <see cref="ActiveNodeRoute"/> (given to it unless it has a route already).
/// </remarks>
public sealed class RouteProgressWatch : Component
{
    /// <summary>Seconds without progress before the car is put back.</summary>
    public const float NoProgressSeconds = 3f;

    /// <summary>Coming this much closer to the node counts as progress, metres.</summary>
    public const float ProgressStep = 0.5f;

    /// <summary>A node behind the car counts as gone by within this many of the follower's reach ranges.</summary>
    public const float PassedByRanges = 4f;

    /// <summary>The height above the node at which the car is put down, metres.</summary>
    public const float DropHeight = 0.35f;

    /// <summary>Seconds with no wheel on the road before the car is put back: a car knocked onto the grass, or into
    /// the run-off against a barrier, is out of the race until it finds its way back.</summary>
    public const float OffRoadSeconds = 1.4f;

    /// <summary>A wheel on ground with at least this grip stands on the road: a kerb counts, the shoulder does not.</summary>
    public const float RoadGrip = 0.9f;

    /// <summary>A node with another car nearer to it than this, metres, is not one to put the car back on: far enough
    /// for the car to get going before one that is driving at it arrives.</summary>
    public const float ClearOfCars = 15f;

    /// <summary>How many nodes past the active one are tried for a free one.</summary>
    public const int NodesTried = 5;

    private Waypointcontrol? _follower;
    private Rigidbody? _body;
    private SelfRighting? _righting;
    private ILogger? _log;
    private DirectWaypoint? _node;
    private float _closest;
    private float _idle;
    private float _offRoad;
    private DriveModel? _car;

    /// <summary>How many times the car has been put back.</summary>
    public int Resets { get; private set; }

    /// <summary>Seconds since the car last made progress.</summary>
    public float IdleSeconds => _idle;

    protected override void Awake()
    {
        _follower = GetComponent<Waypointcontrol>();
        _body = GetComponent<Rigidbody>();
        _car = GetComponent<DriveModel>();
        _log = Engine.LoggerFactory.CreateLogger("Pista.Game.Ai");
    }

    protected override void Start()
    {
        _righting = GetComponent<SelfRighting>();
        if (_righting is not null && _follower is not null)
            _righting.Route ??= new ActiveNodeRoute(_follower);
    }

    protected override void Update()
    {
        if (_follower is not { empezar: true, GraceOver: true, activeWaypoint: { } node })
        {
            _idle = 0f;
            _offRoad = 0f;
            _node = null;
            return;
        }
        var position = _body?.Position ?? Transform.Position;
        _offRoad = OnRoad() ? 0f : _offRoad + Time.DeltaTime;
        if (_offRoad >= OffRoadSeconds)
        {
            PutBackOnRoute(node, "had no wheel on the road", OffRoadSeconds);
            return;
        }
        if (PassedBy(node, position) is { } ahead)
        {
            // Knocked wide, the car went past its node without coming within reach: turning back for it would
            // take it across the grass, so the node after it, ahead, is the one to make for.
            _follower.activeWaypoint = node = ahead;
        }
        float distance = Vector3.Distance(position, node.Transform.Position);
        if (node != _node || distance < _closest - ProgressStep)
        {
            _node = node;
            _closest = distance;
            _idle = 0f;
            return;
        }
        _idle += Time.DeltaTime;
        if (_idle < NoProgressSeconds)
            return;
        PutBackOnRoute(node, "made no progress along its route", NoProgressSeconds);
    }

    private void PutBackOnRoute(DirectWaypoint node, string why, float seconds)
    {
        node = FreeNode(node);
        _follower!.activeWaypoint = node;
        Resets++;
        // Checked first: the call itself boxes its arguments, and a reset mid-race must not allocate.
        if (_log?.IsEnabled(LogLevel.Debug) == true)
            _log.LogDebug("{Car} {Why} for {Seconds} s; put back at {Node}", Name, why, seconds, node.Name);
        if (_righting is { Route: not null } righting)
            righting.ResetToRoute();
        else
            PutBack(node);
        _idle = 0f;
        _offRoad = 0f;
        _node = null;
    }

    /// <summary>Whether any wheel stands on the road itself (not the shoulder, run-off or grass).</summary>
    private bool OnRoad()
    {
        if (_car is null)
            return true;
        var wheels = _car.m_WheelColliders;
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i] is { IsGrounded: true } wheel && wheel.SurfaceGrip >= RoadGrip)
                return true;
        }
        return false;
    }

    /// <summary><paramref name="node"/>, or the first of the next few nodes with no other car on it: a car put down
    /// on the one that shoved it off would be shoved off again, or land on it.</summary>
    private DirectWaypoint FreeNode(DirectWaypoint node)
    {
        var cars = _follower?.Cars;
        if (cars is null)
            return node;
        var free = node;
        for (int i = 0; i <= NodesTried && free is not null; i++)
        {
            if (!cars.AnyNear(free.Transform.Position, ClearOfCars))
                return free;
            free = free.next;
        }
        return node;
    }

    /// <summary>
    /// The node after <paramref name="node"/> when the car has gone by <paramref name="node"/>: it lies behind the car
    /// (which is moving), within <see cref="PassedByRanges"/> reach ranges, and the next node is ahead of the car.
    /// </summary>
    private DirectWaypoint? PassedBy(DirectWaypoint node, Vector3 position)
    {
        if (node.next is not { } next || _follower is null || _body is not { } body || body.Velocity.LengthSquared() < 1f)
            return null;
        var forward = body.Forward;
        var toNode = node.Transform.Position - position;
        if (Vector3.Dot(forward, toNode) >= 0f || toNode.Length() > PassedByRanges * _follower.dontComeCloserRange)
            return null;
        return Vector3.Dot(forward, next.Transform.Position - position) > 0f ? next : null;
    }

    /// <summary>Stands the car upright at <paramref name="node"/>, facing the node after it, with no motion.</summary>
    public void PutBack(DirectWaypoint node)
    {
        var at = node.Transform.Position;
        var ahead = node.next is { } n ? n.Transform.Position - at : Transform.Forward;
        ahead.Y = 0f;
        var rotation = MathX.LookRotation(ahead.LengthSquared() > 1e-6f ? ahead : Vector3.UnitZ, Vector3.UnitY);
        var position = at + Vector3.UnitY * DropHeight;
        if (_body is { } body)
        {
            body.Position = position;
            body.Rotation = rotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        else
            Transform.SetPositionAndRotation(position, rotation);
    }
}
