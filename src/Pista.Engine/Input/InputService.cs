using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Engine.Input;

/// <summary>
/// Keyboard, pointer and gamepad state of the current frame, the named virtual axes "Horizontal" and "Vertical",
/// the back key and a simulated accelerometer. Registered as an engine service.
/// </summary>
/// <remarks>
/// <para>State advances once per frame: a service bound to the engine's clock with <see cref="BindClock"/> (as the
/// app and the window host do) reads the devices on its first query of each frame, so every hook of a frame sees one
/// snapshot; an unbound one (unit tests) advances by explicit <see cref="Update"/> calls.</para>
/// <para>An axis reads the strongest of three feeds: the keyboard (and D-pad), which moves towards the held
/// direction at <see cref="InputOptions.AxisSensitivity"/> and falls back at <see cref="InputOptions.AxisGravity"/>;
/// the gamepad's left stick (and, for "Vertical", right trigger minus left trigger); a steering wheel
/// (<see cref="SteeringWheel"/>: its steering, and throttle minus brake); and on-screen controls (<see cref="SetVirtualAxis"/>).</para>
/// <para>Screen positions count from the bottom-left, like camera viewports.</para>
/// <para>A press is used once: whatever acts on one (a dialog that closes, a widget that is pressed) may call
/// <see cref="Consume"/>, and the rest of the frame's readers then see no key, button or pointer go down or up, no
/// navigation, page or wheel. Held keys and the axes are not affected.</para>
/// </remarks>
public sealed class InputService
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] AllButtons = Enum.GetValues<PadButton>();

    private readonly bool[] _keys = new bool[512];
    private readonly bool[] _keysBefore = new bool[512];
    private readonly bool[] _buttons = new bool[32];
    private readonly bool[] _buttonsBefore = new bool[32];
    private readonly bool[] _pointer = new bool[3];
    private readonly bool[] _pointerBefore = new bool[3];
    private readonly Dictionary<string, Axis> _axes = new(StringComparer.Ordinal);
    private readonly Axis _horizontal;
    private readonly Axis _vertical;
    private GameTime? _clock;
    private double _syncedTime;
    private float _leftTriggerRest;
    private float _rightTriggerRest;
    private bool _gamepad;
    private float _tiltX;
    private float _tiltY;
    private Vector2 _pointerPosition;
    private Vector2 _pointerDelta;
    private Vector2 _rawPointer;
    private Vector2 _screenSize;
    private Vector3 _acceleration = new(0, 0, -1);
    private int _pad = -1;
    private int _padNamed = -1;
    private string _wheelNamed = "";
    private bool _padIsWheel;
    private Vector2 _nav;
    private Vector2 _navHeld;
    private int _tab;
    private float _navHeldFor;
    private float _navNextRepeat;
    private Key _anyKeyDown;
    private float _wheel;
    private int _page;
    private bool _consumed;

    /// <summary>Gamepad slots looked at for a pad; the first connected one is used.</summary>
    public const int PadSlots = 4;

    /// <summary>Seconds a held direction waits before it repeats, and then between repeats.</summary>
    public const float NavRepeatDelay = 0.4f;
    public const float NavRepeatInterval = 0.11f;

    public InputService(IInputBackend? backend = null, InputOptions? options = null)
    {
        Backend = backend ?? NullInputBackend.Instance;
        Options = options ?? new InputOptions();
        _horizontal = AddAxis(Horizontal);
        _vertical = AddAxis(Vertical);
    }

    public IInputBackend Backend { get; set; }
    public InputOptions Options { get; set; }

    /// <summary>The device of the last press or movement: a key pressed, a pad button pressed or stick pushed, or the
    /// pointer moved or pressed. The keyboard until something else is used.</summary>
    public InputDevice LastDevice { get { Sync(); return _lastDevice; } }

    private InputDevice _lastDevice;

    /// <summary>Pointer position in pixels from the bottom-left of the screen.</summary>
    public Vector2 PointerPosition
    {
        get { Sync(); return _pointerPosition; }
    }

    public Vector2 PointerDelta
    {
        get { Sync(); return _pointerDelta; }
    }

    /// <summary>The simulated device's acceleration in units of g: (0, 0, −1) lying flat and still, tilted by the
    /// keyboard's left/right keys or a gamepad stick.</summary>
    public Vector3 Acceleration
    {
        get { Sync(); return _acceleration; }
    }

    public bool GamepadConnected
    {
        get { Sync(); return _gamepad; }
    }

    /// <summary>The slot of the gamepad in use (the first connected one), or −1 when none is.</summary>
    /// <remarks>Looked for again every frame, so a pad plugged in works at once and one pulled out falls back to the
    /// keyboard without waiting; held buttons of a pad that went away read as released.</remarks>
    public int GamepadSlot
    {
        get { Sync(); return _pad; }
    }

    /// <summary>A key that went down this frame (the lowest code if several did), or <see cref="Key.None"/>;
    /// for "press a key" prompts.</summary>
    public Key AnyKeyDown
    {
        get { Sync(); return _consumed ? Key.None : _anyKeyDown; }
    }

    /// <summary>Mouse wheel notches this frame, positive away from the player (towards the top of a list).</summary>
    public float ScrollWheel
    {
        get { Sync(); return _consumed ? 0f : _wheel; }
    }

    /// <summary>A page key went down this frame: +1 for Page Down or the gamepad's right shoulder, −1 for Page Up or
    /// the left shoulder, 0 otherwise.</summary>
    public int PagePressed
    {
        get { Sync(); return _consumed ? 0 : _page; }
    }

    /// <summary>Whether this frame's presses have been used (see <see cref="Consume"/>).</summary>
    public bool Consumed
    {
        get { Sync(); return _consumed; }
    }

    /// <summary>Uses up this frame's presses: until the next frame every key, button and pointer press or release,
    /// navigation, page key and wheel notch reads as not having happened.</summary>
    /// <remarks>For whatever acted on a press, so that the screen behind does not act on it too: a dialog closed by
    /// Escape must not also take its screen back, an advert closed by Enter must not also press the button under it.</remarks>
    public void Consume()
    {
        Sync();
        _consumed = true;
    }

    /// <summary>A steering wheel polled once a frame beside the pads; null without one.</summary>
    public IWheelFeed? SteeringWheel { get; set; }

    /// <summary>Keys a scripted run holds on top of the devices' own (see <see cref="KeyScript"/>).</summary>
    public KeyScript? Script { get; set; }

    /// <summary>Makes the service advance itself once per frame of <paramref name="clock"/> when queried.</summary>
    public void BindClock(GameTime clock)
    {
        _clock = clock;
        _syncedTime = clock.UnscaledTime;
    }

    /// <summary>Reads the devices and advances the axes by <paramref name="dt"/> seconds.</summary>
    public void Update(float dt)
    {
        if (_clock is not null)
            _syncedTime = _clock.UnscaledTime;
        Step(dt);
    }

    public bool GetKey(Key key) { Sync(); return Index(key) is int i && _keys[i]; }
    public bool GetKeyDown(Key key) { Sync(); return !_consumed && Index(key) is int i && _keys[i] && !_keysBefore[i]; }
    public bool GetKeyUp(Key key) { Sync(); return !_consumed && Index(key) is int i && !_keys[i] && _keysBefore[i]; }

    public bool GetButton(PadButton b) { Sync(); return _buttons[(int)b]; }
    public bool GetButtonDown(PadButton b) { Sync(); return !_consumed && _buttons[(int)b] && !_buttonsBefore[(int)b]; }

    /// <summary>Left pointer button held (or a touch on the screen).</summary>
    public bool GetPointer(int button = 0) { Sync(); return _pointer[button]; }
    public bool GetPointerDown(int button = 0) { Sync(); return !_consumed && _pointer[button] && !_pointerBefore[button]; }
    public bool GetPointerUp(int button = 0) { Sync(); return !_consumed && !_pointer[button] && _pointerBefore[button]; }

    /// <summary>A named axis in −1..1, smoothed; 0 for an unknown name.</summary>
    public float GetAxis(string name)
    {
        Sync();
        return _axes.TryGetValue(name, out var a) ? a.Value : 0f;
    }

    /// <summary>A named axis without keyboard smoothing: −1, 0 or 1 from keys, the sticks and on-screen controls as they are.</summary>
    public float GetAxisRaw(string name)
    {
        Sync();
        return _axes.TryGetValue(name, out var a) ? a.RawValue : 0f;
    }

    /// <summary>Feeds an on-screen control's value into a named axis (it stays until set again); makes the axis if new.</summary>
    public void SetVirtualAxis(string name, float value)
    {
        if (!_axes.TryGetValue(name, out var a))
            a = AddAxis(name);
        a.Virtual = Math.Clamp(value, -1f, 1f);
        a.Refresh();
    }

    /// <summary>Escape (or the bound back keys), or the gamepad's B or Back button, went down this frame.</summary>
    public bool BackPressed
    {
        get
        {
            Sync();
            return AnyDown(Options.Back) || GetButtonDown(PadButton.B) || GetButtonDown(PadButton.Back);
        }
    }

    /// <summary>A back key other than <paramref name="taken"/>, or the gamepad's B or Back button, went down this frame:
    /// for a screen where that one key does something else (Escape pauses a race).</summary>
    public bool BackPressedExcept(Key taken)
    {
        Sync();
        return AnyDown(Options.Back, taken) || GetButtonDown(PadButton.B) || GetButtonDown(PadButton.Back);
    }

    /// <summary>A bound pause key, or the gamepad's Start, went down this frame.</summary>
    public bool PausePressed
    {
        get
        {
            Sync();
            return AnyDown(Options.Pause) || GetButtonDown(PadButton.Start);
        }
    }

    /// <summary>A bound put-back key, or the gamepad's Y, went down this frame.</summary>
    public bool PutBackPressed
    {
        get
        {
            Sync();
            return AnyDown(Options.PutBack) || GetButtonDown(PadButton.Y);
        }
    }

    /// <summary>Enter or Space (without Alt, which toggles fullscreen), or the gamepad's A, went down this frame.</summary>
    public bool SubmitPressed
    {
        get
        {
            Sync();
            bool alt = _keys[(int)Key.LeftAlt] || _keys[(int)Key.RightAlt];
            return (!alt && AnyDown(Options.Submit)) || GetButtonDown(PadButton.A);
        }
    }

    /// <summary>Tab went down this frame: +1 (the next widget), −1 with Shift held (the one before), 0 otherwise.</summary>
    public int TabPressed
    {
        get { Sync(); return _consumed ? 0 : _tab; }
    }

    /// <summary>The direction a menu focus should move this frame: a direction key, the D-pad or the left stick
    /// pushed past half way; a held direction repeats after a short wait. Tab is not a direction: see
    /// <see cref="TabPressed"/>.</summary>
    public Vector2 NavigationPressed
    {
        get { Sync(); return _consumed ? Vector2.Zero : _nav; }
    }

    private Axis AddAxis(string name)
    {
        var a = new Axis();
        _axes[name] = a;
        return a;
    }

    private void StepLastDevice(float stickX, float stickY, float triggers)
    {
        if (_anyKeyDown != Key.None)
            _lastDevice = InputDevice.Keyboard;
        for (int i = 0; i < _buttons.Length; i++)
        {
            if (_buttons[i] && !_buttonsBefore[i])
                _lastDevice = InputDevice.Gamepad;
        }
        if (stickX != 0f || stickY != 0f || triggers != 0f)
            _lastDevice = InputDevice.Gamepad;
        bool pressed = false;
        for (int i = 0; i < _pointer.Length; i++)
            pressed |= _pointer[i] && !_pointerBefore[i];
        if (pressed || _pointerDelta != Vector2.Zero)
            _lastDevice = InputDevice.Pointer;
    }

    private void Sync()
    {
        // Keyed on the clock's time, which moves when a frame begins; the frame counter moves when one ends, and a
        // query between two frames must not use up the next frame's snapshot.
        if (_clock is null || _clock.UnscaledTime == _syncedTime)
            return;
        float dt = (float)(_clock.UnscaledTime - _syncedTime);
        _syncedTime = _clock.UnscaledTime;
        Step(dt);
    }

    private void Step(float dt)
    {
        if (!(dt >= 0f))
            dt = 0f;
        _consumed = false;
        var b = Backend;
        Array.Copy(_keys, _keysBefore, _keys.Length);
        foreach (var k in AllKeys)
            _keys[(int)k] = k != Key.None && (b.IsKeyDown(k) || (Script?.IsDown(k, _clock?.FrameCount ?? 0) ?? false));
        Array.Copy(_pointer, _pointerBefore, _pointer.Length);
        for (int i = 0; i < _pointer.Length; i++)
            _pointer[i] = b.IsPointerButtonDown(i);
        var size = b.ScreenSize;
        var raw = b.PointerPosition;
        var p = new Vector2(raw.X, size.Y - raw.Y);
        // Measured where the window measures it, from its top-left: a new window height moves the bottom-left
        // origin under a pointer that has not moved, and that is not the player taking the mouse.
        _pointerDelta = size == _screenSize ? new Vector2(raw.X - _rawPointer.X, _rawPointer.Y - raw.Y) : Vector2.Zero;
        _pointerPosition = p;
        _rawPointer = raw;
        _screenSize = size;

        var wheel = SteeringWheel;
        wheel?.Poll();
        Array.Copy(_buttons, _buttonsBefore, _buttons.Length);
        int pad = FindPad(b);
        if (pad != _pad)
        {
            // A different pad (or none): its buttons start released and its triggers' rest is learnt afresh.
            Array.Clear(_buttonsBefore);
            _leftTriggerRest = _rightTriggerRest = 0f;
            _pad = pad;
        }
        // A scripted run that presses pad buttons plays a pad of its own, alongside a real one if there is one.
        var script = Script is { HasPad: true } s ? s : null;
        long frame = _clock?.FrameCount ?? 0;
        _gamepad = pad >= 0 || script is not null;
        float lx = 0, ly = 0, rx = 0, ry = 0, lt = 0, rt = 0;
        if (_gamepad)
        {
            foreach (var btn in AllButtons)
            {
                _buttons[(int)btn] = btn != PadButton.None &&
                    ((pad >= 0 && b.IsGamepadButtonDown(pad, btn)) || (script?.IsDown(btn, frame) ?? false));
            }
        }
        if (pad >= 0 && !PadIsWheel(b, pad, wheel))
        {
            lx = DeadZone(b.GetGamepadAxis(pad, PadAxis.LeftX));
            ly = -DeadZone(b.GetGamepadAxis(pad, PadAxis.LeftY));
            rx = DeadZone(b.GetGamepadAxis(pad, PadAxis.RightX));
            ry = -DeadZone(b.GetGamepadAxis(pad, PadAxis.RightY));
            lt = Trigger(b.GetGamepadAxis(pad, PadAxis.LeftTrigger), ref _leftTriggerRest);
            rt = Trigger(b.GetGamepadAxis(pad, PadAxis.RightTrigger), ref _rightTriggerRest);
        }
        if (!_gamepad)
            Array.Clear(_buttons);
        _anyKeyDown = Key.None;
        foreach (var k in AllKeys)
        {
            if (k != Key.None && _keys[(int)k] && !_keysBefore[(int)k])
            {
                _anyKeyDown = k;
                break;
            }
        }
        StepLastDevice(lx, ly, rt - lt);
        StepNavigation(lx, ly, dt);
        _wheel = b.WheelMove;
        if (!float.IsFinite(_wheel))
            _wheel = 0f;
        _page = (Pressed(Key.PageDown, PadButton.RightBumper) ? 1 : 0) - (Pressed(Key.PageUp, PadButton.LeftBumper) ? 1 : 0);

        float h = Held(Options.Right, PadButton.DPadRight) - Held(Options.Left, PadButton.DPadLeft);
        float v = Held(Options.Up, PadButton.DPadUp) - Held(Options.Down, PadButton.DPadDown);
        StepKeyboard(_horizontal, h, dt);
        StepKeyboard(_vertical, v, dt);
        _horizontal.Pad = lx;
        _vertical.Pad = Strongest(ly, rt - lt);
        if (wheel is not null)
        {
            _horizontal.Wheel = Finite(wheel.Steering);
            _vertical.Wheel = Finite(wheel.Throttle) - Finite(wheel.Brake);
        }
        else
            _horizontal.Wheel = _vertical.Wheel = 0f;
        foreach (var a in _axes.Values)
            a.Refresh();

        _tiltX = Strongest(_horizontal.Keyboard, Strongest(rx, lx)) * Options.TiltRange;
        _tiltY = ry * Options.TiltRange;
        _tiltX = Math.Clamp(_tiltX, -1f, 1f);
        _tiltY = Math.Clamp(_tiltY, -1f, 1f);
        float flat = MathF.Sqrt(MathF.Max(0f, 1f - _tiltX * _tiltX - _tiltY * _tiltY));
        _acceleration = new Vector3(_tiltX, _tiltY, -flat);
    }

    /// <summary>Whether the pad in use is the steering wheel itself, which the window library maps as a pad when it
    /// knows the model: its buttons work the menus, but its axes are read, calibrated, by the wheel alone.</summary>
    /// <remarks>Names are compared only when the pad or the wheel changes: asking the window for one costs a string.</remarks>
    private bool PadIsWheel(IInputBackend b, int pad, IWheelFeed? wheel)
    {
        string wheelName = wheel?.DeviceName ?? "";
        if (pad != _padNamed || !ReferenceEquals(wheelName, _wheelNamed))
        {
            _padNamed = pad;
            _wheelNamed = wheelName;
            _padIsWheel = wheelName.Length > 0 && b.GetGamepadName(pad) is { } name && EventDeviceFinder.SameName(wheelName, name);
        }
        return _padIsWheel;
    }

    private static int FindPad(IInputBackend b)
    {
        for (int i = 0; i < PadSlots; i++)
        {
            if (b.IsGamepadAvailable(i))
                return i;
        }
        return -1;
    }

    private void StepNavigation(float stickX, float stickY, float dt)
    {
        // The arrow keys move the focus whatever the driving keys are bound to.
        var held = Vector2.Zero;
        if (_keys[(int)Key.Up] || Held(Options.Up, PadButton.DPadUp) > 0f) held = Vector2.UnitY;
        else if (_keys[(int)Key.Down] || Held(Options.Down, PadButton.DPadDown) > 0f) held = -Vector2.UnitY;
        else if (_keys[(int)Key.Left] || Held(Options.Left, PadButton.DPadLeft) > 0f) held = -Vector2.UnitX;
        else if (_keys[(int)Key.Right] || Held(Options.Right, PadButton.DPadRight) > 0f) held = Vector2.UnitX;
        else if (MathF.Max(MathF.Abs(stickX), MathF.Abs(stickY)) > 0.5f)
            held = MathF.Abs(stickX) > MathF.Abs(stickY) ? new Vector2(MathF.Sign(stickX), 0f) : new Vector2(0f, MathF.Sign(stickY));
        _nav = Vector2.Zero;
        if (held != _navHeld)
        {
            _navHeld = held;
            _navHeldFor = 0f;
            _navNextRepeat = NavRepeatDelay;
            _nav = held;
        }
        else if (held != Vector2.Zero)
        {
            _navHeldFor += dt;
            if (_navHeldFor >= _navNextRepeat)
            {
                _navNextRepeat += NavRepeatInterval;
                _nav = held;
            }
        }
        _tab = !_keys[(int)Key.Tab] || _keysBefore[(int)Key.Tab] ? 0
            : _keys[(int)Key.LeftShift] || _keys[(int)Key.RightShift] ? -1 : 1;
    }

    private void StepKeyboard(Axis a, float target, float dt)
    {
        a.KeyboardRaw = target;
        float value = a.Keyboard;
        if (target != 0f)
        {
            if (Options.AxisSnap && value != 0f && MathF.Sign(value) != MathF.Sign(target))
                value = 0f;
            value = MathX.MoveTowards(value, target, Options.AxisSensitivity * dt);
        }
        else
            value = MathX.MoveTowards(value, 0f, Options.AxisGravity * dt);
        a.Keyboard = value;
    }

    private float Held(Key[] keys, PadButton pad)
    {
        foreach (var k in keys)
        {
            if (Index(k) is int i && _keys[i])
                return 1f;
        }
        return _buttons[(int)pad] ? 1f : 0f;
    }

    private bool Pressed(Key key, PadButton button) =>
        (_keys[(int)key] && !_keysBefore[(int)key]) || (_buttons[(int)button] && !_buttonsBefore[(int)button]);

    private bool AnyDown(Key[] keys, Key except = Key.None)
    {
        if (_consumed)
            return false;
        foreach (var k in keys)
        {
            if (k != except && Index(k) is int i && _keys[i] && !_keysBefore[i])
                return true;
        }
        return false;
    }

    private float DeadZone(float v)
    {
        float dz = Math.Clamp(Options.StickDeadZone, 0f, 0.95f);
        float m = MathF.Abs(v);
        if (m <= dz)
            return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (m - dz) / (1f - dz));
    }

    /// <summary>Triggers rest at −1 on some drivers and at 0 on others; the lowest value seen is taken as rest.</summary>
    private static float Trigger(float v, ref float rest)
    {
        if (v < rest)
            rest = MathF.Max(-1f, v);
        float span = 1f - rest;
        return span <= 1e-3f ? 0f : Math.Clamp((v - rest) / span, 0f, 1f);
    }

    private static float Strongest(float a, float b) => MathF.Abs(a) >= MathF.Abs(b) ? a : b;

    private static float Finite(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    private static int? Index(Key k) => (int)k is > 0 and < 512 ? (int)k : null;

    private sealed class Axis
    {
        public float Keyboard;
        public float KeyboardRaw;
        public float Pad;
        public float Wheel;
        public float Virtual;
        public float Value;
        public float RawValue;

        public void Refresh()
        {
            Value = Math.Clamp(Strongest(Strongest(Strongest(Keyboard, Pad), Wheel), Virtual), -1f, 1f);
            RawValue = Math.Clamp(Strongest(Strongest(Strongest(KeyboardRaw, Pad), Wheel), Virtual), -1f, 1f);
        }
    }
}
