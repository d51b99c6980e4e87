namespace Pista.Engine.Core;

/// <summary>Frame and fixed-step clocks of one <see cref="GameEngine"/>.</summary>
/// <remarks>
/// Fixed steps come from an accumulator fed by the scaled frame delta. When a frame brings more than
/// <see cref="MaxCatchUp"/> seconds, the excess is dropped, so a stall never turns into a spiral of catch-up steps.
/// Inside a fixed step <see cref="DeltaTime"/> reads the fixed step, as the fixed-step code expects.
/// </remarks>
public sealed class GameTime
{
    private double _accumulator;
    private double _time;
    private double _fixedTime;
    private double _unscaledTime;

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The most simulated time one frame may catch up, in seconds.</summary>
    public float MaxCatchUp { get; set; } = 0.1f;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds of this frame (or the fixed step while one runs).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started, at the start of this frame (or of this fixed step).</summary>
    public float Time => (float)(InFixedStep ? _fixedTime : _time);
    public float FixedTime => (float)_fixedTime;
    public float UnscaledTime => (float)_unscaledTime;
    public double TimeAsDouble => InFixedStep ? _fixedTime : _time;

    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>How far the frame lies between the last fixed step and the next, 0..1: for render interpolation.</summary>
    public float InterpolationAlpha => (float)(_accumulator / FixedDeltaTime);

    internal void BeginFrame(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f) || float.IsInfinity(unscaledDelta))
            unscaledDelta = 0f;
        UnscaledDeltaTime = unscaledDelta;
        FrameDeltaTime = unscaledDelta * TimeScale;
        _unscaledTime += unscaledDelta;
        _time += FrameDeltaTime;
        _accumulator += FrameDeltaTime;
        if (_accumulator > MaxCatchUp)
            _accumulator = MaxCatchUp;
    }

    /// <summary>Takes one fixed step from the accumulator if it holds one.</summary>
    internal bool TryBeginFixedStep()
    {
        // A small tolerance keeps 0.02 s steps from slipping a frame on float rounding.
        if (_accumulator + 1e-7 < FixedDeltaTime)
            return false;
        _accumulator -= FixedDeltaTime;
        if (_accumulator < 0)
            _accumulator = 0;
        _fixedTime += FixedDeltaTime;
        FixedStepCount++;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;

    internal void EndFrame() => FrameCount++;
}
