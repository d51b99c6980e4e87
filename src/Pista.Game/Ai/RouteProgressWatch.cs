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
/// reach, on its roof) is put back on its route at the active node, facing along the route, at rest.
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

    private Waypointcontrol? _follower;
    private Rigidbody? _body;
    private SelfRighting? _righting;
    private ILogger? _log;
    private DirectWaypoint? _node;
    private float _closest;
    private float _idle;

    /// <summary>How many times the car has been put back.</summary>
    public int Resets { get; private set; }

    /// <summary>Seconds since the car last made progress.</summary>
    public float IdleSeconds => _idle;

    protected override void Awake()
    {
        _follower = GetComponent<Waypointcontrol>();
        _body = GetComponent<Rigidbody>();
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
            _node = null;
            return;
        }
        var position = _body?.Position ?? Transform.Position;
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
        Resets++;
        // Checked first: the call itself boxes its arguments, and a reset mid-race must not allocate.
        if (_log?.IsEnabled(LogLevel.Debug) == true)
            _log.LogDebug("{Car} made no progress along its route for {Seconds} s; put back at {Node}", Name,
                NoProgressSeconds, node.Name);
        if (_righting is { Route: not null } righting)
            righting.ResetToRoute();
        else
            PutBack(node);
        _idle = 0f;
        _node = null;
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
