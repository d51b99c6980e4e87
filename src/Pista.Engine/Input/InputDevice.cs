namespace Pista.Engine.Input;

/// <summary>What the player last drove the game with.</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,

    /// <summary>The mouse, or a finger on a touch screen (which the window reports as the mouse).</summary>
    Pointer,
}
