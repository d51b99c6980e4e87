using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Pista.Engine.Input;

/// <summary>
/// A steering wheel with pedals read straight from its Linux event device (the window library sees it at best as
/// an unmapped joystick), and its force feedback. Registered as an engine service and polled by the input.
/// </summary>
/// <remarks>
/// <para>The first wheel in sysfs is opened on the first poll; without one, the devices are looked through again
/// every <see cref="RescanPolls"/> polls, so a wheel plugged in during play is taken up within seconds. A device
/// that goes away is closed and looked for in the same way.</para>
/// <para>A wheel the player may read but not write steers without feedback; one that cannot be read at all, or a
/// system without event devices, is logged once and the game goes on with its other controls.</para>
/// </remarks>
public sealed partial class WheelService : IWheelFeed, IDisposable
{
    /// <summary>Polls (about frames) between two looks for a wheel when none is open.</summary>
    public const int RescanPolls = 300;

    private const int AxisCount = 64;
    private const int EventsPerRead = 32;
    private const ushort SynDropped = 3;

    private readonly ILogger _log;
    private readonly string _sysClassInput;
    private readonly string _devInput;
    private readonly Func<string, (IWheelNode? Node, string? Error, string? WriteError)> _open;
    private readonly Func<double> _clock;
    private readonly HashSet<string> _said = new(StringComparer.Ordinal);
    private readonly int[] _raw = new int[AxisCount];
    private readonly AxisRange[] _ranges = new AxisRange[AxisCount];
    private IWheelNode? _node;
    private WheelDeviceInfo _device;
    private int _untilScan;
    private WheelTuning _tuning = new();
    private int _steerAxis = -1, _throttleAxis = -1, _brakeAxis = -1;

    public WheelService(ILogger logger)
        : this(logger, EventDeviceFinder.SysClassInput, EventDeviceFinder.DevInput, OpenEventDevice, Seconds)
    {
    }

    /// <summary>A service that looks for wheels under <paramref name="sysClassInput"/> and <paramref name="devInput"/>,
    /// opens them with <paramref name="open"/> and tells the time in seconds by <paramref name="clock"/>.</summary>
    public WheelService(ILogger logger, string sysClassInput, string devInput,
        Func<string, (IWheelNode? Node, string? Error, string? WriteError)> open, Func<double> clock)
    {
        _log = logger;
        _sysClassInput = sysClassInput;
        _devInput = devInput;
        _open = open;
        _clock = clock;
    }

    public WheelTuning Tuning
    {
        get => _tuning;
        set
        {
            _tuning = value ?? new WheelTuning();
            ChooseAxes();
            Map();
        }
    }

    /// <summary>A wheel is open.</summary>
    public bool Connected => _node is not null;

    /// <summary>The open wheel's name, for a settings screen; empty without one.</summary>
    public string DeviceName => _node is null ? "" : _device.Name;

    public float Steering { get; private set; }
    public float Throttle { get; private set; }
    public float Brake { get; private set; }

    /// <summary>The latest raw value of axis <paramref name="axis"/> (ABS_*), for calibration; 0 when unknown.</summary>
    public int RawValue(int axis) => _node is not null && axis is >= 0 and < AxisCount ? _raw[axis] : 0;

    /// <summary>The range the device reports for <paramref name="axis"/>.</summary>
    public AxisRange Range(int axis) => _node is not null && axis is >= 0 and < AxisCount ? _ranges[axis] : default;

    /// <summary>The axes in use now (−1: none), after <see cref="Tuning"/>'s choices and what the wheel has.</summary>
    public (int Steer, int Throttle, int Brake) Axes => (_steerAxis, _throttleAxis, _brakeAxis);

    public void Poll()
    {
        if (_node is null)
        {
            if (_untilScan-- > 0)
                return;
            _untilScan = RescanPolls;
            if (!TryOpen())
                return;
        }
        ReadEvents();
        Map();
    }

    public void Dispose() => Close();

    private bool TryOpen()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            SayOnce(LogLevel.Information, "Steering wheels are read through Linux's event devices on a 64-bit system; none will be used");
            _untilScan = int.MaxValue;
            return false;
        }
        if (WheelFinder.Find(_sysClassInput, _devInput) is not { } device)
        {
            SayOnce(LogLevel.Information, "No steering wheel is connected; one plugged in later is taken up within seconds");
            return false;
        }
        var (node, error, writeError) = _open(device.Path);
        if (node is null)
        {
            SayOnce(LogLevel.Warning, $"May not open {device.Path} for the wheel \"{device.Name}\" ({error}); it will not steer " +
                "(membership of the group that owns the device, or a udev rule, gives access)");
            return false;
        }
        _node = node;
        _device = device;
        var info = (Span<byte>)stackalloc byte[ForceFeedback.AbsInfoSize];
        for (int a = 0; a < AxisCount; a++)
        {
            _raw[a] = 0;
            _ranges[a] = default;
            if (device.Has(a) && node.GetAbsInfo(a, info))
            {
                var (value, min, max) = ForceFeedback.ReadAbsInfo(info);
                _raw[a] = value;
                _ranges[a] = new AxisRange(min, max);
            }
        }
        ChooseAxes();
        _log.LogInformation("Steering wheel \"{Name}\" on {Path}: steering axis {Steer}, throttle {Throttle}, brake {Brake}",
            device.Name, device.Path, _steerAxis, _throttleAxis, _brakeAxis);
        OpenFeedback(writeError);
        return true;
    }

    private void ChooseAxes()
    {
        if (_node is null)
        {
            (_steerAxis, _throttleAxis, _brakeAxis) = (-1, -1, -1);
            return;
        }
        _steerAxis = _device.SteerAxis(_tuning);
        _throttleAxis = _device.ThrottleAxis(_tuning);
        _brakeAxis = _device.BrakeAxis(_tuning);
    }

    private void ReadEvents()
    {
        var buffer = (Span<byte>)stackalloc byte[ForceFeedback.EventSize * EventsPerRead];
        while (_node is { } node)
        {
            int n = node.Read(buffer);
            if (n < 0)
            {
                _log.LogWarning("The steering wheel \"{Name}\" ({Path}) went away; it is looked for again", _device.Name, _device.Path);
                Close();
                return;
            }
            for (int at = 0; at + ForceFeedback.EventSize <= n; at += ForceFeedback.EventSize)
            {
                var (type, code, value) = ForceFeedback.ReadEvent(buffer[at..]);
                if (type == ForceFeedback.EventTypeAbsolute && code < AxisCount)
                    _raw[code] = value;
                else if (type == 0 && code == SynDropped)
                    Resync();
            }
            if (n < buffer.Length)
                return;
        }
    }

    /// <summary>The kernel's queue overflowed and events were lost: the axes are read afresh.</summary>
    private void Resync()
    {
        var info = (Span<byte>)stackalloc byte[ForceFeedback.AbsInfoSize];
        for (int a = 0; a < AxisCount; a++)
        {
            if (_device.Has(a) && _node!.GetAbsInfo(a, info))
                _raw[a] = ForceFeedback.ReadAbsInfo(info).Value;
        }
    }

    private void Map()
    {
        if (_node is null)
        {
            Steering = Throttle = Brake = 0f;
            return;
        }
        var t = _tuning;
        var c = t.Calibration;
        Steering = _steerAxis < 0 ? 0f : WheelMapping.Steer(_raw[_steerAxis], _ranges[_steerAxis], t);
        if (t.Pedals == PedalMode.Combined)
        {
            (Throttle, Brake) = _throttleAxis < 0 ? (0f, 0f) : WheelMapping.Combined(_raw[_throttleAxis], _ranges[_throttleAxis], t);
            return;
        }
        Throttle = _throttleAxis < 0 ? 0f
            : WheelMapping.Pedal(_raw[_throttleAxis], _ranges[_throttleAxis], c.ThrottleRest, c.ThrottleFull, t.InvertPedals);
        Brake = _brakeAxis < 0 ? 0f
            : WheelMapping.Pedal(_raw[_brakeAxis], _ranges[_brakeAxis], c.BrakeRest, c.BrakeFull, t.InvertPedals);
    }

    private void Close()
    {
        CloseFeedback();
        _node?.Dispose();
        _node = null;
        _untilScan = RescanPolls;
        ChooseAxes();
        Map();
    }

    private void SayOnce(LogLevel level, string message)
    {
        if (_said.Add(message))
            _log.Log(level, "{Message}", message);
    }

    private static (IWheelNode?, string?, string?) OpenEventDevice(string path)
    {
        var node = EvdevWheelNode.Open(path, out string? error, out string? writeError);
        return (node, error, writeError);
    }

    private static double Seconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
