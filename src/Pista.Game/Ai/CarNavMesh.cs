using Pista.Engine.Core;
using Pista.Engine.Physics;

namespace Pista.Game.Ai;

/// <summary>Sends its navigation agent round <see cref="waypoints"/> in order, from the last back to the first, for ever.</summary>
public sealed class CarNavMesh : Component
{
    private NavAgent? nav;
    public float patrolSpeed = 2f;
    public Transform[] waypoints = [];
    private int curWaypoint;
    private int maxWaypoint;
    public float minWaypointDistance = 0.1f;

    /// <summary>The index of the point being approached.</summary>
    public int CurrentWaypoint => curWaypoint;

    protected override void Awake()
    {
        nav = GetComponent<NavAgent>();
        maxWaypoint = waypoints.Length - 1;
    }

    protected override void Update()
    {
        // No agent or no points: nowhere to patrol.
        if (nav is null || waypoints.Length == 0)
            return;
        // Points added after creation count too.
        maxWaypoint = waypoints.Length - 1;
        if (curWaypoint > maxWaypoint)
            curWaypoint = 0;
        nav.Speed = patrolSpeed;
        var here = Transform.Position;
        var there = waypoints[curWaypoint].Position;
        float dx = here.X - there.X, dz = here.Z - there.Z;
        if (MathF.Sqrt(dx * dx + dz * dz) <= minWaypointDistance)
            curWaypoint = curWaypoint == maxWaypoint ? 0 : curWaypoint + 1;
        nav.Destination = waypoints[curWaypoint].Position;
    }
}
