using System.Numerics;
using Pista.Game.Vehicles;

namespace Pista.Game.Race;

/// <summary>
/// The order of the cars in a race, from how far each has come along the route: every car is followed by a
/// <see cref="RouteProgress"/> of its own on the same route, so the places compare like with like.
/// </summary>
/// <remarks>
/// <para>A car's place on the route wraps at the line; what it has <see cref="Covered"/> does not: each step adds the
/// short way round from its last place, so a car on the grid behind the line stands at minus a few metres (lap 0), one
/// that crossed the line once more than another is a lap further, and a car lapped is a lap behind. A first place
/// more than half a lap from the line counts as behind it: the grid stands behind the line.</para>
/// <para>The finish ends the race: <see cref="Finish"/> freezes the order, and the finishing car counts as round the
/// whole lap even if its middle is still a little short of the line when its nose reaches it.</para>
/// <para>Fed once per physics step per car; allocates nothing after construction.</para>
/// </remarks>
public sealed class RaceOrder
{
    private readonly RouteProgress[] _progress;
    private readonly float[] _covered;
    private readonly float _length;

    /// <param name="route">The closed route, starting at the start/finish line in the direction of travel.</param>
    /// <param name="cars">How many cars race.</param>
    public RaceOrder(WaypointRoute route, int cars)
    {
        ArgumentNullException.ThrowIfNull(route);
        ArgumentOutOfRangeException.ThrowIfLessThan(cars, 1);
        _length = route.Length;
        _progress = new RouteProgress[cars];
        _covered = new float[cars];
        for (int i = 0; i < cars; i++)
            _progress[i] = new RouteProgress(route, [0f]);
    }

    public int Count => _progress.Length;

    /// <summary>The race is over and the order stands.</summary>
    public bool Finished { get; private set; }

    /// <summary>Car <paramref name="car"/>'s place on the route.</summary>
    public RouteProgress Progress(int car) => _progress[car];

    /// <summary>How far car <paramref name="car"/> has come from the line, metres: negative behind it on the grid, past
    /// the route's length once round; 0 until its first update.</summary>
    public float Covered(int car) => _covered[car];

    /// <summary>One step of car <paramref name="car"/>; ignored once the race is over.</summary>
    public void Update(int car, Vector3 position, Vector3 facing, Vector3 velocity, float dt)
    {
        if (Finished)
            return;
        var p = _progress[car];
        bool placed = p.Placed;
        float before = p.Distance;
        p.Update(position, facing, velocity, dt);
        float d = p.Distance;
        if (!placed)
        {
            _covered[car] = d > _length * 0.5f ? d - _length : d;
            return;
        }
        float step = d - before;
        if (step > _length * 0.5f)
            step -= _length;
        else if (step < -_length * 0.5f)
            step += _length;
        _covered[car] += step;
    }

    /// <summary>Forgets car <paramref name="car"/>: a new car in its slot, placed afresh by its next update.</summary>
    public void Reset(int car)
    {
        _progress[car].Reset();
        _covered[car] = 0f;
    }

    /// <summary>Car <paramref name="car"/> ended the race at the line: it counts at least the whole lap when it went
    /// round, and the order stands from now on.</summary>
    public void Finish(int car)
    {
        if (Finished)
            return;
        if (_covered[car] > _length * 0.5f)
            _covered[car] = MathF.Max(_covered[car], _length);
        Finished = true;
    }

    /// <summary>Car <paramref name="car"/>'s place in the race, 1 for the leader; of two cars level, the one listed
    /// first is ahead.</summary>
    public int PositionOf(int car)
    {
        int place = 1;
        float mine = _covered[car];
        for (int i = 0; i < _covered.Length; i++)
        {
            if (_covered[i] > mine || (_covered[i] == mine && i < car))
                place++;
        }
        return place;
    }
}
