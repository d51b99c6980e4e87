using System.Buffers.Binary;

namespace Pista.Engine.Input;

/// <summary>
/// The pieces of Linux's evdev force-feedback interface a rumble needs: the ioctl numbers and the byte layouts of
/// <c>struct ff_effect</c> (a rumble) and <c>struct input_event</c> (play or stop), as a 64-bit kernel has them.
/// </summary>
/// <remarks>
/// Layouts on a 64-bit kernel (x86_64 and arm64 alike): <c>ff_effect</c> is 48 bytes: type, id, direction (u16
/// each), trigger (button, interval), replay (length, delay in ms), then the effect union at offset 16, aligned to 8
/// because one of its members holds a pointer; a rumble's strong and weak magnitudes are its first two u16.
/// <c>input_event</c> is 24 bytes: a 16-byte timeval (ignored on write), type, code (u16) and value (s32).
/// Everything is little-endian, as those machines are.
/// </remarks>
internal static class ForceFeedback
{
    public const ushort EventTypeForceFeedback = 0x15; // EV_FF
    public const ushort EventTypeAbsolute = 0x03;      // EV_ABS
    public const ushort EffectRumble = 0x50;           // FF_RUMBLE

    public const int EffectSize = 48;
    public const int EventSize = 24;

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

    // _IOC(_IOC_WRITE, type, nr, size): direction in bits 30-31, size in 16-29, type in 8-15, number in 0-7.
    private static nuint Write(char type, uint nr, int size) => (nuint)((1u << 30) | ((uint)size << 16) | ((uint)type << 8) | nr);
}
