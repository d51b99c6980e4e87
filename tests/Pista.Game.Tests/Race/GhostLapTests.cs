/*
 * Checks the ghost lap's byte format, its look-up by clock, and the store that keeps one ghost per
 * level. The format tests encode a lap from Lap, change bytes at fixed offsets, and decode again;
 * Resealed renews the checksum so that a later check than the checksum has to catch the change.
 * The sampling tests pass a cursor by reference from call to call, as a caller would during a
 * race. The store tests work in a temporary folder and follow sequences of Save, Drop, Undo and
 * Load, where the order decides which lap survives.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Microsoft.Extensions.Logging;
using Pista.Game.Race;
using Pista.Testing;

namespace Pista.Game.Tests.Race;

/// <summary>
/// Offsets used here, from the start of the file: version at 4, level at 6, model at 7, paint at 8,
/// padding at 11, lap time at 12, pose count at 16. Within a pose: clock at 0, position at 4, 8 and
/// 12, rotation at 16, steer at 32. The last four bytes hold the checksum. A change to the format
/// has to be followed in these numbers.
/// </summary>
public class GhostLapTests
{
    [Fact]
    public void A_lap_reads_back_as_written()
    {
        var lap = Lap(level: 3, poses: 50);
        var back = GhostLap.Decode(lap.Encode(), 3, out string problem);
        Assert.True(back is not null, problem);
        Assert.Equal((3, 2, 4, 12.5f), (back.Level, back.Model, back.Paint, back.LapTime));
        Assert.Equal(lap.Poses, back.Poses);
        // The size is header, poses and a four-byte checksum with nothing between, which is what
        // the cuts and offsets in the other tests count on.
        Assert.Equal(GhostLap.HeaderSize + 50 * GhostLap.PoseSize + 4, lap.Encode().Length);
    }

    /// <summary>
    /// 0xCBF43926 is the published check value of CRC-32 for these nine digits, so a wrong
    /// polynomial, start value or final inversion would show here.
    /// </summary>
    [Fact]
    public void The_checksum_is_the_usual_crc_32() =>
        Assert.Equal(0xCBF43926u, GhostLap.Crc32.Of(Encoding.ASCII.GetBytes("123456789")));

    /// <summary>
    /// Pairs the name of a damage with a fragment of the message it must produce. Each name needs
    /// an arm in the switch of the test below. The fragment proves that the intended check refused
    /// the file, not an earlier one.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "truncated by one byte", "bytes where" },
        { "cut to the header", "too short" },
        { "cut to the header and a checksum", "bytes where" },
        { "a flipped bit in a pose", "checksum" },
        { "another level's ghost", "level 5" },
        { "a newer version", "version 2" },
        { "a picture file", "not a ghost" },
        { "a pose count far beyond the bytes", "poses" },
        { "a clock that runs backwards", "backwards" },
        { "a position that is not a number", "position" },
        { "a zero rotation", "not a rotation" },
        { "a lap time of zero", "lap time" },
        { "a car model out of range", "car or paint" },
        { "a paint out of range", "car or paint" },
        { "padding that is not zero", "car or paint" },
        { "a lap just past the longest kept", "lap time" },
        { "a lap time that is not a number", "lap time" },
        { "a single pose", "1 poses" },
        { "a clock past the longest lap", "out of range" },
        { "a position at the edge of the world (x)", "position" },
        { "a position at the edge of the world (y)", "position" },
        { "a position at the edge of the world (z)", "position" },
        { "a rotation of half length", "not a rotation" },
        { "a rotation of one and a half lengths", "not a rotation" },
        { "a steer just past a quarter turn", "steer" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_refused_with_a_reason(string damage, string reason)
    {
        // Ten poses, indexes 0 to 9, with clocks 0.02 to 0.20; the arms below address poses by
        // these indexes.
        byte[] bytes = Lap(level: 3, poses: 10).Encode();
        // The cuts and the flipped bit keep the old checksum, while the resealed arms carry a
        // valid one. For the backwards clock, pose 3 goes from 0.08 to 0.001, below the 0.06 of
        // pose 2. BitIncrement gives the next float above a limit, the smallest value that must be
        // refused. The single pose also gets its count set to 1, so that length and count agree
        // and the count itself is what is refused.
        bytes = damage switch
        {
            "truncated by one byte" => bytes[..^1],
            "cut to the header" => bytes[..GhostLap.HeaderSize],
            "cut to the header and a checksum" => bytes[..(GhostLap.HeaderSize + 4)],
            "a flipped bit in a pose" => Flip(bytes, GhostLap.HeaderSize + 40),
            "another level's ghost" => Resealed(bytes, b => b[6] = 5),
            "a newer version" => Resealed(bytes, b => b[4] = 2),
            "a picture file" => [0x89, .. "PNG\r\n\u001a\n"u8, .. new byte[40]],
            "a pose count far beyond the bytes" => Resealed(bytes, b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), uint.MaxValue)),
            "a clock that runs backwards" => Resealed(bytes, b => Float(b, GhostLap.HeaderSize + 3 * GhostLap.PoseSize, 0.001f)),
            "a position that is not a number" => Resealed(bytes, b => Float(b, GhostLap.HeaderSize + 4, float.NaN)),
            "a zero rotation" => Resealed(bytes, b => b.AsSpan(GhostLap.HeaderSize + 16, 16).Clear()),
            "a lap time of zero" => Resealed(bytes, b => Float(b, 12, 0f)),
            "a car model out of range" => Resealed(bytes, b => b[7] = 9),
            "a paint out of range" => Resealed(bytes, b => b[8] = 5),
            "padding that is not zero" => Resealed(bytes, b => b[11] = 1),
            "a lap just past the longest kept" => Resealed(bytes, b => Float(b, 12, MathF.BitIncrement(GhostLap.LongestLap))),
            "a lap time that is not a number" => Resealed(bytes, b => Float(b, 12, float.NaN)),
            "a single pose" => Resealed(bytes[..(GhostLap.HeaderSize + GhostLap.PoseSize + 4)],
                b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 1)),
            "a clock past the longest lap" => Resealed(bytes, b => Float(b, GhostLap.HeaderSize + 9 * GhostLap.PoseSize, MathF.BitIncrement(GhostLap.LongestLap))),
            "a position at the edge of the world (x)" => Resealed(bytes, b => Float(b, GhostLap.HeaderSize + 2 * GhostLap.PoseSize + 4, 1e6f)),
            "a position at the edge of the world (y)" => Resealed(bytes, b => Float(b, GhostLap.HeaderSize + 2 * GhostLap.PoseSize + 8, -1e6f)),
            "a position at the edge of the world (z)" => Resealed(bytes, b => Float(b, GhostLap.HeaderSize + 2 * GhostLap.PoseSize + 12, 1e6f)),
            "a rotation of half length" => Resealed(bytes, b => Rotation(b, 4, new Quaternion(0f, 0.5f, 0f, 0f))),
            "a rotation of one and a half lengths" => Resealed(bytes, b => Rotation(b, 4, new Quaternion(0f, 0f, 0f, 1.5f))),
            "a steer just past a quarter turn" => Resealed(bytes, b => Float(b, GhostLap.HeaderSize + 5 * GhostLap.PoseSize + 32, MathF.BitIncrement(90f))),
            _ => throw new ArgumentException(damage),
        };
        Assert.Null(GhostLap.Decode(bytes, 3, out string problem));
        Assert.Contains(reason, problem);
    }

    /// <summary>
    /// The counterpart of Damage: values exactly on an inclusive limit, or one float inside an
    /// exclusive one, have to be accepted.
    /// </summary>
    public static TheoryData<string> Edges =>
        ["the last car and paint", "the longest lap kept", "a full quarter turn of steer", "a car standing still for a step",
            "a clock at the longest lap", "a position just inside the world", "the most poses"];

    [Theory]
    [MemberData(nameof(Edges))]
    public void A_ghost_at_the_edge_of_every_range_is_kept_exactly(string edge)
    {
        // Every rotation component non-zero, so each one must survive the file on its own.
        var tilted = Quaternion.Normalize(new Quaternion(0.1f, 0.7f, -0.2f, 0.6f));
        // With the most poses the last clock is 0.02 × MaxPoses, which must not exceed LongestLap
        // or Decode would refuse the lap.
        int count = edge == "the most poses" ? GhostLap.MaxPoses : 4;
        var poses = new GhostPose[count];
        // The remainder keeps x between 0 and 99 however many poses there are, well inside the
        // world limit.
        for (int i = 0; i < count; i++)
            poses[i] = new GhostPose(0.02f * (i + 1), new Vector3(i % 100, 1f, -2f), tilted, -30f);
        int model = 1, paint = 2;
        float lap = 61.25f;
        // "the most poses" has no case here because the count above has already set it up.
        switch (edge)
        {
            case "the last car and paint": (model, paint) = (3, 4); break;
            case "the longest lap kept": lap = GhostLap.LongestLap; break;
            case "a full quarter turn of steer": poses[1].Steer = 90f; poses[2].Steer = -90f; break;
            // Pose 2 gets the 0.04 of pose 1. Equal clocks are accepted; a clock smaller than the
            // one before it is refused.
            case "a car standing still for a step": poses[2].Clock = poses[1].Clock; break;
            // The lap time stays 61.25, so this also shows that a pose's clock may lie beyond the
            // lap time.
            case "a clock at the longest lap": poses[^1].Clock = GhostLap.LongestLap; break;
            // The limit itself is refused, so this takes the nearest float inside it, 999999.9375,
            // with both signs.
            case "a position just inside the world": poses[1].Position = new Vector3(MathF.BitDecrement(1e6f), -MathF.BitDecrement(1e6f), 0f); break;
        }
        var written = new GhostLap(5, model, paint, lap, poses);

        var back = GhostLap.Decode(written.Encode(), 5, out string problem);

        Assert.True(back is not null, problem);
        Assert.Equal("", problem);
        Assert.Equal((5, model, paint, lap), (back.Level, back.Model, back.Paint, back.LapTime));
        Assert.Equal(poses, back.Poses);
    }

    /// <summary>
    /// Lengths 1.4 and 0.6 are accepted and scaled back to 1, whereas 1.5 and 0.5 are refused in
    /// the damage test. The tolerated band therefore ends somewhere between those pairs.
    /// </summary>
    [Fact]
    public void A_rotation_stored_a_little_off_length_reads_back_as_a_rotation()
    {
        var lap = Lap(level: 2, poses: 3);
        byte[] bytes = Resealed(lap.Encode(), b =>
        {
            Rotation(b, 0, new Quaternion(0f, 0f, 0f, 1.4f));
            Rotation(b, 1, new Quaternion(0.6f, 0f, 0f, 0f));
        });
        var back = GhostLap.Decode(bytes, 2, out string problem);
        Assert.True(back is not null, problem);
        Assert.Equal(Quaternion.Identity, back.Poses[0].Rotation);
        Assert.Equal(new Quaternion(1f, 0f, 0f, 0f), back.Poses[1].Rotation);
    }

    /// <summary>
    /// The cursor is only a hint of where to look, and the caller owns it. With five poses, -1 and
    /// 5 lie just outside the indexes and 1000 far outside; the result must be right and the cursor
    /// must come back as a valid index.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(1000)]
    public void A_cursor_from_somewhere_else_starts_the_look_up_again(int cursor)
    {
        var lap = Lap(level: 1, poses: 5); // clocks 0.02 .. 0.10, x = 10 × clock
        Assert.True(lap.Sample(0.05f, ref cursor, out var p, out _, out _));
        Assert.Equal(0.5f, p.X, 4);
        Assert.InRange(cursor, 0, 4);
    }

    /// <summary>
    /// The end is inclusive: the last clock still gives the last pose, and the next float above it
    /// gives false.
    /// </summary>
    [Fact]
    public void The_lap_still_shows_at_its_last_pose_s_clock()
    {
        var lap = Lap(level: 1, poses: 5);
        int cursor = 0;
        Assert.True(lap.Sample(lap.Poses[^1].Clock, ref cursor, out var p, out _, out _));
        Assert.Equal(lap.Poses[^1].Position, p);
        Assert.False(lap.Sample(MathF.BitIncrement(lap.Poses[^1].Clock), ref cursor, out _, out _, out _));
    }

    /// <summary>
    /// One cursor serves all the calls, so they also cover moving forward, going back and running
    /// off the end.
    /// </summary>
    [Fact]
    public void A_pose_between_two_recorded_ones_is_interpolated_and_the_lap_ends_after_its_last()
    {
        var lap = Lap(level: 1, poses: 5); // clocks 0.02 .. 0.10, x = 10 × clock
        int cursor = 0;
        Assert.True(lap.Sample(0f, ref cursor, out var p, out _, out _));
        Assert.Equal(lap.Poses[0].Position, p); // waiting on the line before the clock starts
        Assert.True(lap.Sample(0.05f, ref cursor, out p, out _, out float steer));
        Assert.Equal(0.5f, p.X, 4);
        // Halfway between the poses at 0.04 and 0.06, whose steer is 4 and 6; x likewise lies
        // between 0.4 and 0.6.
        Assert.Equal(5f, steer, 3);
        Assert.True(lap.Sample(0.03f, ref cursor, out p, out _, out _)); // a clock that went back (a new race) still works
        Assert.Equal(0.3f, p.X, 4);
        Assert.False(lap.Sample(0.2f, ref cursor, out _, out _, out _));
    }

    [Fact]
    public void The_store_saves_loads_drops_and_brings_back_a_ghost()
    {
        using var dir = new TempDir();
        var log = new LogCapture();
        var store = new GhostStore(dir.Path, log);
        // A level that has no ghost gives null without a complaint; the empty problem list at the
        // end of the test covers this too.
        Assert.Null(store.Load(2));
        Assert.True(store.Save(Lap(level: 2, poses: 20)));
        Assert.Equal(20, store.Load(2)!.Poses.Length);

        // Drop makes the ghost invisible to Load but keeps it for one Undo.
        store.Drop(2);
        Assert.Null(store.Load(2));
        store.Undo(2);
        Assert.Equal(20, store.Load(2)!.Poses.Length);

        store.Drop(2);
        Assert.True(store.Save(Lap(level: 2, poses: 30))); // a new best after the reset: the dropped one is gone for good
        // The save has cleared the dropped copy, so this Undo finds nothing to restore and must
        // leave the lap of 30 poses alone. The 20 poses of the earlier lap would give away a wrong
        // restore.
        store.Undo(2);
        Assert.Equal(30, store.Load(2)!.Poses.Length);

        store.Drop(2);
        store.Drop(2); // a second reset with no ghost left must not keep the first one for its undo
        store.Undo(2);
        Assert.Null(store.Load(2));
        Assert.Empty(log.Problems);
        Assert.Contains(log.Messages(LogLevel.Information), m => m.Contains("Saved the ghost of level 2: 30 poses"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    /// <summary>
    /// The leftover copy has 10 poses and the current ghost 30. Drop has to put the current one in
    /// place of the leftover, so that Undo brings back 30 and not the older lap.
    /// </summary>
    [Fact]
    public void A_reset_still_drops_the_ghost_when_an_old_undo_copy_was_left_behind()
    {
        using var dir = new TempDir();
        var log = new LogCapture();
        var store = new GhostStore(dir.Path, log);
        Assert.True(store.Save(Lap(level: 6, poses: 30)));
        // A save cut off between writing the new ghost and clearing the last reset's copy leaves both.
        File.WriteAllBytes(store.PathOf(6) + GhostStore.UndoSuffix, Lap(level: 6, poses: 10).Encode());

        store.Drop(6);
        Assert.Null(store.Load(6));
        store.Undo(6);

        Assert.Equal(30, store.Load(6)!.Poses.Length);
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// Two loads but one problem: the first moves the damaged file away, so the second finds no
    /// file and stays silent. The bytes are kept unchanged under the dated name.
    /// </summary>
    [Fact]
    public void A_damaged_ghost_file_is_set_aside_and_logged_once_and_the_level_races_without_it()
    {
        using var dir = new TempDir();
        var log = new LogCapture();
        var store = new GhostStore(dir.Path, log, new FixedClock());
        byte[] bytes = Lap(level: 4, poses: 20).Encode();
        File.WriteAllBytes(store.PathOf(4), bytes[..100]);

        Assert.Null(store.Load(4));
        Assert.Null(store.Load(4));
        Assert.Contains("moved aside", Assert.Single(log.Problems));
        Assert.Equal(bytes[..100], File.ReadAllBytes(store.PathOf(4) + ".corrupt-20260101T120000Z"));
        Assert.False(File.Exists(store.PathOf(4)));
    }

    [Fact]
    public void A_ghost_that_cannot_be_written_is_logged_and_the_old_one_kept()
    {
        using var dir = new TempDir();
        var log = new LogCapture();
        File.WriteAllText(dir.File("file"), "");
        // A path below a plain file can never be created, whatever rights the user has, so the
        // save fails for root as well.
        var store = new GhostStore(dir.File("file"), log); // its folder is a file
        Assert.False(store.Save(Lap(level: 1, poses: 5)));
        Assert.Single(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Every value follows from the clock, so expected samples can be worked out by hand: x is 10 ×
    /// clock, and steer is 100 × clock. The remainder by 60 keeps steer under the limit of 90; at
    /// clock 1.0 it is 40. The lap time is fixed at 12.5 and does not depend on the number of
    /// poses.
    /// </summary>
    private static GhostLap Lap(int level, int poses)
    {
        var list = new GhostPose[poses];
        for (int i = 0; i < poses; i++)
        {
            float clock = 0.02f * (i + 1);
            list[i] = new GhostPose(clock, new Vector3(10f * clock, 0.5f, -3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, clock), (100f * clock) % 60f);
        }
        return new GhostLap(level, 2, 4, 12.5f, list);
    }

    /// <summary>
    /// Changes one bit in the given array and leaves the checksum as it was, so the two no longer
    /// agree.
    /// </summary>
    private static byte[] Flip(byte[] b, int at)
    {
        b[at] ^= 0x10;
        return b;
    }

    private static void Float(byte[] b, int at, float v) => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(at), v);

    /// <summary>
    /// Skips the clock (4 bytes) and the position (12 bytes) to reach the rotation, stored as X, Y,
    /// Z, W. The value is written as given, without normalising, so that bad lengths can be made.
    /// </summary>
    private static void Rotation(byte[] b, int pose, Quaternion q)
    {
        int at = GhostLap.HeaderSize + pose * GhostLap.PoseSize + 16;
        Float(b, at, q.X);
        Float(b, at + 4, q.Y);
        Float(b, at + 8, q.Z);
        Float(b, at + 12, q.W);
    }

    /// <summary>A change with a fresh checksum: what a file written by something else would look like.</summary>
    private static byte[] Resealed(byte[] b, Action<byte[]> change)
    {
        // The change has to come before the sum, which covers all bytes but the last four. The
        // array is altered in place and returned, so the caller's own reference sees the change
        // too.
        change(b);
        int end = b.Length - 4;
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(end), GhostLap.Crc32.Of(b.AsSpan(0, end)));
        return b;
    }

    /// <summary>
    /// Fixes the time in the name of a file set aside: this instant gives
    /// ".corrupt-20260101T120000Z".
    /// </summary>
    private sealed class FixedClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
    }
}
