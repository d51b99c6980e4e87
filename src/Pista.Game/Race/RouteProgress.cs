using System.Numerics;
using Pista.Game.Vehicles;

namespace Pista.Game.Race;

/// <summary>
/// Where a car is on its lap: its place projected on the route, the sector it is in, how many sectors of the lap it
/// has passed in order, which way it faces and moves against the route, and whether it has been driving the wrong way.
/// </summary>
/// <remarks>
/// <para>The route starts at the start/finish line, so sector 0 begins there; each sector runs to the start of the
/// next, the last one back to the line. A sector counts as passed when the car leaves it forwards over its end, and
/// only the next one in order can be passed: a sector left by any other way (driven round backwards, skipped by a
/// jump of the projection, a put-back far along the road) stays unpassed, and so does every one after it. The lap
/// also keeps count of how far the car went the right way while facing backwards: a lap driven round in reverse
/// passes its sectors in order but does not count either.</para>
/// <para>Wrong way is moving against the route, facing either way (driving round backwards or reversing round),
/// for <see cref="WrongWaySeconds"/>; it clears as soon as the car moves the right way again.</para>
/// <para>Fed once per physics step with the car's pose; the projection searches only the stretch of route near the
/// last place, so a bend that doubles back close by is not mistaken for the road the car is on, and it allocates
/// nothing.</para>
/// </remarks>
public sealed class RouteProgress
{
    /// <summary>How long the car has to move the wrong way before it is told so, seconds.</summary>
    public const float WrongWaySeconds = 2f;

    /// <summary>Moving along the route slower than this either way neither starts nor clears the wrong way, m/s.</summary>
    public const float WrongWaySpeed = 2f;

    /// <summary>How far along the route from the last place the projection looks, metres.</summary>
    public const float SearchReach = 40f;

    /// <summary>
    /// Further than this from the route near its last place, the car has left that stretch of road (the route is
    /// looked for along its whole length then, and a nearer stretch taken): no car between a track's walls is so far
    /// from its middle, metres.
    /// </summary>
    public const float LostDistance = 30f;

    /// <summary>A step that moves the projection further than this is a jump, not driving: it passes no sector, metres.</summary>
    public const float MaxStep = 25f;

    /// <summary>
    /// How far round the lap the car may go facing backwards before the lap counts as driven in reverse: a spin or
    /// two on the way slide it far less, metres.
    /// </summary>
    public const float MaxReversedDistance = 100f;

    // Half a millisecond of slack, so that a delay counted in physics steps is not lost to rounding.
    private const float TimerSlack = 5e-4f;

    private readonly WaypointRoute _route;
    private readonly float[] _starts;
    private bool _placed;
    private float _wrongFor;

    /// <param name="route">The closed route, starting at the start/finish line in the direction of travel.</param>
    /// <param name="sectorStarts">Where each sector starts, metres along the route, rising from 0 (the line).</param>
    public RouteProgress(WaypointRoute route, IReadOnlyList<float> sectorStarts)
    {
        ArgumentNullException.ThrowIfNull(route);
        ArgumentNullException.ThrowIfNull(sectorStarts);
        if (sectorStarts.Count == 0 || sectorStarts[0] != 0f)
            throw new ArgumentException("The first sector starts at the line, 0 m.", nameof(sectorStarts));
        for (int i = 1; i < sectorStarts.Count; i++)
        {
            if (!(sectorStarts[i] > sectorStarts[i - 1]) || !(sectorStarts[i] < route.Length))
                throw new ArgumentException("Sector starts rise within one lap.", nameof(sectorStarts));
        }
        _route = route;
        _starts = [.. sectorStarts];
    }

    public WaypointRoute Route => _route;

    public int SectorCount => _starts.Length;

    /// <summary>Where sector <paramref name="sector"/> starts, metres along the route.</summary>
    public float SectorStart(int sector) => _starts[sector];

    /// <summary>Where sector <paramref name="sector"/> ends: the next one's start, or the line for the last.</summary>
    public float SectorEnd(int sector) => sector + 1 < _starts.Length ? _starts[sector + 1] : _route.Length;

    /// <summary>The car has been placed on the route by a first update.</summary>
    public bool Placed => _placed;

    /// <summary>The car's place along the route, metres from the line, 0 to the route's length.</summary>
    public float Distance { get; private set; }

    /// <summary>The point of the route the car is projected on.</summary>
    public Vector3 RoutePosition { get; private set; }

    /// <summary>The route's direction of travel at the car's place (level, unit length).</summary>
    public Vector3 RouteForward { get; private set; } = Vector3.UnitZ;

    /// <summary>The sector the car is in.</summary>
    public int CurrentSector { get; private set; }

    /// <summary>How many sectors of this lap the car has passed, in order, since <see cref="BeginLap"/>.</summary>
    public int SectorsPassed { get; private set; }

    /// <summary>The cosine between the way the car faces and the route's direction: 1 along it, −1 against it.</summary>
    public float Heading { get; private set; } = 1f;

    /// <summary>The car's speed along the route's direction, m/s; negative when it moves the wrong way.</summary>
    public float AlongSpeed { get; private set; }

    /// <summary>How far round this lap the car has gone the right way while facing backwards, metres.</summary>
    public float ReversedDistance { get; private set; }

    /// <summary>How long the car has now been moving the wrong way, seconds.</summary>
    public float WrongWayFor => _wrongFor;

    /// <summary>The car has moved the wrong way for <see cref="WrongWaySeconds"/> and not yet turned round.</summary>
    public bool WrongWay { get; private set; }

    /// <summary>
    /// Every sector of the lap passed in order: all but the last, and the car is in the last one now (it reaches the
    /// line from there), or the last one too.
    /// </summary>
    public bool LapInOrder => SectorsPassed == _starts.Length
        || (SectorsPassed == _starts.Length - 1 && CurrentSector == _starts.Length - 1);

    /// <summary>Why the lap so far would not count: nothing, a sector missed, the car going round backwards, or
    /// going round the right way in reverse.</summary>
    public LapFault Fault
    {
        get
        {
            if (LapInOrder)
                return ReversedDistance > MaxReversedDistance ? LapFault.Reversed : LapFault.None;
            // Arriving at the line against the route, or from its far side, is a lap driven backwards.
            bool backwards = AlongSpeed < -WrongWaySpeed || (AlongSpeed <= WrongWaySpeed && Heading < 0f) || CurrentSector == 0;
            return backwards ? LapFault.WrongWay : LapFault.SectorMissed;
        }
    }

    /// <summary>A new lap starts at the line: no sector of it has been passed yet.</summary>
    public void BeginLap()
    {
        SectorsPassed = 0;
        ReversedDistance = 0f;
    }

    /// <summary>Forgets the car's place, the lap and the wrong way: the next update places the car afresh.</summary>
    public void Reset()
    {
        _placed = false;
        SectorsPassed = 0;
        ReversedDistance = 0f;
        CurrentSector = 0;
        Distance = 0f;
        AlongSpeed = 0f;
        Heading = 1f;
        _wrongFor = 0f;
        WrongWay = false;
    }

    /// <summary>One step of the car: its place, its sector, the sectors it passed and the wrong way.</summary>
    /// <param name="position">The car's position.</param>
    /// <param name="facing">The car's forward direction.</param>
    /// <param name="velocity">The car's velocity, m/s.</param>
    /// <param name="dt">The step's length, seconds.</param>
    public void Update(Vector3 position, Vector3 facing, Vector3 velocity, float dt)
    {
        var at = _placed ? _route.NearestAround(position, Distance, SearchReach) : _route.Nearest(position);
        float off = Vector3.DistanceSquared(at.Position, position);
        if (_placed && off > LostDistance * LostDistance && _route.Nearest(position) is var anywhere
            && Vector3.DistanceSquared(anywhere.Position, position) < off)
            at = anywhere;

        float length = _route.Length;
        float step = at.Distance - Distance;
        if (step > length * 0.5f)
            step -= length;
        else if (step < -length * 0.5f)
            step += length;
        bool jumped = !_placed || MathF.Abs(step) > MaxStep;

        if (!jumped && step > 0f && SectorsPassed < _starts.Length && Crosses(Distance, step, SectorEnd(SectorsPassed)))
            SectorsPassed++;

        _placed = true;
        Distance = at.Distance;
        RoutePosition = at.Position;
        RouteForward = at.Forward;
        CurrentSector = SectorAt(at.Distance);

        var flat = new Vector3(facing.X, 0f, facing.Z);
        Heading = flat.LengthSquared() > 1e-8f ? Vector3.Dot(Vector3.Normalize(flat), at.Forward) : 1f;
        AlongSpeed = Vector3.Dot(velocity, at.Forward);
        if (!jumped && step > 0f && Heading < 0f)
            ReversedDistance += step;

        if (jumped)
        {
            _wrongFor = 0f;
            WrongWay = false;
        }
        else if (AlongSpeed < -WrongWaySpeed)
        {
            _wrongFor += dt;
            if (_wrongFor >= WrongWaySeconds - TimerSlack)
                WrongWay = true;
        }
        else if (AlongSpeed > WrongWaySpeed)
        {
            _wrongFor = 0f;
            WrongWay = false;
        }
    }

    /// <summary>The sector that holds <paramref name="distance"/> metres along the route.</summary>
    public int SectorAt(float distance)
    {
        int sector = 0;
        for (int i = 1; i < _starts.Length && distance >= _starts[i]; i++)
            sector = i;
        return sector;
    }

    /// <summary>Moving forwards by <paramref name="step"/> from <paramref name="from"/> reaches or passes <paramref name="mark"/>, round the lap.</summary>
    private bool Crosses(float from, float step, float mark)
    {
        float length = _route.Length;
        float ahead = ((mark - from) % length + length) % length;
        return ahead > 0f && ahead <= step;
    }
}
