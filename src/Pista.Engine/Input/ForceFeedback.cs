using System.Buffers.Binary;

namespace Pista.Engine.Input;

/// <summary>
/// The pieces of Linux's evdev force-feedback interface a rumble and a wheel need: the ioctl numbers and the byte
/// layouts of <c>struct ff_effect</c> (rumble, spring, constant force, periodic), <c>struct input_event</c> (play,
/// stop, autocentre) and <c>struct input_absinfo</c> (an axis's range), as a 64-bit kernel has them.
/// </summary>
/// <remarks>
/// Layouts on a 64-bit kernel (x86_64 and arm64 alike): <c>ff_effect</c> is 48 bytes: type, id, direction (u16
/// each), trigger (button, interval), replay (length, delay in ms), then the effect union at offset 16, aligned to 8
/// because one of its members holds a pointer; a rumble's strong and weak magnitudes are its first two u16.
/// A spring is two <c>ff_condition_effect</c> of 12 bytes (saturation right and left, coefficient right and left,
/// dead band, centre), one per axis; a constant force is a level and an envelope; a periodic effect is waveform,
/// period, magnitude, offset, phase and an envelope. <c>input_absinfo</c> is six s32: value, minimum, maximum,
/// fuzz, flat, resolution.
/// <c>input_event</c> is 24 bytes: a 16-byte timeval (ignored on write), type, code (u16) and value (s32).
/// Everything is little-endian, as those machines are.
/// </remarks>
internal static class ForceFeedback
{
    public const ushort EventTypeForceFeedback = 0x15; // EV_FF
    public const ushort EventTypeAbsolute = 0x03;      // EV_ABS
    public const ushort EventTypeKey = 0x01;           // EV_KEY
    public const ushort EffectRumble = 0x50;           // FF_RUMBLE
    public const ushort EffectPeriodic = 0x51;         // FF_PERIODIC
    public const ushort EffectConstant = 0x52;         // FF_CONSTANT
    public const ushort EffectSpring = 0x53;           // FF_SPRING
    public const ushort WaveSine = 0x5a;               // FF_SINE
    public const ushort Autocenter = 0x61;             // FF_AUTOCENTER

    /// <summary>Direction of a force along the wheel's one axis (90 degrees in the kernel's convention).</summary>
    public const ushort DirectionAlongWheel = 0x4000;

    public const int EffectSize = 48;
    public const int EventSize = 24;
    public const int AbsInfoSize = 24;

    /// <summary>EVIOCSFF: uploads an effect (id −1 makes a new one; the kernel writes the id it chose back).</summary>
    public static readonly nuint UploadEffect = Write('E', 0x80, EffectSize);

    /// <summary>EVIOCRMFF: frees an uploaded effect; the argument is the id itself, not a pointer.</summary>
    public static readonly nuint RemoveEffect = Write('E', 0x81, sizeof(int));

    /// <summary>A rumble of two motors (0..65535 each) for <paramref name="lengthMs"/>, to upload as effect <paramref name="id"/>.</summary>
    public static void WriteRumble(Span<byte> effect, short id, ushort strong, ushort weak, ushort lengthMs)
    {
        effect[..EffectSize].Clear();
        BinaryPrimitives.WriteUInt16LittleEndian(effect, EffectRumble);
        BinaryPrimitives.WriteInt16LittleEndian(effect[2..], id);
        BinaryPrimitives.WriteUInt16LittleEndian(effect[10..], lengthMs);
        BinaryPrimitives.WriteUInt16LittleEndian(effect[16..], strong);
        BinaryPrimitives.WriteUInt16LittleEndian(effect[18..], weak);
    }

    /// <summary>A self-centring spring on both axes, forever (length 0), as stiff as <paramref name="coefficient"/>
    /// (0..32767) and at most as strong as <paramref name="saturation"/> (0..65535).</summary>
    public static void WriteSpring(Span<byte> effect, short id, short coefficient, ushort saturation)
    {
        Header(effect, EffectSpring, id, 0, 0);
        for (int axis = 0; axis < 2; axis++)
        {
            var c = effect[(16 + axis * 12)..];
            BinaryPrimitives.WriteUInt16LittleEndian(c, saturation);
            BinaryPrimitives.WriteUInt16LittleEndian(c[2..], saturation);
            BinaryPrimitives.WriteInt16LittleEndian(c[4..], coefficient);
            BinaryPrimitives.WriteInt16LittleEndian(c[6..], coefficient);
        }
    }

    /// <summary>A push of <paramref name="level"/> (−32767 left .. 32767 right) for <paramref name="lengthMs"/>.</summary>
    public static void WriteConstant(Span<byte> effect, short id, short level, ushort lengthMs)
    {
        Header(effect, EffectConstant, id, DirectionAlongWheel, lengthMs);
        BinaryPrimitives.WriteInt16LittleEndian(effect[16..], level);
    }

    /// <summary>A sine shake of <paramref name="magnitude"/> (0..32767) every <paramref name="periodMs"/> for
    /// <paramref name="lengthMs"/>.</summary>
    public static void WriteSine(Span<byte> effect, short id, short magnitude, ushort periodMs, ushort lengthMs)
    {
        Header(effect, EffectPeriodic, id, DirectionAlongWheel, lengthMs);
        BinaryPrimitives.WriteUInt16LittleEndian(effect[16..], WaveSine);
        BinaryPrimitives.WriteUInt16LittleEndian(effect[18..], periodMs);
        BinaryPrimitives.WriteInt16LittleEndian(effect[20..], magnitude);
    }

    /// <summary>The device's own centring spring, 0 (off) to 65535, for wheels that offer it but not a spring effect.</summary>
    public static void WriteAutocenter(Span<byte> ev, ushort strength)
    {
        ev[..EventSize].Clear();
        BinaryPrimitives.WriteUInt16LittleEndian(ev[16..], EventTypeForceFeedback);
        BinaryPrimitives.WriteUInt16LittleEndian(ev[18..], Autocenter);
        BinaryPrimitives.WriteInt32LittleEndian(ev[20..], strength);
    }

    /// <summary>EVIOCGABS(<paramref name="axis"/>): reads an axis's value and range into an <c>input_absinfo</c>.</summary>
    public static nuint GetAbsInfo(int axis) => (nuint)((2u << 30) | ((uint)AbsInfoSize << 16) | ((uint)'E' << 8) | (0x40u + (uint)axis));

    /// <summary>An axis's current value, minimum and maximum from the bytes of an <c>input_absinfo</c>.</summary>
    public static (int Value, int Minimum, int Maximum) ReadAbsInfo(ReadOnlySpan<byte> info) =>
        (BinaryPrimitives.ReadInt32LittleEndian(info), BinaryPrimitives.ReadInt32LittleEndian(info[4..]),
            BinaryPrimitives.ReadInt32LittleEndian(info[8..]));

    /// <summary>Type, code and value of an <c>input_event</c> read from a device.</summary>
    public static (ushort Type, ushort Code, int Value) ReadEvent(ReadOnlySpan<byte> ev) =>
        (BinaryPrimitives.ReadUInt16LittleEndian(ev[16..]), BinaryPrimitives.ReadUInt16LittleEndian(ev[18..]),
            BinaryPrimitives.ReadInt32LittleEndian(ev[20..]));

    /// <summary>The effect id the kernel wrote back into an uploaded effect.</summary>
    public static short ReadId(ReadOnlySpan<byte> effect) => BinaryPrimitives.ReadInt16LittleEndian(effect[2..]);

    /// <summary>Starts effect <paramref name="id"/> (<paramref name="count"/> times) or stops it (count 0).</summary>
    public static void WritePlay(Span<byte> ev, short id, int count)
    {
        ev[..EventSize].Clear();
        BinaryPrimitives.WriteUInt16LittleEndian(ev[16..], EventTypeForceFeedback);
        BinaryPrimitives.WriteUInt16LittleEndian(ev[18..], (ushort)id);
        BinaryPrimitives.WriteInt32LittleEndian(ev[20..], count);
    }

    /// <summary>Whether bit <paramref name="bit"/> is set in a capability bitmap as sysfs prints it: hexadecimal
    /// 64-bit words separated by spaces, the highest first, leading zero words left out.</summary>
    public static bool HasBit(string bitmap, int bit)
    {
        if (bit < 0)
            return false;
        string[] words = bitmap.Split([' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries);
        int index = words.Length - 1 - bit / 64;
        if (index < 0)
            return false;
        return ulong.TryParse(words[index], System.Globalization.NumberStyles.AllowHexSpecifier, null, out ulong word)
            && (word >> (bit % 64) & 1) == 1;
    }

    private static void Header(Span<byte> effect, ushort type, short id, ushort direction, ushort lengthMs)
    {
        effect[..EffectSize].Clear();
        BinaryPrimitives.WriteUInt16LittleEndian(effect, type);
        BinaryPrimitives.WriteInt16LittleEndian(effect[2..], id);
        BinaryPrimitives.WriteUInt16LittleEndian(effect[4..], direction);
        BinaryPrimitives.WriteUInt16LittleEndian(effect[10..], lengthMs);
    }

    // _IOC(_IOC_WRITE, type, nr, size): direction in bits 30-31, size in 16-29, type in 8-15, number in 0-7.
    private static nuint Write(char type, uint nr, int size) => (nuint)((1u << 30) | ((uint)size << 16) | ((uint)type << 8) | nr);
}
