using System.Numerics;
using Pista.Game.Vehicles;

namespace Pista.Game.Ai;

/// <summary>
/// A computer car's route as its follower sees it: wherever the car is, the place to put it back is its active
/// node, facing the node after it. Given to the car's <see cref="SelfRighting"/>, so a tipped car and one without
/// headway both go back where their follower will carry on.
/// </summary>
public sealed class ActiveNodeRoute(Waypointcontrol follower, IRouteProvider? fallback = null) : IRouteProvider
{
    public float Length => fallback?.Length ?? 0f;

    public RoutePoint Nearest(Vector3 position)
    {
        if (follower.activeWaypoint is not { } node)
            return fallback?.Nearest(position) ?? new RoutePoint(position, Vector3.UnitZ, 0f);
        var at = node.Transform.Position;
        var ahead = (node.next?.Transform.Position ?? at + Vector3.UnitZ) - at;
        ahead.Y = 0f;
        return new RoutePoint(at, ahead.LengthSquared() > 1e-8f ? Vector3.Normalize(ahead) : Vector3.UnitZ, 0f);
    }
}
