using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;

namespace Pista.Game.Ai;

/// <summary>One node of a computer car's route; <see cref="next"/> links the nodes into a chain, normally a closed loop.</summary>
public sealed class DirectWaypoint : Component
{
    public DirectWaypoint? next;

    protected override void Awake()
    {
        if (next is null)
            Engine.Logger.LogWarning("This waypoint is not connected, you need to set the next waypoint! ({Node})", Name);
    }

    /// <summary>The node to drive to from <paramref name="position"/>: <see cref="next"/> once closer than
    /// <paramref name="nDistance"/> to this one, else this one. Moves on at most one node per call.</summary>
    public DirectWaypoint CalculateTargetPosition(Vector3 position, float nDistance) =>
        Vector3.Distance(Transform.Position, position) < nDistance && next is not null ? next : this;
}
