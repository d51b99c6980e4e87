using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Physics;

namespace Pista.Game.Ai;

/// <summary>
/// Watches a computer car's <see cref="Waypointcontrol"/>: a car that has neither taken a new node nor come closer
/// to its active node for <see cref="NoProgressSeconds"/> (pressed against a wall, beached, circling a node it cannot
/// reach, on its roof) is put back on its route at the active node, facing along the route, at rest.
/// </summary>
/// <remarks>
/// The follower's own unstick turn only faces the node, which can leave a car nosed into a barrier. Runs in the frame
/// update after the follower, and only while the follower drives and its grace period is over. Each reset is logged at
/// debug level.
/// </remarks>
public sealed class RouteProgressWatch : Component
{
    /// <summary>Seconds without progress before the car is put back.</summary>
    public const float NoProgressSeconds = 3f;

    /// <summary>Coming this much closer to the node counts as progress, metres.</summary>
    public const float ProgressStep = 0.5f;

    /// <summary>The height above the node at which the car is put down, metres.</summary>
    public const float DropHeight = 0.35f;

    private Waypointcontrol? _follower;
    private Rigidbody? _body;
    private ILogger? _log;
    private DirectWaypoint? _node;
    private float _closest;
    private float _idle;

    /// <summary>Puts the car back at a node; by default <see cref="PutBack"/>. A self-righting helper can take over.</summary>
    public Action<RouteProgressWatch, DirectWaypoint>? Reset;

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

    protected override void Update()
    {
        if (_follower is not { empezar: true, GraceOver: true, activeWaypoint: { } node })
        {
            _idle = 0f;
            _node = null;
            return;
        }
        var position = _body?.Position ?? Transform.Position;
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
        _log?.LogDebug("{Car} made no progress along its route for {Seconds} s; put back at {Node}", Name,
            NoProgressSeconds, node.Name);
        (Reset ?? DefaultReset)(this, node);
        _idle = 0f;
        _node = null;
    }

    private static readonly Action<RouteProgressWatch, DirectWaypoint> DefaultReset = static (w, node) => w.PutBack(node);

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
