using System.Buffers.Binary;
using System.Globalization;
using Pista.Engine.Input;

namespace Pista.Testing.Input;

/// <summary>A wheel's event device made of files: axis ranges from the bench's bytes, events queued by the test,
/// and every effect and event the game sends kept as bytes and as a line of <see cref="Calls"/>.</summary>
/// <remarks>It decodes what it is sent by the kernel's layouts on its own, so a field written at the wrong offset
/// shows as a wrong line.</remarks>
public sealed class FakeWheelNode(string path, bool writable) : IWheelNode
{
    private readonly Queue<byte[]> _events = new();
    private short _nextId;

    public bool Writable { get; } = writable;
    public string Path { get; } = path;
    public bool Disposed { get; private set; }

    /// <summary>Set: the device has gone (reads fail); or a reason every upload and write fails with.</summary>
    public bool Gone { get; set; }
    public string? Fail { get; set; }

    /// <summary>"upload spring -1 → 0 coeff 16384 sat 65535", "play 0 ×1", "stop 0", "autocenter 32768", "remove 0".</summary>
    public List<string> Calls { get; } = [];

    /// <summary>The raw bytes of each effect uploaded, as the game passed them.</summary>
    public List<byte[]> Uploads { get; } = [];

    public void Queue(int type, int code, int value)
    {
        var ev = new byte[24];
        BinaryPrimitives.WriteUInt16LittleEndian(ev.AsSpan(16), (ushort)type);
        BinaryPrimitives.WriteUInt16LittleEndian(ev.AsSpan(18), (ushort)code);
        BinaryPrimitives.WriteInt32LittleEndian(ev.AsSpan(20), value);
        _events.Enqueue(ev);
    }

    /// <summary>Moves axis <paramref name="axis"/> to <paramref name="value"/>, with the report's end marker.</summary>
    public void Move(int axis, int value)
    {
        Queue(FakeWheelBench.EvAbs, axis, value);
        Queue(FakeWheelBench.EvSyn, 0, 0);
    }

    public bool GetAbsInfo(int axis, Span<byte> info)
    {
        string file = System.IO.Path.Combine(Path, axis.ToString("x2", CultureInfo.InvariantCulture));
        if (!File.Exists(file))
            return false;
        File.ReadAllBytes(file).CopyTo(info);
        return true;
    }

    public int Read(Span<byte> buffer)
    {
        if (Gone)
            return -1;
        int n = 0;
        while (_events.Count > 0 && n + 24 <= buffer.Length)
        {
            _events.Dequeue().CopyTo(buffer[n..]);
            n += 24;
        }
        return n;
    }

    public bool Upload(Span<byte> effect, out string? error)
    {
        Check(effect.Length == 48, "an effect not 48 bytes long");
        Check(Writable, "an effect sent to a device opened read-only");
        error = Fail;
        if (Fail is not null)
            return false;
        Uploads.Add(effect.ToArray());
        ushort type = BinaryPrimitives.ReadUInt16LittleEndian(effect);
        short id = BinaryPrimitives.ReadInt16LittleEndian(effect[2..]);
        ushort length = BinaryPrimitives.ReadUInt16LittleEndian(effect[10..]);
        short given = id >= 0 ? id : _nextId++;
        BinaryPrimitives.WriteInt16LittleEndian(effect[2..], given);
        string what = type switch
        {
            FakeWheelBench.FfSpring => $"spring {id} → {given} coeff {BinaryPrimitives.ReadInt16LittleEndian(effect[20..])} sat {BinaryPrimitives.ReadUInt16LittleEndian(effect[16..])}",
            FakeWheelBench.FfConstant => $"constant {id} → {given} level {BinaryPrimitives.ReadInt16LittleEndian(effect[16..])} {length} ms",
            FakeWheelBench.FfPeriodic => $"sine {id} → {given} magnitude {BinaryPrimitives.ReadInt16LittleEndian(effect[20..])} {length} ms",
            FakeWheelBench.FfRumble => $"rumble {id} → {given} strong {BinaryPrimitives.ReadUInt16LittleEndian(effect[16..])} {length} ms",
            _ => $"type {type:x} {id} → {given}",
        };
        Calls.Add("upload " + what);
        return true;
    }

    public bool Write(ReadOnlySpan<byte> ev, out string? error)
    {
        Check(ev.Length == 24, "an event not 24 bytes long");
        Check(Writable, "an event sent to a device opened read-only");
        error = Fail;
        if (Fail is not null)
            return false;
        Check(BinaryPrimitives.ReadUInt16LittleEndian(ev[16..]) == FakeWheelBench.EvFf, "an event not of force feedback");
        ushort code = BinaryPrimitives.ReadUInt16LittleEndian(ev[18..]);
        int value = BinaryPrimitives.ReadInt32LittleEndian(ev[20..]);
        Calls.Add(code == FakeWheelBench.FfAutocenter ? $"autocenter {value}" : value == 0 ? $"stop {code}" : $"play {code} ×{value}");
        return true;
    }

    public void Remove(short id)
    {
        if (id >= 0)
            Calls.Add($"remove {id}");
    }

    public void Dispose() => Disposed = true;

    // The harness has no assertions of its own: a broken rule is an exception the test reports.
    private static void Check(bool ok, string what)
    {
        if (!ok)
            throw new InvalidOperationException(what);
    }
}
