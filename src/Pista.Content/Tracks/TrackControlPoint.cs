using System.Numerics;

namespace Pista.Content.Tracks;

/// <summary>
/// One corner of a circuit's plan. The centreline runs straight between corners and rounds each one with an arc of
/// <see cref="Radius"/> metres before the spline smooths it; width, banking and height blend from corner to corner.
/// </summary>
/// <param name="Position">Plan position in metres: X is world x, Y is world z.</param>
/// <param name="Radius">Radius of the arc that rounds this corner.</param>
/// <param name="Width">Road width (kerb to kerb) around this corner.</param>
/// <param name="Banking">How far the road leans into the curve here, in degrees; straights stay flat.</param>
/// <param name="Elevation">Height of the road around this corner, in metres.</param>
public readonly record struct TrackControlPoint(Vector2 Position, float Radius, float Width, float Banking, float Elevation)
{
    public TrackControlPoint(float x, float z, float radius, float width = 12f, float banking = 0f, float elevation = 0f)
        : this(new Vector2(x, z), radius, width, banking, elevation)
    {
    }
}
