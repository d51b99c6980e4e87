namespace Pista.Engine.Input;

/// <summary>The force-feedback effects a wheel offers, as far as the game uses them.</summary>
[Flags]
public enum WheelEffects
{
    None = 0,
    Spring = 1,
    Constant = 2,
    Periodic = 4,
    Rumble = 8,
    Autocenter = 16,
}
