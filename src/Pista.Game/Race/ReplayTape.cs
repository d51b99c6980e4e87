using System.Buffers.Binary;
using System.Numerics;

namespace Pista.Game.Race;

/// <summary>
/// A race as it was driven: the three cars' poses and the player's steer and throttle at every physics step, in
/// buffers made once for <see cref="Capacity"/> steps; and its file format.
/// </summary>
/// <remarks>
/// <para>Step k lies at <c>k × StepLength</c> seconds from the start of the race. The first car is the player's.</para>
/// <para>The file, little-endian: "PRPL", version (u16, 1), level (u8, 1..8), the three cars' models (3 × u8,
/// 0..3), the player's paint (u8, 0..4), the car count (u8, 3), two zero bytes, the step length (f32, seconds), the
/// lap time (f32), the step count (u32); then per step the steer and throttle (2 × f32) and per car the position
/// (3 × f32), the rotation (4 × f32), the steer and the wheels' spin (2 × f32): 116 bytes; last, the CRC-32 of
/// everything before it. A failure to read is a reason, never an exception.</para>
/// </remarks>
public sealed class ReplayTape
{
    public const ushort Version = 1;
    public const int CarCount = 3;
    public const int HeaderSize = 24;
    public const int CarSize = 36;
    public const int StepSize = 8 + CarCount * CarSize;

    /// <summary>The most steps a file may hold: ten minutes at 100 steps a second is under it.</summary>
    public const int MaxSteps = 65536;

    /// <summary>The longest race a tape is made for, in seconds; recording stops there.</summary>
    public const float LongestRace = 600f;

    private const float FarthestPosition = 1e6f;
    private static ReadOnlySpan<byte> Tag => "PRPL"u8;

    private readonly ReplayCarPose[] _poses;
    private readonly Vector2[] _inputs;
    private readonly byte[] _models = new byte[CarCount];
    private int _count;

    /// <summary>A tape for up to <paramref name="capacity"/> steps of <paramref name="stepLength"/> seconds.</summary>
    public ReplayTape(float stepLength, int capacity)
    {
        if (!(stepLength > 0f) || capacity < 1 || capacity > MaxSteps)
            throw new ArgumentOutOfRangeException(nameof(capacity), "a tape holds 1 to MaxSteps steps of a positive length");
        StepLength = stepLength;
        _poses = new ReplayCarPose[capacity * CarCount];
        _inputs = new Vector2[capacity];
    }

    /// <summary>A tape long enough for <see cref="LongestRace"/> at <paramref name="stepLength"/> a step.</summary>
    public static ReplayTape ForRace(float stepLength) =>
        new(stepLength, (int)Math.Min(MaxSteps, Math.Ceiling(LongestRace / Math.Max(1e-3f, stepLength)) + 1));

    public float StepLength { get; }
    public int Capacity => _inputs.Length;
    public int Count => _count;

    /// <summary>Recording reached <see cref="Capacity"/>: later steps were not kept.</summary>
    public bool IsFull { get; private set; }

    /// <summary>Seconds from the first step to the last.</summary>
    public float Duration => _count > 1 ? (_count - 1) * StepLength : 0f;

    public int Level { get; set; }
    public int Paint { get; set; }

    /// <summary>The player's lap time, 0 when the race did not end in a counted lap.</summary>
    public float LapTime { get; set; }

    /// <summary>The car models (0..3), the player's first.</summary>
    public Span<byte> Models => _models;

    /// <summary>Adds one step; false, and nothing kept, once the tape is full.</summary>
    public bool Add(ReadOnlySpan<ReplayCarPose> cars, float steer, float throttle)
    {
        if (_count == Capacity)
        {
            IsFull = true;
            return false;
        }
        int at = _count * CarCount;
        for (int c = 0; c < CarCount; c++)
            _poses[at + c] = c < cars.Length ? cars[c] : new ReplayCarPose(Vector3.Zero, Quaternion.Identity, 0f, 0f);
        _inputs[_count] = new Vector2(steer, throttle);
        _count++;
        return true;
    }

    /// <summary>Forgets every step, keeping the buffers.</summary>
    public void Clear()
    {
        _count = 0;
        IsFull = false;
    }

    public ref readonly ReplayCarPose Pose(int step, int car) => ref _poses[Math.Clamp(step, 0, Math.Max(0, _count - 1)) * CarCount + car];

    /// <summary>The player's steer (X) and throttle (Y) at <paramref name="step"/>.</summary>
    public Vector2 Input(int step) => _inputs[Math.Clamp(step, 0, Math.Max(0, _count - 1))];

    /// <summary>The step at or just before <paramref name="time"/>.</summary>
    public int StepAt(float time) => _count == 0 ? 0 : Math.Clamp((int)MathF.Floor(time / StepLength + 1e-4f), 0, _count - 1);

    /// <summary>Car <paramref name="car"/> at <paramref name="time"/>, between the two steps around it.</summary>
    public ReplayCarPose Sample(float time, int car)
    {
        if (_count == 0)
            return new ReplayCarPose(Vector3.Zero, Quaternion.Identity, 0f, 0f);
        int k = StepAt(time);
        ref readonly var a = ref Pose(k, car);
        if (k + 1 >= _count)
            return a;
        ref readonly var b = ref Pose(k + 1, car);
        float t = Math.Clamp(time / StepLength - k, 0f, 1f);
        if (t <= 0f)
            return a;
        float spinTurn = ((b.Spin - a.Spin) % 360f + 540f) % 360f - 180f;
        return new ReplayCarPose(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t),
            a.Steer + (b.Steer - a.Steer) * t, a.Spin + spinTurn * t);
    }

    public byte[] Encode()
    {
        var bytes = new byte[HeaderSize + _count * StepSize + 4];
        var span = bytes.AsSpan();
        Tag.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], Version);
        span[6] = (byte)Level;
        _models.CopyTo(span[7..]);
        span[10] = (byte)Paint;
        span[11] = CarCount;
        BinaryPrimitives.WriteSingleLittleEndian(span[12..], StepLength);
        BinaryPrimitives.WriteSingleLittleEndian(span[16..], LapTime);
        BinaryPrimitives.WriteUInt32LittleEndian(span[20..], (uint)_count);
        int at = HeaderSize;
        for (int k = 0; k < _count; k++)
        {
            var s = span[at..];
            BinaryPrimitives.WriteSingleLittleEndian(s, _inputs[k].X);
            BinaryPrimitives.WriteSingleLittleEndian(s[4..], _inputs[k].Y);
            for (int c = 0; c < CarCount; c++)
            {
                var p = _poses[k * CarCount + c];
                var o = s[(8 + c * CarSize)..];
                BinaryPrimitives.WriteSingleLittleEndian(o, p.Position.X);
                BinaryPrimitives.WriteSingleLittleEndian(o[4..], p.Position.Y);
                BinaryPrimitives.WriteSingleLittleEndian(o[8..], p.Position.Z);
                BinaryPrimitives.WriteSingleLittleEndian(o[12..], p.Rotation.X);
                BinaryPrimitives.WriteSingleLittleEndian(o[16..], p.Rotation.Y);
                BinaryPrimitives.WriteSingleLittleEndian(o[20..], p.Rotation.Z);
                BinaryPrimitives.WriteSingleLittleEndian(o[24..], p.Rotation.W);
                BinaryPrimitives.WriteSingleLittleEndian(o[28..], p.Steer);
                BinaryPrimitives.WriteSingleLittleEndian(o[32..], p.Spin);
            }
            at += StepSize;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], GhostLap.Crc32.Of(span[..at]));
        return bytes;
    }

    /// <summary>Reads a replay file of <paramref name="level"/>; null with the reason when it is not one.</summary>
    public static ReplayTape? Decode(ReadOnlySpan<byte> bytes, int level, out string problem)
    {
        problem = "";
        if (bytes.Length < HeaderSize + 4)
            return Fail(out problem, $"{bytes.Length} bytes is too short for a replay");
        if (!bytes[..4].SequenceEqual(Tag))
            return Fail(out problem, "not a replay file");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != Version)
            return Fail(out problem, $"version {version}, expected {Version}");
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(bytes[20..]);
        if (count is < 2 or > MaxSteps)
            return Fail(out problem, $"{count} steps");
        long expected = HeaderSize + (long)count * StepSize + 4;
        if (bytes.Length != expected)
            return Fail(out problem, $"{bytes.Length} bytes where {count} steps take {expected}");
        int end = bytes.Length - 4;
        if (GhostLap.Crc32.Of(bytes[..end]) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[end..]))
            return Fail(out problem, "checksum does not match");
        if (bytes[6] != level)
            return Fail(out problem, $"the replay of level {bytes[6]}");
        if (bytes[7] > 3 || bytes[8] > 3 || bytes[9] > 3 || bytes[10] > 4 || bytes[11] != CarCount)
            return Fail(out problem, "car or paint out of range");
        float step = BinaryPrimitives.ReadSingleLittleEndian(bytes[12..]);
        if (!(step is >= 1e-3f and <= 0.1f))
            return Fail(out problem, "step length out of range");
        float lap = BinaryPrimitives.ReadSingleLittleEndian(bytes[16..]);
        if (!(lap >= 0f && lap <= GhostLap.LongestLap))
            return Fail(out problem, "lap time out of range");

        var tape = new ReplayTape(step, (int)count) { Level = level, Paint = bytes[10], LapTime = lap };
        bytes.Slice(7, CarCount).CopyTo(tape._models);
        Span<ReplayCarPose> cars = stackalloc ReplayCarPose[CarCount];
        for (int k = 0; k < count; k++)
        {
            var s = bytes[(HeaderSize + k * StepSize)..];
            float steer = BinaryPrimitives.ReadSingleLittleEndian(s), throttle = BinaryPrimitives.ReadSingleLittleEndian(s[4..]);
            if (!(MathF.Abs(steer) <= 1.5f && MathF.Abs(throttle) <= 1.5f))
                return Fail(out problem, $"step {k}: input out of range");
            for (int c = 0; c < CarCount; c++)
            {
                var o = s[(8 + c * CarSize)..];
                var position = new Vector3(BinaryPrimitives.ReadSingleLittleEndian(o), BinaryPrimitives.ReadSingleLittleEndian(o[4..]),
                    BinaryPrimitives.ReadSingleLittleEndian(o[8..]));
                var rotation = new Quaternion(BinaryPrimitives.ReadSingleLittleEndian(o[12..]), BinaryPrimitives.ReadSingleLittleEndian(o[16..]),
                    BinaryPrimitives.ReadSingleLittleEndian(o[20..]), BinaryPrimitives.ReadSingleLittleEndian(o[24..]));
                float wheelSteer = BinaryPrimitives.ReadSingleLittleEndian(o[28..]), spin = BinaryPrimitives.ReadSingleLittleEndian(o[32..]);
                if (!(MathF.Abs(position.X) < FarthestPosition && MathF.Abs(position.Y) < FarthestPosition && MathF.Abs(position.Z) < FarthestPosition))
                    return Fail(out problem, $"step {k}, car {c}: position out of range");
                float length = rotation.Length();
                if (!(length is > 0.5f and < 1.5f))
                    return Fail(out problem, $"step {k}, car {c}: not a rotation");
                if (!(MathF.Abs(wheelSteer) <= 90f && spin is >= -720f and <= 720f))
                    return Fail(out problem, $"step {k}, car {c}: wheels out of range");
                // Kept bit for bit when it is a rotation already, so a replay reads back exactly as it was written.
                if (MathF.Abs(length - 1f) > 1e-4f)
                    rotation = Quaternion.Normalize(rotation);
                cars[c] = new ReplayCarPose(position, rotation, wheelSteer, spin);
            }
            tape.Add(cars, steer, throttle);
        }
        return tape;
    }

    private static ReplayTape? Fail(out string problem, string why)
    {
        problem = why;
        return null;
    }
}
