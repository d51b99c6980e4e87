using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;

namespace Pista.Engine.Platform;

/// <summary>
/// Runs the loop with no window, GL or sound device, as fast as it can, with a fixed frame delta so that two runs
/// with the same seed and inputs are identical.
/// </summary>
public sealed class HeadlessHost(GameEngine engine)
{
    public const float FrameDelta = 1f / 60f;

    /// <summary>Milliseconds since this process was started, for start-up timing.</summary>
    public static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Runs until <paramref name="frames"/> frames have run (forever when null) or the game quits, then
    /// closes the scenes (<see cref="GameEngine.Shutdown"/>).</summary>
    public int Run(long? frames)
    {
        try
        {
            for (long i = 0; frames is null || i < frames; i++)
            {
                engine.RunFrame(FrameDelta);
                if (i == 0)
                    engine.Logger.LogInformation("First frame done {Ms:0} ms after the process started", SinceProcessStart());
                if (engine.QuitRequested)
                    break;
            }
        }
        finally
        {
            // What the start-up benchmark reads to time the physics of a fresh process's first race.
            long steps = engine.Time.FixedStepCount;
            if (steps > 0)
            {
                engine.Logger.LogInformation("Fixed steps: {Steps}, {Us:0.0} µs each on average", steps,
                    engine.FixedStepTicks * 1e6 / Stopwatch.Frequency / steps);
            }
            engine.Shutdown();
        }
        return engine.ExitCode;
    }
}
