namespace Pista.Engine.Input;

/// <summary>Gamepad axes. Sticks read −1..1 with +y down, as the window library reports them.</summary>
public enum PadAxis
{
    LeftX = 0,
    LeftY = 1,
    RightX = 2,
    RightY = 3,
    LeftTrigger = 4,
    RightTrigger = 5,
}
