using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Pista.Engine.Input;

/// <summary>
/// Vibration of the gamepad the game reads (<see cref="InputService.GamepadSlot"/>), through Linux's force-feedback interface: the window library
/// reads pads but cannot vibrate them. Registered as an engine service; the game asks for short rumbles.
/// </summary>
/// <remarks>
/// <para>The pad's event device is looked up by the pad's name when it connects. A pad without a rumble motor, an
/// event device the player may not open, or a system without that interface is logged once and then ignored:
/// <see cref="Play"/> does nothing.</para>
/// <para>Requests are merged: one that the rumble already playing covers (as strong, and with at least half its
/// length still to go) costs nothing, so a buzz may be asked for on every physics step; a stronger one raises the
/// motors at once. The kernel ends each rumble by itself when its length runs out.</para>
/// </remarks>
public sealed class RumbleService : IDisposable
{
    private const double LongestSeconds = 5;

    private readonly InputService _input;
    private readonly ILogger _log;
    private readonly string _sysClassInput;
    private readonly string _devInput;
    private readonly Func<string, (IRumbleMotor? Motor, string? Error)> _open;
    private readonly Func<double> _clock;
    private readonly HashSet<string> _said = new(StringComparer.Ordinal);
    private float _strength;
    private bool _connected;
    private int _slot = -1;
    private IRumbleMotor? _motor;
    private string _path = "";
    private ushort _strong;
    private ushort _weak;
    private double _until;

    public RumbleService(InputService input, ILogger logger)
        : this(input, logger, EventDeviceFinder.SysClassInput, EventDeviceFinder.DevInput, OpenEventDevice, Seconds)
    {
    }

    /// <summary>A service that looks for event devices under <paramref name="sysClassInput"/> and
    /// <paramref name="devInput"/>, opens them with <paramref name="open"/> and tells the time in seconds by
    /// <paramref name="clock"/>: a machine laid out otherwise, or a stand-in motor.</summary>
    public RumbleService(InputService input, ILogger logger, string sysClassInput, string devInput,
        Func<string, (IRumbleMotor? Motor, string? Error)> open, Func<double> clock)
    {
        _input = input;
        _log = logger;
        _sysClassInput = sysClassInput;
        _devInput = devInput;
        _open = open;
        _clock = clock;
    }

    /// <summary>0 (off) to 1 (full): scales every rumble.</summary>
    public float Strength
    {
        get => _strength;
        set
        {
            _strength = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (_strength == 0f)
                Stop();
        }
    }

    /// <summary>A pad is connected and its rumble device is open.</summary>
    public bool Ready => Motor() is not null;

    /// <summary>Rumbles for <paramref name="seconds"/>: <paramref name="strong"/> drives the heavy motor (a kick),
    /// <paramref name="weak"/> the light one (a buzz); both 0..1 before <see cref="Strength"/> scales them.</summary>
    public void Play(float strong, float weak, float seconds)
    {
        if (_strength <= 0f || !(seconds > 0f))
            return;
        ushort s = Magnitude(strong), w = Magnitude(weak);
        if (s == 0 && w == 0)
            return;
        var motor = Motor();
        if (motor is null)
            return;
        double now = _clock();
        double until = now + Math.Min(seconds, LongestSeconds);
        if (now < _until)
        {
            if (s <= _strong && w <= _weak && _until - now >= seconds * 0.5)
                return;
            s = Math.Max(s, _strong);
            w = Math.Max(w, _weak);
            until = Math.Max(until, _until);
        }
        ushort ms = (ushort)Math.Clamp(Math.Round((until - now) * 1000), 1, ushort.MaxValue);
        if (!motor.Rumble(s, w, ms, out string? error))
        {
            SayOnce(LogLevel.Warning, $"The gamepad's rumble stopped working ({_path}: {error}); it stays off until the pad is connected again");
            Close();
            return;
        }
        _strong = s;
        _weak = w;
        _until = until;
    }

    /// <summary>Stops the motors now.</summary>
    public void Stop()
    {
        _motor?.Stop();
        _until = 0;
    }

    public void Dispose() => Close();

    private IRumbleMotor? Motor()
    {
        int pad = _input.GamepadSlot;
        if (pad != _slot || pad < 0)
        {
            // Gone, or another pad is now the one in use: its motor is that pad's.
            if (_connected)
            {
                Close();
                _connected = false;
            }
            _slot = pad;
            if (pad < 0)
                return null;
        }
        if (_connected)
            return _motor;
        // Looked up once per connection: the name comes from the window library and costs a string.
        _connected = true;
        string name = _input.Backend.GetGamepadName(pad) ?? "";
        // Pads of one model share a name; the system numbers their event devices in the order they came, as the
        // window library numbers its slots.
        int ordinal = 0;
        for (int i = 0; i < pad; i++)
        {
            if (_input.Backend.IsGamepadAvailable(i) && _input.Backend.GetGamepadName(i) == name)
                ordinal++;
        }
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            SayOnce(LogLevel.Information, "Gamepad rumble needs Linux's force feedback on a 64-bit system; the pad will not rumble");
            return null;
        }
        var device = EventDeviceFinder.Find(name, ordinal, _sysClassInput, _devInput);
        if (device is null)
        {
            SayOnce(LogLevel.Information, $"No event device matches the gamepad \"{name}\"; it will not rumble");
            return null;
        }
        if (!device.Value.Rumble)
        {
            SayOnce(LogLevel.Information, $"The gamepad \"{name}\" ({device.Value.Path}) has no rumble motor");
            return null;
        }
        var (motor, error) = _open(device.Value.Path);
        if (motor is null)
        {
            SayOnce(LogLevel.Warning, $"May not open {device.Value.Path} for the rumble of \"{name}\" ({error}); " +
                "it will not rumble (membership of the group that owns the device, or a udev rule, gives access)");
            return null;
        }
        _motor = motor;
        _path = device.Value.Path;
        _log.LogInformation("Gamepad rumble on {Path} for \"{Name}\"", _path, name);
        return motor;
    }

    private void Close()
    {
        _motor?.Dispose();
        _motor = null;
        _until = 0;
    }

    private ushort Magnitude(float v) =>
        float.IsFinite(v) ? (ushort)MathF.Round(Math.Clamp(v, 0f, 1f) * _strength * ushort.MaxValue) : (ushort)0;

    private void SayOnce(LogLevel level, string message)
    {
        if (_said.Add(message))
            _log.Log(level, "{Message}", message);
    }

    private static (IRumbleMotor?, string?) OpenEventDevice(string path)
    {
        var motor = EvdevRumbleMotor.Open(path, out string? error);
        return (motor, error);
    }

    private static double Seconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
