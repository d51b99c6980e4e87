using System.Buffers.Binary;
using System.Globalization;
using Pista.Engine.Input;

namespace Pista.Testing.Input;

/// <summary>
/// A machine's input devices laid out in files: a sysfs tree (name and capability bitmaps per event device) and,
/// for each device, the bytes its axis-range ioctl would return. Opening a device gives a <see cref="FakeWheelNode"/>
/// that answers from those files and records what the game sends it.
/// </summary>
public sealed class FakeWheelBench : IDisposable
{
    public const int EvSyn = 0, EvKey = 1, EvAbs = 3, EvFf = 0x15;
    public const int AbsX = 0, AbsY = 1, AbsZ = 2, AbsRx = 3, AbsRy = 4, AbsRz = 5, AbsThrottle = 6, AbsWheel = 8, AbsGas = 9,
        AbsBrake = 10, AbsHat0X = 0x10, AbsHat0Y = 0x11;
    public const int BtnTrigger = 0x120, BtnSouth = 0x130;
    public const int FfRumble = 0x50, FfPeriodic = 0x51, FfConstant = 0x52, FfSpring = 0x53, FfSine = 0x5a, FfGain = 0x60,
        FfAutocenter = 0x61;

    private readonly TempDir _dir = new();

    public FakeWheelBench()
    {
        Directory.CreateDirectory(Sys);
        Directory.CreateDirectory(Dev);
    }

    public string Sys => Path.Combine(_dir.Path, "sys");
    public string Dev => Path.Combine(_dir.Path, "dev");

    /// <summary>The node opened last.</summary>
    public FakeWheelNode? Node { get; private set; }

    public int Opened { get; private set; }

    /// <summary>A reason every effect the next node is sent fails with, as a device that refuses them.</summary>
    public string? FailEffects { get; set; }

    /// <summary>Why opening fails (as the system says it), or null to open it.</summary>
    public string? Refuse { get; set; }

    /// <summary>Why writing is not allowed (the node opens read-only), or null to open it for both.</summary>
    public string? RefuseWrite { get; set; }

    /// <summary>Lists <paramref name="node"/> ("event5") with its name and capabilities, and what each axis reports:
    /// (axis, value, minimum, maximum).</summary>
    public void Device(string node, string name, int[] ev, int[] abs, int[] key, int[]? ff = null,
        params (int Axis, int Value, int Min, int Max)[] ranges)
    {
        string device = Path.Combine(Sys, node, "device");
        string caps = Path.Combine(device, "capabilities");
        Directory.CreateDirectory(caps);
        File.WriteAllText(Path.Combine(device, "name"), name + "\n");
        File.WriteAllText(Path.Combine(caps, "ev"), Bitmap(ev) + "\n");
        File.WriteAllText(Path.Combine(caps, "abs"), Bitmap(abs) + "\n");
        File.WriteAllText(Path.Combine(caps, "key"), Bitmap(key) + "\n");
        if (ff is not null)
            File.WriteAllText(Path.Combine(caps, "ff"), Bitmap(ff) + "\n");
        string axes = Path.Combine(Dev, node);
        Directory.CreateDirectory(axes);
        foreach (var (axis, value, min, max) in ranges)
        {
            var info = new byte[24];
            BinaryPrimitives.WriteInt32LittleEndian(info, value);
            BinaryPrimitives.WriteInt32LittleEndian(info.AsSpan(4), min);
            BinaryPrimitives.WriteInt32LittleEndian(info.AsSpan(8), max);
            File.WriteAllBytes(Path.Combine(axes, axis.ToString("x2", CultureInfo.InvariantCulture)), info);
        }
    }

    /// <summary>A steering wheel as a common belt-driven one lists itself: a 16-bit wheel on X, an 8-bit pedal on each of Z
    /// (throttle) and RZ (brake) reading 255 at rest, a clutch on Y, a hat, and the given effects.</summary>
    public void Wheel(string node = "event5", string name = "Driving Force Racing Wheel", params int[] ff) =>
        Device(node, name, [EvSyn, EvKey, EvAbs, EvFf], [AbsX, AbsY, AbsZ, AbsRz, AbsHat0X, AbsHat0Y],
            [.. Enumerable.Range(BtnTrigger, 16)], ff,
            (AbsX, 32768, 0, 65535), (AbsY, 255, 0, 255), (AbsZ, 255, 0, 255), (AbsRz, 255, 0, 255));

    /// <summary>Opens a listed node, as the game's opener would.</summary>
    public (IWheelNode? Node, string? Error, string? WriteError) Open(string path)
    {
        if (Refuse is not null)
            return (null, Refuse, Refuse);
        Opened++;
        Node = new FakeWheelNode(path, writable: RefuseWrite is null) { Fail = FailEffects };
        return (Node, null, RefuseWrite);
    }

    /// <summary>A capability bitmap as sysfs prints it: 64-bit hexadecimal words, highest first, leading zero words left out.</summary>
    public static string Bitmap(params int[] bits)
    {
        int words = bits.Length == 0 ? 1 : bits.Max() / 64 + 1;
        var w = new ulong[words];
        foreach (int b in bits)
            w[b / 64] |= 1ul << (b % 64);
        return string.Join(' ', w.Reverse().Select(x => x.ToString("x", CultureInfo.InvariantCulture)));
    }

    public void Dispose() => _dir.Dispose();
}
