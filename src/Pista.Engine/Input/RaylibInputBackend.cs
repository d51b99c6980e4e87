/*
 * Forwards each read straight to raylib and keeps no state; keys, axes and pad buttons are cast by
 * number, so the engine's enum values must equal raylib's codes.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pista.Engine.Input;

/// <summary>The window's keyboard, mouse (or touch) and gamepads, read through raylib. Only valid while a window is open.</summary>
internal sealed class RaylibInputBackend : IInputBackend
{
    public bool IsKeyDown(Key key) => Raylib.IsKeyDown((KeyboardKey)(int)key);
    public Vector2 PointerPosition => GetMousePosition();
    /// <summary>
    /// Takes raylib's own numbering: 0 is left, 1 right, 2 middle.
    /// </summary>
    public bool IsPointerButtonDown(int button) => IsMouseButtonDown((MouseButton)button);
    public Vector2 ScreenSize => new(GetScreenWidth(), GetScreenHeight());
    public bool IsGamepadAvailable(int pad) => Raylib.IsGamepadAvailable(pad);
    public float GetGamepadAxis(int pad, PadAxis axis) => GetGamepadAxisMovement(pad, (GamepadAxis)(int)axis);
    public bool IsGamepadButtonDown(int pad, PadButton button) => Raylib.IsGamepadButtonDown(pad, (GamepadButton)(int)button);
    public float WheelMove => GetMouseWheelMove();
    /// <summary>
    /// Tests the slot first so that an empty one gives null, which callers can tell from a pad's
    /// name.
    /// </summary>
    public string? GetGamepadName(int pad) => Raylib.IsGamepadAvailable(pad) ? GetGamepadName_(pad) : null;
}
