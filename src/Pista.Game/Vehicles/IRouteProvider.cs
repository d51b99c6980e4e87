using System.Numerics;

namespace Pista.Game.Vehicles;

/// <summary>
/// The way round a track that a car belongs on: a track's centreline, or a computer car's chain of waypoints.
/// </summary>
/// <remarks>Asked when a car has to be put back on the road, and by whoever judges a car's progress along its
/// route; an answer costs a walk over the route's points, so it is not meant for every object every frame.</remarks>
public interface IRouteProvider
{
    /// <summary>The length of one lap of the route, metres.</summary>
    float Length { get; }

    /// <summary>The point of the route nearest to <paramref name="position"/>.</summary>
    RoutePoint Nearest(Vector3 position);
}
