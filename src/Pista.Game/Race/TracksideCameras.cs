using System.Numerics;

namespace Pista.Game.Race;

/// <summary>
/// The replay's cameras by the side of the road, in lap order: each one watches the player's car come up to it and go
/// by, and once the car is <see cref="PastBy"/> metres beyond it the view cuts to the next one along.
/// </summary>
public sealed class TracksideCameras
{
    /// <summary>How far beyond a camera (along the road there) the car goes before the view cuts away.</summary>
    public const float PastBy = 12f;

    /// <summary>A camera farther than this from the car is never kept or cut to in order; a jump (a scrub) picks afresh.</summary>
    public const float Reach = 260f;

    /// <param name="positions">Where the cameras stand, in lap order.</param>
    /// <param name="forwards">The road's direction of travel beside each camera.</param>
    public TracksideCameras(Vector3[] positions, Vector3[] forwards)
    {
        if (positions.Length != forwards.Length)
            throw new ArgumentException("one direction per camera", nameof(forwards));
        Positions = positions;
        Forwards = forwards;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Forwards { get; }
    public int Count => Positions.Length;

    /// <summary>Whether the car at <paramref name="car"/> has gone by camera <paramref name="index"/>.</summary>
    public bool Passed(int index, Vector3 car) => Vector3.Dot(car - Positions[index], Forwards[index]) > PastBy;

    /// <summary>The camera to watch the car at <paramref name="car"/> from, given the one watching now
    /// (<paramref name="current"/>, −1 for none): the same until the car has gone by it, then the next one along;
    /// after a jump, the nearest one the car has still to pass.</summary>
    public int Choose(int current, Vector3 car)
    {
        int n = Count;
        if (n == 0)
            return -1;
        if ((uint)current < (uint)n)
        {
            if (!Passed(current, car) && Near(current, car))
                return current;
            int next = (current + 1) % n;
            if (!Passed(next, car) && Near(next, car))
                return next;
        }
        int best = -1, nearest = 0;
        float bestDistance = float.PositiveInfinity, nearestDistance = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            float d = Vector3.DistanceSquared(Positions[i], car);
            if (d < nearestDistance)
                (nearest, nearestDistance) = (i, d);
            if (d < bestDistance && !Passed(i, car))
                (best, bestDistance) = (i, d);
        }
        return best >= 0 ? best : nearest;
    }

    private bool Near(int index, Vector3 car) => Vector3.DistanceSquared(Positions[index], car) < Reach * Reach;
}
