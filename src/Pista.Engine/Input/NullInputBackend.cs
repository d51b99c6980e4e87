/*
 * Answers each query with a constant and holds no state, so the one shared instance can serve
 * several readers at once.
 */
using System.Numerics;

namespace Pista.Engine.Input;

/// <summary>Nothing pressed, no pointer, no gamepad: the headless default.</summary>
public sealed class NullInputBackend : IInputBackend
{
    public static NullInputBackend Instance { get; } = new();

    public bool IsKeyDown(Key key) => false;
    /// <summary>
    /// Lies outside the screen, whose pixels count from 0.
    /// </summary>
    public Vector2 PointerPosition => new(-1, -1);
    public bool IsPointerButtonDown(int button) => false;
    public Vector2 ScreenSize => new(Rendering.Screen.DefaultWidth, Rendering.Screen.DefaultHeight);
    public bool IsGamepadAvailable(int pad) => false;
    public float GetGamepadAxis(int pad, PadAxis axis) => 0f;
    public bool IsGamepadButtonDown(int pad, PadButton button) => false;
}
