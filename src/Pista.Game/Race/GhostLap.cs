using System.Buffers.Binary;
using System.Numerics;

namespace Pista.Game.Race;

/// <summary>A recorded best lap of one level, and its file format.</summary>
/// <remarks>
/// <para>The file, little-endian: "PGHO", version (u16, 1), level (u8, 1..8), car model (u8, 0..3), paint (u8,
/// 0..4), three zero bytes, the lap time (f32, seconds), the pose count (u32), then per pose the race clock, the
/// position (3 × f32), the rotation (4 × f32) and the steer (f32): 36 bytes; last, the CRC-32 of everything before
/// it.</para>
/// <para>Reading checks everything a damaged or foreign file could get wrong: size, tag, version, checksum, ranges,
/// finite numbers and a clock that never runs backwards. A failure is a reason, never an exception.</para>
/// </remarks>
public sealed class GhostLap
{
    public const ushort Version = 1;
    public const int HeaderSize = 20;
    public const int PoseSize = 36;

    /// <summary>The most poses a file may hold: 300 s at 200 steps a second is under it.</summary>
    public const int MaxPoses = 65536;

    /// <summary>Longer laps are not kept (the placeholder best time is 300 s).</summary>
    public const float LongestLap = 3600f;

    private const float FarthestPosition = 1e6f;
    private static ReadOnlySpan<byte> Tag => "PGHO"u8;

    public GhostLap(int level, int model, int paint, float lapTime, GhostPose[] poses)
    {
        Level = level;
        Model = model;
        Paint = paint;
        LapTime = lapTime;
        Poses = poses;
    }

    public int Level { get; }
    public int Model { get; }
    public int Paint { get; }
    public float LapTime { get; }
    public GhostPose[] Poses { get; }

    public byte[] Encode()
    {
        var bytes = new byte[HeaderSize + Poses.Length * PoseSize + 4];
        var span = bytes.AsSpan();
        Tag.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], Version);
        span[6] = (byte)Level;
        span[7] = (byte)Model;
        span[8] = (byte)Paint;
        BinaryPrimitives.WriteSingleLittleEndian(span[12..], LapTime);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], (uint)Poses.Length);
        int at = HeaderSize;
        foreach (var p in Poses)
        {
            var s = span[at..];
            BinaryPrimitives.WriteSingleLittleEndian(s, p.Clock);
            BinaryPrimitives.WriteSingleLittleEndian(s[4..], p.Position.X);
            BinaryPrimitives.WriteSingleLittleEndian(s[8..], p.Position.Y);
            BinaryPrimitives.WriteSingleLittleEndian(s[12..], p.Position.Z);
            BinaryPrimitives.WriteSingleLittleEndian(s[16..], p.Rotation.X);
            BinaryPrimitives.WriteSingleLittleEndian(s[20..], p.Rotation.Y);
            BinaryPrimitives.WriteSingleLittleEndian(s[24..], p.Rotation.Z);
            BinaryPrimitives.WriteSingleLittleEndian(s[28..], p.Rotation.W);
            BinaryPrimitives.WriteSingleLittleEndian(s[32..], p.Steer);
            at += PoseSize;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], Crc32.Of(span[..at]));
        return bytes;
    }

    /// <summary>Reads a ghost file of <paramref name="level"/>; null with the reason when it is not one.</summary>
    public static GhostLap? Decode(ReadOnlySpan<byte> bytes, int level, out string problem) => Decode(bytes, (int?)level, out problem);

    /// <summary>Reads a ghost file of any of the game's levels, as a shared file comes; null with the reason when it
    /// is not one.</summary>
    public static GhostLap? Decode(ReadOnlySpan<byte> bytes, out string problem) => Decode(bytes, null, out problem);

    private static GhostLap? Decode(ReadOnlySpan<byte> bytes, int? level, out string problem)
    {
        problem = "";
        if (bytes.Length < HeaderSize + 4)
            return Fail(out problem, $"{bytes.Length} bytes is too short for a ghost");
        if (!bytes[..4].SequenceEqual(Tag))
            return Fail(out problem, "not a ghost file");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != Version)
            return Fail(out problem, $"version {version}, expected {Version}");
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(bytes[16..]);
        if (count is < 2 or > MaxPoses)
            return Fail(out problem, $"{count} poses");
        long expected = HeaderSize + (long)count * PoseSize + 4;
        if (bytes.Length != expected)
            return Fail(out problem, $"{bytes.Length} bytes where {count} poses take {expected}");
        int end = bytes.Length - 4;
        if (Crc32.Of(bytes[..end]) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[end..]))
            return Fail(out problem, "checksum does not match");
        int fileLevel = bytes[6], model = bytes[7], paint = bytes[8];
        if (level is { } wanted ? fileLevel != wanted : fileLevel is < 1 or > Common.PrefKeys.LevelCount)
            return Fail(out problem, $"the ghost of level {fileLevel}");
        if (model > 3 || paint > 4 || bytes[9] != 0 || bytes[10] != 0 || bytes[11] != 0)
            return Fail(out problem, "car or paint out of range");
        float lap = BinaryPrimitives.ReadSingleLittleEndian(bytes[12..]);
        if (!(lap > 0f && lap <= LongestLap))
            return Fail(out problem, "lap time out of range");

        var poses = new GhostPose[count];
        float last = 0f;
        for (int i = 0; i < poses.Length; i++)
        {
            var s = bytes[(HeaderSize + i * PoseSize)..];
            float clock = BinaryPrimitives.ReadSingleLittleEndian(s);
            var position = new Vector3(BinaryPrimitives.ReadSingleLittleEndian(s[4..]), BinaryPrimitives.ReadSingleLittleEndian(s[8..]),
                BinaryPrimitives.ReadSingleLittleEndian(s[12..]));
            var rotation = new Quaternion(BinaryPrimitives.ReadSingleLittleEndian(s[16..]), BinaryPrimitives.ReadSingleLittleEndian(s[20..]),
                BinaryPrimitives.ReadSingleLittleEndian(s[24..]), BinaryPrimitives.ReadSingleLittleEndian(s[28..]));
            float steer = BinaryPrimitives.ReadSingleLittleEndian(s[32..]);
            if (!(clock >= last && clock <= LongestLap))
                return Fail(out problem, $"pose {i}: the clock runs backwards or out of range");
            if (!(MathF.Abs(position.X) < FarthestPosition && MathF.Abs(position.Y) < FarthestPosition && MathF.Abs(position.Z) < FarthestPosition))
                return Fail(out problem, $"pose {i}: position out of range");
            float length = rotation.Length();
            if (!(length is > 0.5f and < 1.5f))
                return Fail(out problem, $"pose {i}: not a rotation");
            if (!(MathF.Abs(steer) <= 90f))
                return Fail(out problem, $"pose {i}: steer out of range");
            last = clock;
            // Kept bit for bit when it is a rotation already, so a ghost reads back exactly as it was written.
            if (MathF.Abs(length - 1f) > 1e-4f)
                rotation = Quaternion.Normalize(rotation);
            poses[i] = new GhostPose(clock, position, rotation, steer);
        }
        return new GhostLap(fileLevel, model, paint, lap, poses);
    }

    /// <summary>The pose at race clock <paramref name="clock"/>, between the two recorded around it;
    /// <paramref name="cursor"/> remembers where the last look-up ended, so a clock that only grows costs a step or two.</summary>
    /// <returns>False once the clock is past the lap's last pose.</returns>
    public bool Sample(float clock, ref int cursor, out Vector3 position, out Quaternion rotation, out float steer)
    {
        var p = Poses;
        if (cursor < 0 || cursor >= p.Length || p[cursor].Clock > clock)
            cursor = 0;
        while (cursor + 1 < p.Length && p[cursor + 1].Clock <= clock)
            cursor++;
        if (cursor + 1 >= p.Length)
        {
            position = p[^1].Position;
            rotation = p[^1].Rotation;
            steer = p[^1].Steer;
            return clock <= p[^1].Clock;
        }
        var a = p[cursor];
        var b = p[cursor + 1];
        float span = b.Clock - a.Clock;
        float t = span > 0f ? Math.Clamp((clock - a.Clock) / span, 0f, 1f) : 0f;
        position = Vector3.Lerp(a.Position, b.Position, t);
        rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t);
        steer = a.Steer + (b.Steer - a.Steer) * t;
        return true;
    }

    private static GhostLap? Fail(out string problem, string why)
    {
        problem = why;
        return null;
    }

    /// <summary>CRC-32 (the zlib/PNG one).</summary>
    internal static class Crc32
    {
        private static readonly uint[] s_table = Table();

        public static uint Of(ReadOnlySpan<byte> bytes)
        {
            uint crc = 0xFFFFFFFFu;
            foreach (byte b in bytes)
                crc = s_table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return ~crc;
        }

        private static uint[] Table()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++)
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                table[n] = c;
            }
            return table;
        }
    }
}
