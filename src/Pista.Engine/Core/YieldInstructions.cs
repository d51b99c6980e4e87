namespace Pista.Engine.Core;

/// <summary>Yield from a coroutine to resume after this many scaled seconds, after the frame update.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to resume after the next fixed step (after physics and its callbacks).</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
    private WaitForFixedStep() { }
}

/// <summary>Yield to resume in the next frame, after the frame update; yielding null does the same.</summary>
public sealed class WaitForNextFrame
{
    public static readonly WaitForNextFrame Instance = new();
    private WaitForNextFrame() { }
}
