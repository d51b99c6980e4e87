using System.Numerics;

namespace Pista.Content.Tracks;

/// <summary>
/// The centreline at one distance along the lap. <see cref="Right"/> and <see cref="Up"/> lean with the banking;
/// <see cref="FlatRight"/> stays level. Lateral offsets are positive to the right of the direction of travel.
/// </summary>
public readonly record struct TrackSample(
    Vector3 Position,
    Vector3 Forward,
    Vector3 Right,
    Vector3 Up,
    Vector3 FlatRight,
    float Distance,
    float HalfWidth,
    float Banking,
    float Curvature,
    float LeftWall,
    float RightWall)
{
    /// <summary>A point on the road surface (or its banked plane) at a lateral offset.</summary>
    public Vector3 Surface(float lateral) => Position + Right * lateral;
}
