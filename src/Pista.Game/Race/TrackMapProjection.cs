using System.Numerics;

namespace Pista.Game.Race;

/// <summary>
/// Lays a track seen from above into a map of its own shape: world x to the right, world z up, one scale for both
/// so the track keeps its shape, the whole route centred with a margin all round.
/// </summary>
/// <remarks>Map coordinates run 0 to 1 from the bottom left along each side; a map drawn <see cref="Aspect"/> times as
/// wide as it is high keeps the track's proportions. A place outside the map (a car far off the track) is held to
/// its edge, so its dot never leaves the map.</remarks>
public sealed class TrackMapProjection
{
    private readonly Vector2 _min;
    private readonly Vector2 _size;

    /// <param name="route">The route's points; their height is ignored.</param>
    /// <param name="margin">What is left empty on each side, as a share of the route's longer extent.</param>
    public TrackMapProjection(IReadOnlyList<Vector3> route, float margin = 0.08f)
    {
        ArgumentNullException.ThrowIfNull(route);
        if (route.Count == 0)
            throw new ArgumentException("A map needs at least one point of the route.", nameof(route));
        if (!(margin >= 0f && margin <= 1f))
            throw new ArgumentOutOfRangeException(nameof(margin), margin, "The margin is a share of the route's extent, 0 to 1.");
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < route.Count; i++)
        {
            var p = new Vector2(route[i].X, route[i].Z);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // A route that stands on one spot, or on a line, still gets a map with sides: a metre at least.
        float pad = MathF.Max(1f, margin * MathF.Max(max.X - min.X, max.Y - min.Y));
        var size = max - min + new Vector2(2f * pad);
        // A long thin track widens its narrow side (centred), so its map is never a sliver next to the others.
        size = Vector2.Max(size, new Vector2(size.Y, size.X) * MinAspect);
        _min = (min + max) * 0.5f - size * 0.5f;
        _size = size;
    }

    /// <summary>The narrowest map, as the shorter side over the longer.</summary>
    public const float MinAspect = 0.6f;

    /// <summary>The map's width over its height.</summary>
    public float Aspect => _size.X / _size.Y;

    /// <summary>Where <paramref name="world"/> lies on the map, 0 to 1 along each side from the bottom left.</summary>
    public Vector2 ToMap(Vector3 world)
    {
        var p = (new Vector2(world.X, world.Z) - _min) / _size;
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }
}
