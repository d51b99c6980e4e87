namespace Pista.Game.Race;

/// <summary>
/// Where a replay is and how it runs: playing or paused, at half, normal or double speed, stepped a physics step
/// at a time, scrubbed or set anywhere between the start and <see cref="Duration"/>.
/// </summary>
public sealed class ReplayClock
{
    /// <summary>The speeds offered, slowest first.</summary>
    public static readonly float[] Speeds = [0.5f, 1f, 2f];

    /// <summary>Seconds of replay a held scrub covers per second of real time, whatever the speed.</summary>
    public const float ScrubRate = 8f;

    private int _speed = 1;

    public ReplayClock(float duration, float stepLength)
    {
        Duration = MathF.Max(0f, duration);
        StepLength = stepLength;
    }

    public float Duration { get; }
    public float StepLength { get; }
    public float Time { get; private set; }
    public bool Paused { get; set; }
    public float Speed => Speeds[_speed];

    /// <summary>Played to its end (it stays there, paused in effect, until moved back).</summary>
    public bool AtEnd => Time >= Duration;

    /// <summary>Real time <paramref name="dt"/> passes.</summary>
    public void Advance(float dt)
    {
        if (!Paused && dt > 0f)
            Seek(Time + dt * Speed);
    }

    /// <summary>Pauses or plays on; at the end, plays again from the start.</summary>
    public void TogglePause()
    {
        if (AtEnd && Duration > 0f)
        {
            Seek(0f);
            Paused = false;
            return;
        }
        Paused = !Paused;
    }

    /// <summary>One speed up (<paramref name="direction"/> &gt; 0) or down; it stays at the ends.</summary>
    public void ChangeSpeed(int direction) => _speed = Math.Clamp(_speed + Math.Sign(direction), 0, Speeds.Length - 1);

    /// <summary>Pauses and moves <paramref name="steps"/> physics steps on (back when negative), onto a step.</summary>
    public void Step(int steps)
    {
        Paused = true;
        // From between two steps, the first step either way lands on the step next to it that way.
        float at = Time / StepLength;
        int from = steps > 0 ? (int)MathF.Floor(at + 1e-3f) : (int)MathF.Ceiling(at - 1e-3f);
        Seek((from + steps) * StepLength);
    }

    /// <summary>A scrub held for <paramref name="dt"/> real seconds forward (<paramref name="direction"/> &gt; 0) or back.</summary>
    public void Scrub(float direction, float dt) => Seek(Time + Math.Clamp(direction, -1f, 1f) * ScrubRate * dt);

    /// <summary>Goes to <paramref name="time"/>, kept within the replay.</summary>
    public void Seek(float time) => Time = Math.Clamp(float.IsFinite(time) ? time : 0f, 0f, Duration);

    /// <summary>Goes to a share (0..1) of the way along the timeline.</summary>
    public void SeekShare(float share) => Seek(Math.Clamp(share, 0f, 1f) * Duration);

    /// <summary>How far along the timeline, 0..1.</summary>
    public float Share => Duration > 0f ? Time / Duration : 0f;
}
