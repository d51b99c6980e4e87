using System.Numerics;

namespace Pista.Game.Vehicles;

/// <summary>A place on a car's route: the point itself, the direction of travel there (level, unit length) and how
/// far along the lap it lies, metres from the route's first point.</summary>
public readonly record struct RoutePoint(Vector3 Position, Vector3 Forward, float Distance);
