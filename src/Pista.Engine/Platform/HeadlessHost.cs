using Pista.Engine.Core;

namespace Pista.Engine.Platform;

/// <summary>
/// Runs the loop with no window, GL or sound device, as fast as it can, with a fixed frame delta so that two runs
/// with the same seed and inputs are identical.
/// </summary>
public sealed class HeadlessHost(GameEngine engine)
{
    public const float FrameDelta = 1f / 60f;

    /// <summary>Runs until <paramref name="frames"/> frames have run (forever when null) or the game quits.</summary>
    public int Run(long? frames)
    {
        for (long i = 0; frames is null || i < frames; i++)
        {
            engine.RunFrame(FrameDelta);
            if (engine.QuitRequested)
                break;
        }
        return engine.ExitCode;
    }
}
