using System.Numerics;

namespace Pista.Engine.Input;

/// <summary>Where raw device state comes from: the window's devices, a script, or nothing at all.</summary>
public interface IInputBackend
{
    bool IsKeyDown(Key key);

    /// <summary>Pointer position in pixels from the top-left corner of the window.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>0 left (or a touch), 1 right, 2 middle.</summary>
    bool IsPointerButtonDown(int button);

    /// <summary>Window size in pixels, to turn top-left positions into the engine's bottom-left ones.</summary>
    Vector2 ScreenSize { get; }

    bool IsGamepadAvailable(int pad);
    float GetGamepadAxis(int pad, PadAxis axis);
    bool IsGamepadButtonDown(int pad, PadButton button);

    /// <summary>The pad's device name, as the system reports it; null when unknown.</summary>
    string? GetGamepadName(int pad) => null;

    /// <summary>Mouse wheel movement since the last read, in notches (positive away from the player); a backend
    /// without a wheel reports 0.</summary>
    float WheelMove => 0f;
}
