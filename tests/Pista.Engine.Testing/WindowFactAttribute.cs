using Pista.Engine.Platform;

namespace Pista.Testing;

/// <summary>A test that opens a real window: reported as skipped, with the reason, where no window can be opened,
/// rather than passing without having looked at anything.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowDisplay.SkipReason;
}

/// <summary>The table form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowDisplay.SkipReason;
}

/// <summary>Whether this test run has a display to open windows on, asked once.</summary>
public static class WindowDisplay
{
    // The probe connects to the X server (a dead one is waited for): once per run, not once per test.
    private static readonly Lazy<string?> s_problem =
        new(() => DisplayProbe.Problem(Environment.GetEnvironmentVariable("DISPLAY")));

    /// <summary>Null when windows can be opened, else why not (the probe says how to get a virtual screen).</summary>
    public static string? SkipReason => s_problem.Value is { } problem ? $"opens a window, and cannot here: {problem}" : null;
}
