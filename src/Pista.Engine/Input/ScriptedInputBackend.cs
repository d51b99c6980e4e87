using System.Numerics;

namespace Pista.Engine.Input;

/// <summary>Device state set by code: tests and scripted runs press keys, move the pointer and tilt sticks with it.</summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    private readonly HashSet<Key> _keys = new();
    private readonly bool[] _pointer = new bool[3];
    private readonly float[] _axes = new float[6];
    private readonly HashSet<PadButton> _buttons = new();

    /// <summary>Pointer position in pixels from the top-left, as a window reports it.</summary>
    public Vector2 PointerPosition { get; set; } = new(-1, -1);
    public Vector2 ScreenSize { get; set; } = new(Rendering.Screen.DefaultWidth, Rendering.Screen.DefaultHeight);
    public bool GamepadConnected { get; set; }
    public string? GamepadName { get; set; }

    /// <summary>The slot the connected pad appears in (a pad plugged in after another was pulled out may not be 0).</summary>
    public int PadSlot { get; set; }

    /// <summary>Wheel notches reported by the next read only (positive away from the player).</summary>
    public float Wheel { get; set; }

    public float WheelMove
    {
        get
        {
            float w = Wheel;
            Wheel = 0f;
            return w;
        }
    }

    public void Press(Key key) => _keys.Add(key);
    public void Release(Key key) => _keys.Remove(key);
    public void Set(Key key, bool down)
    {
        if (down)
            _keys.Add(key);
        else
            _keys.Remove(key);
    }

    /// <summary>Moves the pointer to a position given from the bottom-left (engine screen space) and sets the left button.</summary>
    public void SetPointer(Vector2 screenFromBottomLeft, bool down)
    {
        PointerPosition = new Vector2(screenFromBottomLeft.X, ScreenSize.Y - screenFromBottomLeft.Y);
        _pointer[0] = down;
    }

    public void SetPointerButton(int button, bool down) => _pointer[button] = down;
    public void SetAxis(PadAxis axis, float value) => _axes[(int)axis] = value;
    public void Set(PadButton button, bool down)
    {
        if (down)
            _buttons.Add(button);
        else
            _buttons.Remove(button);
    }

    public bool IsKeyDown(Key key) => _keys.Contains(key);
    public bool IsPointerButtonDown(int button) => button is >= 0 and < 3 && _pointer[button];
    public bool IsGamepadAvailable(int pad) => pad == PadSlot && GamepadConnected;
    public float GetGamepadAxis(int pad, PadAxis axis) => IsGamepadAvailable(pad) ? _axes[(int)axis] : 0f;
    public bool IsGamepadButtonDown(int pad, PadButton button) => IsGamepadAvailable(pad) && _buttons.Contains(button);
    public string? GetGamepadName(int pad) => IsGamepadAvailable(pad) ? GamepadName : null;
}
