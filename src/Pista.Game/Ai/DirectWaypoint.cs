using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;

namespace Pista.Game.Ai;

/// <summary>One node of a computer car's route; <see cref="next"/> links it to the node that follows.</summary>
public sealed class DirectWaypoint : Component
{
    public const string UnconnectedMessage = "This waypoint is not connected, you need to set the next waypoint!";

    public DirectWaypoint? next;

    protected override void Awake()
    {
        if (next is null)
            Engine.LoggerFactory.CreateLogger("Pista.Game.Ai").LogDebug(UnconnectedMessage + " ({Waypoint})", Name);
    }

    /// <summary><see cref="next"/> once <paramref name="position"/> is closer than <paramref name="nDistance"/> to this node, else this node: one node per call at most.</summary>
    public DirectWaypoint? CalculateTargetPosition(Vector3 position, float nDistance) =>
        Vector3.Distance(Transform.Position, position) < nDistance ? next : this;
}
