using System.Numerics;

namespace Pista.Game.Race;

/// <summary>
/// When a car ended each sector of its lap, by its race clock: fed once per physics step with the car's
/// <see cref="RouteProgress"/> and clock, it notes the moment the progress passed the next sector.
/// </summary>
/// <remarks>
/// <para>The moment is taken between the two steps around the crossing, in proportion to the distance, so a lap
/// recorded at another step length (a ghost) is timed the same way and the splits are not rounded to whole steps.</para>
/// <para>The lap's last sector ends at the line, where the finish stops the clock: its end is the lap time, given by
/// <see cref="Finish"/>. Nothing here allocates after construction.</para>
/// </remarks>
public sealed class SectorClock
{
    private readonly float[] _ends;
    private bool _has;
    private float _lastDistance;
    private float _lastClock;

    public SectorClock(int sectors)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sectors, 1);
        _ends = new float[sectors];
    }

    public int SectorCount => _ends.Length;

    /// <summary>How many sectors of the lap have ended so far.</summary>
    public int Passed { get; private set; }

    /// <summary>The race clock when sector <paramref name="sector"/> ended, seconds from the line.</summary>
    public float End(int sector) => _ends[sector];

    /// <summary>How long sector <paramref name="sector"/> took, seconds.</summary>
    public float SectorTime(int sector) => _ends[sector] - (sector > 0 ? _ends[sector - 1] : 0f);

    public void Reset()
    {
        Passed = 0;
        _has = false;
        Array.Clear(_ends);
    }

    /// <summary>One step of the car, after <paramref name="progress"/> was updated with it.</summary>
    /// <returns>True when a sector ended in this step.</returns>
    public bool Step(RouteProgress progress, float clock)
    {
        bool ended = false;
        int passed = Math.Min(progress.SectorsPassed, _ends.Length);
        if (passed < Passed)
            Passed = passed; // a new lap began at the line
        while (Passed < passed)
        {
            float at = clock;
            if (_has && progress.Route.Length > 0f)
            {
                float length = progress.Route.Length;
                float ahead = Wrap(progress.SectorEnd(Passed) - _lastDistance, length);
                float step = Wrap(progress.Distance - _lastDistance, length);
                if (step > 0f && ahead <= step)
                    at = _lastClock + (clock - _lastClock) * (ahead / step);
            }
            _ends[Passed++] = at;
            ended = true;
        }
        _has = true;
        _lastDistance = progress.Distance;
        _lastClock = clock;
        return ended;
    }

    /// <summary>The finish: the last sector ends with the lap at <paramref name="lapTime"/>.</summary>
    /// <returns>False when the lap did not pass every other sector first, so there is nothing to time it from.</returns>
    public bool Finish(float lapTime)
    {
        if (Passed < _ends.Length - 1)
            return false;
        _ends[^1] = lapTime;
        Passed = _ends.Length;
        return true;
    }

    /// <summary>
    /// The ends of the sectors of a recorded lap, projected on the route as the player's car is: null when the lap
    /// did not pass them all in order (it was recorded on another layout, say), so it gives no splits.
    /// </summary>
    /// <param name="lap">The recorded lap.</param>
    /// <param name="like">The player's progress, whose route and sectors are used (it is left untouched).</param>
    public static float[]? OfLap(GhostLap lap, RouteProgress like)
    {
        ArgumentNullException.ThrowIfNull(lap);
        ArgumentNullException.ThrowIfNull(like);
        var starts = new float[like.SectorCount];
        for (int i = 0; i < starts.Length; i++)
            starts[i] = like.SectorStart(i);
        var progress = new RouteProgress(like.Route, starts);
        var clock = new SectorClock(starts.Length);
        progress.BeginLap();
        var poses = lap.Poses;
        for (int i = 0; i < poses.Length; i++)
        {
            var p = poses[i];
            float dt = i > 0 ? p.Clock - poses[i - 1].Clock : 0f;
            var velocity = i > 0 && dt > 0f ? (p.Position - poses[i - 1].Position) / dt : Vector3.Zero;
            progress.Update(p.Position, Vector3.Transform(Vector3.UnitZ, p.Rotation), velocity, dt);
            clock.Step(progress, p.Clock);
        }
        if (!clock.Finish(lap.LapTime))
            return null;
        var ends = new float[starts.Length];
        for (int i = 0; i < ends.Length; i++)
            ends[i] = clock.End(i);
        return ends;
    }

    private static float Wrap(float d, float length) => ((d % length) + length) % length;
}
