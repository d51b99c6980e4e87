namespace Pista.Engine.Input;

/// <summary>Key bindings and axis feel; the app fills it from the settings.</summary>
public sealed record InputOptions
{
    public Key[] Left { get; init; } = [Key.Left, Key.A];
    public Key[] Right { get; init; } = [Key.Right, Key.D];
    public Key[] Up { get; init; } = [Key.Up, Key.W];
    public Key[] Down { get; init; } = [Key.Down, Key.S];
    public Key[] Back { get; init; } = [Key.Escape, Key.Backspace];
    public Key[] Pause { get; init; } = [Key.P];

    /// <summary>Puts the player's car back on the road.</summary>
    public Key[] PutBack { get; init; } = [Key.R];
    public Key[] Submit { get; init; } = [Key.Enter, Key.KeypadEnter, Key.Space];

    /// <summary>Units per second a keyboard axis moves towards a held key's value.</summary>
    public float AxisSensitivity { get; init; } = 3f;

    /// <summary>Units per second a keyboard axis falls back to 0 once released.</summary>
    public float AxisGravity { get; init; } = 3f;

    /// <summary>Jump to 0 first when the opposite key is pressed, so reversing the steering is quick.</summary>
    public bool AxisSnap { get; init; } = true;

    /// <summary>Stick values nearer the centre than this read 0; the rest is rescaled to 0..1.</summary>
    public float StickDeadZone { get; init; } = 0.2f;

    /// <summary>How far the simulated device tilts at full input (1 = lying on its side).</summary>
    public float TiltRange { get; init; } = 1f;
}
