using Pista.Content.Tracks;
using Pista.Engine.Core;
using Pista.Game.Vehicles;

using Pista.Content.Scenes;

namespace Pista.Content.Dev;

/// <summary>
/// Keeps, every physics step, how each watched car fares on its circuit: how far it has come along the lap, when it
/// crossed the start/finish line and completed a lap from it, the longest time it made no headway, and the longest
/// time it had all four wheels off the road (in the air, or on shoulder, run-off or grass).
/// </summary>
/// <remarks>Does not allocate per step. A lap counts from the car's first crossing of the line to its next one.</remarks>
public sealed class AiRaceWatch : Component
{
    /// <summary>Gaining this much distance along the lap counts as headway, metres.</summary>
    public const float HeadwayStep = 1f;

    /// <summary>How far either side of its last place a car's place on the centreline is searched, in samples.</summary>
    private const int SearchWindow = 24;

    private TrackCentreline _line = null!;
    private Entry[] _cars = [];

    /// <summary>The watched cars, in the order given to <see cref="Watch"/>.</summary>
    public int Count => _cars.Length;

    public CarStats this[int index] => _cars[index].Stats;

    /// <summary>Whether the race is on: before it, the cars' time on the grid counts as neither stuck nor off the road.</summary>
    public bool Running { get; set; }

    /// <summary>Every watched car has completed a lap.</summary>
    public bool AllLapped
    {
        get
        {
            foreach (var c in _cars)
            {
                if (c.Stats.LapTime is null)
                    return false;
            }
            return true;
        }
    }

    public void Watch(TrackCentreline line, params DriveModel[] cars)
    {
        _line = line;
        _cars = new Entry[cars.Length];
        for (int i = 0; i < cars.Length; i++)
        {
            var e = new Entry(cars[i]);
            e.Sample = Nearest(cars[i].Transform.Position, 0, _line.Count);
            float d = e.Sample * _line.Spacing;
            // A grid slot behind the line is at a negative distance into the lap.
            e.Progress = d > _line.Length * 0.5f ? d - _line.Length : d;
            e.Best = e.Progress;
            _cars[i] = e;
        }
    }

    protected override void FixedUpdate()
    {
        if (!Running)
            return;
        float now = Time.FixedTime;
        float dt = Time.FixedDeltaTime;
        foreach (var e in _cars)
            Track(e, now, dt);
    }

    private void Track(Entry e, float now, float dt)
    {
        var s = e.Stats;
        var position = e.Car.Transform.Position;
        int sample = Nearest(position, e.Sample, SearchWindow);
        int step = sample - e.Sample;
        int n = _line.Count;
        // The shorter way round: crossing sample 0 is a step of one, not of a whole lap.
        if (step > n / 2)
            step -= n;
        else if (step < -n / 2)
            step += n;
        e.Sample = sample;
        float before = e.Progress;
        e.Progress += step * _line.Spacing;
        if (before < 0f && e.Progress >= 0f && s.LineCrossedAt is null)
            s.LineCrossedAt = now;
        if (s.LineCrossedAt is { } crossed && s.LapTime is null && e.Progress >= _line.Length)
            s.LapTime = now - crossed;
        s.Progress = e.Progress;

        if (e.Progress > e.Best + HeadwayStep)
        {
            e.Best = e.Progress;
            e.SinceHeadway = 0f;
        }
        else
        {
            e.SinceHeadway += dt;
            if (e.SinceHeadway > s.StuckMax)
            {
                s.StuckMax = e.SinceHeadway;
                s.StuckAt = e.Best;
            }
        }

        bool onRoad = false;
        var wheels = e.Car.m_WheelColliders;
        for (int i = 0; i < wheels.Length; i++)
            onRoad |= wheels[i].IsGrounded && wheels[i].SurfaceGrip >= CarRumble.OffRoadGrip;
        if (onRoad)
            e.OffRoad = 0f;
        else
        {
            if (e.OffRoad == 0f)
                e.OffRoadFrom = e.Progress;
            e.OffRoad += dt;
            if (e.OffRoad > s.OffRoadMax)
            {
                s.OffRoadMax = e.OffRoad;
                s.OffRoadAt = e.OffRoadFrom;
            }
        }
    }

    /// <summary>The centreline sample nearest to <paramref name="p"/> on the ground plane, within a window round <paramref name="around"/>.</summary>
    private int Nearest(System.Numerics.Vector3 p, int around, int window)
    {
        int n = _line.Count;
        int best = around;
        float bestD = float.MaxValue;
        int from = window >= n ? 0 : around - window;
        int to = window >= n ? n - 1 : around + window;
        for (int k = from; k <= to; k++)
        {
            var q = _line[k].Position;
            float dx = q.X - p.X, dz = q.Z - p.Z;
            // Height counts a little, so a bridge over the road is told from the road under it.
            float dy = q.Y - p.Y;
            float d = dx * dx + dz * dz + dy * dy * 0.25f;
            if (d < bestD)
            {
                bestD = d;
                best = ((k % n) + n) % n;
            }
        }
        return best;
    }

    private sealed class Entry(DriveModel car)
    {
        public DriveModel Car { get; } = car;
        public CarStats Stats { get; } = new();
        public int Sample;
        public float Progress;
        public float Best;
        public float SinceHeadway;
        public float OffRoad;
        public float OffRoadFrom;
    }
}

/// <summary>What <see cref="AiRaceWatch"/> has seen of one car so far.</summary>
public sealed class CarStats
{
    /// <summary>Metres along the lap from the start/finish line; negative on the grid, past the lap length after a lap.</summary>
    public float Progress { get; internal set; }

    /// <summary>Game-clock time of the first crossing of the line.</summary>
    public float? LineCrossedAt { get; internal set; }

    /// <summary>Seconds from the first crossing of the line to the next, once the car has done it.</summary>
    public float? LapTime { get; internal set; }

    /// <summary>The longest time the car went without headway along the lap, seconds.</summary>
    public float StuckMax { get; internal set; }

    /// <summary>The longest time the car had all four wheels off the road, seconds.</summary>
    public float OffRoadMax { get; internal set; }

    /// <summary>Where along the lap (metres) the longest spell without headway began.</summary>
    public float StuckAt { get; internal set; }

    /// <summary>Where along the lap (metres) the longest spell off the road began.</summary>
    public float OffRoadAt { get; internal set; }
}
