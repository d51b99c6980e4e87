/*
 * Exercises the replay tape and its store: recording steps of car poses and inputs, sampling them
 * by step or by time, turning them into bytes and back, and keeping them on disk. Most file checks
 * start from the bytes of a tape built by the Tape helper, change one thing, recompute the
 * trailing checksum with Reseal so the change itself gets examined, and look for a fragment of the
 * decoder's reason. Those edits use fixed byte offsets, so they have to follow any change in the
 * file layout. The store checks work in temporary folders and read a captured log, with a fixed
 * clock where the names of set-aside files matter.
 */
using System.Buffers.Binary;
using System.Numerics;
using Pista.Engine.Storage;
using Pista.Game.Race;
using Pista.Testing;

namespace Pista.Game.Tests.Race;

public class ReplayTapeTests
{
    /// <summary>
    /// Seconds per step, so 50 steps a second; expected times and durations below are written as
    /// multiples of it.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>A tape of <paramref name="steps"/> steps where every number differs, so a field read from the wrong place shows.</summary>
    private static ReplayTape Tape(int steps, int level = 3)
    {
        // The capacity equals the number of steps added, so the tape comes back with no room left;
        // the full-tape check depends on that.
        var tape = new ReplayTape(Step, steps) { Level = level, Paint = 4, LapTime = 61.25f };
        tape.Models[0] = 2;
        tape.Models[1] = 0;
        tape.Models[2] = 3;
        var cars = new ReplayCarPose[ReplayTape.CarCount];
        for (int k = 0; k < steps; k++)
        {
            // Turn in yaw grows with both step and car, steer runs from -15 to 16 and wheel spin
            // stays within 0 to 359. These must stay inside the ranges the decoder accepts,
            // because the field checks need a sound file to start from.
            for (int c = 0; c < cars.Length; c++)
                cars[c] = new ReplayCarPose(new Vector3(k + c * 0.1f, 1f + c, -k * 2f), Quaternion.CreateFromYawPitchRoll(k * 0.01f + c, 0.02f * c, 0f),
                    (k % 30) - 15f + c, (k * 17 + c * 40) % 360);
            // Steer cycles through 7 values and throttle through 5, both from -1 to 1, so the pair
            // repeats only after 35 steps and a neighbouring step's inputs cannot pass for the
            // right ones.
            tape.Add(cars, (k % 7 - 3) / 3f, (k % 5 - 2) / 2f);
        }
        return tape;
    }

    [Fact]
    public void A_tape_reads_back_from_its_file_with_every_car_s_pose_and_the_inputs_at_every_step_as_they_were()
    {
        var tape = Tape(400);
        var back = ReplayTape.Decode(tape.Encode(), 3, out string problem);

        Assert.NotNull(back);
        Assert.Equal("", problem);
        Assert.Equal(tape.Count, back.Count);
        Assert.Equal((3, 4, 61.25f, Step), (back.Level, back.Paint, back.LapTime, back.StepLength));
        Assert.Equal([2, 0, 3], back.Models.ToArray());
        // Compared without a tolerance: the decoder brings rotations to unit length, and that must
        // not disturb one that already has it.
        for (int k = 0; k < tape.Count; k++)
        {
            Assert.Equal(tape.Input(k), back.Input(k));
            for (int c = 0; c < ReplayTape.CarCount; c++)
                Assert.Equal(tape.Pose(k, c), back.Pose(k, c));
        }
    }

    [Fact]
    public void Between_two_steps_a_car_is_where_the_two_poses_put_it_and_its_wheels_roll_the_short_way_round()
    {
        var tape = new ReplayTape(Step, 4);
        ReplayCarPose[] a = [new(new Vector3(0, 0, 0), Quaternion.Identity, -10f, 350f), default, default];
        ReplayCarPose[] b = [new(new Vector3(0, 0, 2), Quaternion.Identity, 10f, 10f), default, default];
        // A default pose holds an all-zero quaternion, which is no rotation, so the two cars not
        // under test get the identity.
        a[1].Rotation = a[2].Rotation = b[1].Rotation = b[2].Rotation = Quaternion.Identity;
        tape.Add(a, 0f, 0f);
        tape.Add(b, 0f, 0f);

        Assert.Equal(a[0], tape.Sample(0f, 0));
        Assert.Equal(b[0], tape.Sample(Step, 0));
        // A quarter of the way: z is 0 + 2 × 0.25 = 0.5, steer is -10 + 20 × 0.25 = -5, and spin
        // goes 20 degrees forwards from 350 to 370, giving 355. Plain interpolation from 350 down
        // to 10 would give 265.
        var mid = tape.Sample(Step * 0.25f, 0);
        Assert.Equal(0.5f, mid.Position.Z, 1e-4f);
        Assert.Equal(-5f, mid.Steer, 1e-3f);
        Assert.Equal(355f, mid.Spin, 1e-3f); // through 360, not back through 180
        Assert.Equal(b[0], tape.Sample(10f, 0)); // past the end it stays at the last step
    }

    [Fact]
    public void A_full_tape_keeps_what_it_has_and_says_so()
    {
        // Five steps in a tape of five, yet IsFull is still false: it turns true only once a
        // further step has been refused, so it means that something was left out and not merely
        // that the last place is taken.
        var tape = Tape(5);
        ReplayCarPose[] cars = [new(Vector3.One * 99f, Quaternion.Identity, 0f, 0f), default, default];
        Assert.False(tape.IsFull);

        Assert.False(tape.Add(cars, 0f, 0f));

        Assert.True(tape.IsFull);
        Assert.Equal(5, tape.Count);
        // Five steps enclose four intervals, so the duration is 4 × 0.02 = 0.08 s, the time of the
        // last step.
        Assert.Equal(4 * Step, tape.Duration, 1e-6f);
        Assert.NotEqual(cars[0], tape.Pose(4, 0));
    }

    [Fact]
    public void Recording_a_step_allocates_nothing()
    {
        var tape = ReplayTape.ForRace(Step);
        Assert.True(tape.Capacity * Step >= ReplayTape.LongestRace); // ten minutes at the step rate
        var cars = new ReplayCarPose[ReplayTape.CarCount];
        // One step goes in before the count starts, so that first-call costs such as compiling Add
        // stay out of the measurement. It is also why the final count is 20001, which fits in the
        // 30001 steps this tape has room for.
        tape.Add(cars, 0f, 0f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 20000; k++)
        {
            cars[0].Position.X = k;
            tape.Add(cars, 0.5f, 1f);
        }
        // Anything made per step would be 20000 objects, at least 24 bytes each; the runtime's own one-off work while
        // the loop runs (compiling it anew part-way, on a busy machine) has shown as about 1.6 KB on this thread.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes < 20000, $"{bytes} bytes over 20000 steps");
        Assert.Equal(20001, tape.Count);
    }

    /// <summary>
    /// Each row pairs a case name in the switch below with a fragment of the expected problem text.
    /// The switch has no default, so a misspelt name would leave the file sound and fail on the
    /// null check.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "truncated", "bytes where" },
        { "a flipped bit", "checksum" },
        { "another version", "version 2" },
        { "another level", "the replay of level 3" },
        { "a ghost file", "not a replay file" },
        { "empty", "too short" },
        { "a step that is not a rotation", "not a rotation" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_refused_with_its_reason(string damage, string reason)
    {
        byte[] bytes = Tape(50).Encode();
        int level = 3;
        switch (damage)
        {
            // The header still announces 50 steps. The checksum is not made right either, so the
            // expected reason shows that the length is compared before the checksum.
            case "truncated": bytes = bytes[..^40]; break;
            // Left unsealed on purpose, since here the checksum is what must catch the change.
            case "a flipped bit": bytes[ReplayTape.HeaderSize + 300] ^= 0x10; break;
            case "another version": BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), 2); Reseal(bytes); break;
            // The file stays as it is and the caller asks for level 5; the reason names the level
            // found in the file, 3.
            case "another level": level = 5; break;
            // Written for the same level 3, so it is refused for its kind and not for its level.
            case "a ghost file": bytes = new GhostLap(3, 0, 0, 60f, [new GhostPose(0f, Vector3.Zero, Quaternion.Identity, 0f),
                new GhostPose(1f, Vector3.One, Quaternion.Identity, 0f)]).Encode(); break;
            case "empty": bytes = []; break;
            case "a step that is not a rotation":
                // Step 5, car 0: 8 bytes of inputs come first in a step, then 12 bytes of
                // position, and the 16 bytes cleared are the quaternion, whose length becomes 0.
                bytes.AsSpan(ReplayTape.HeaderSize + 5 * ReplayTape.StepSize + 8 + 12, 16).Clear();
                Reseal(bytes);
                break;
        }

        Assert.Null(ReplayTape.Decode(bytes, level, out string problem));
        Assert.Contains(reason, problem);
    }

    /// <summary>One field of a sound file changed (checksum made right again, as a file written by something else would
    /// be), and the reason it is refused; "" where the file is still a replay.</summary>
    public static TheoryData<string, string> Fields => new()
    {
        { "first model 3", "" },
        { "second model 3", "" },
        { "last model 3", "" },
        { "two steps", "" }, // the shortest replay there is
        { "paint 4", "" },
        { "lap 0", "" }, // a race that ended without a counted lap
        { "first model 4", "car or paint" },
        { "second model 4", "car or paint" },
        { "third model 4", "car or paint" },
        { "paint 5", "car or paint" },
        { "two cars", "car or paint" },
        { "step 0", "step length" },
        { "step 0.2", "step length" },
        { "lap -1", "lap time" },
        { "lap past the longest", "lap time" },
        { "lap NaN", "lap time" },
        { "steer 2", "input out of range" },
        { "throttle -2", "input out of range" },
        { "steer NaN", "input out of range" },
        { "x far", "position out of range" },
        { "y far", "position out of range" },
        { "z far", "position out of range" },
        { "rotation of length 2", "not a rotation" },
        { "rotation of length 0.4", "not a rotation" },
        { "wheels turned 100", "wheels out of range" },
        { "wheels spun 800", "wheels out of range" },
        { "wheels spun -800", "wheels out of range" },
        { "one step", "1 steps" },
        { "a header cut short", "too short" },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Each_field_of_a_replay_file_is_checked_against_what_the_game_can_play(string edit, string reason)
    {
        byte[] bytes = Tape(20).Encode();
        // The span looks into the array as it is now. Cutting with a range makes a new array, so
        // the cases that shorten the file must write through bytes.AsSpan instead; a write through
        // this span would land in the old array.
        var span = bytes.AsSpan();
        // Offsets within a car: position at 0, 4 and 8, rotation from 12 to 27, wheel steer at 28
        // and wheel spin at 32.
        var car = span[(ReplayTape.HeaderSize + 5 * ReplayTape.StepSize + 8 + ReplayTape.CarSize)..]; // step 5, car 1
        // The inputs open a step: steer at 0, throttle at 4.
        var input = span[(ReplayTape.HeaderSize + 7 * ReplayTape.StepSize)..];
        switch (edit)
        {
            case "first model 3": bytes[7] = 3; break;
            case "second model 3": bytes[8] = 3; break;
            case "last model 3": bytes[9] = 3; break;
            case "two steps":
                // The 4 extra bytes make room for the checksum. They hold the start of the third
                // step until Reseal overwrites them, and the count at byte 20 has to be lowered to
                // agree with the new length.
                bytes = bytes[..(ReplayTape.HeaderSize + 2 * ReplayTape.StepSize + 4)];
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(20), 2);
                break;
            case "paint 4": bytes[10] = 4; break;
            case "lap 0": BinaryPrimitives.WriteSingleLittleEndian(span[16..], 0f); break;
            case "first model 4": bytes[7] = 4; break;
            case "second model 4": bytes[8] = 4; break;
            case "third model 4": bytes[9] = 4; break;
            case "paint 5": bytes[10] = 5; break;
            case "two cars": bytes[11] = 2; break;
            case "step 0": BinaryPrimitives.WriteSingleLittleEndian(span[12..], 0f); break;
            case "step 0.2": BinaryPrimitives.WriteSingleLittleEndian(span[12..], 0.2f); break;
            case "lap -1": BinaryPrimitives.WriteSingleLittleEndian(span[16..], -1f); break;
            case "lap past the longest": BinaryPrimitives.WriteSingleLittleEndian(span[16..], GhostLap.LongestLap + 1f); break;
            case "lap NaN": BinaryPrimitives.WriteSingleLittleEndian(span[16..], float.NaN); break;
            case "steer 2": BinaryPrimitives.WriteSingleLittleEndian(input, 2f); break;
            case "throttle -2": BinaryPrimitives.WriteSingleLittleEndian(input[4..], -2f); break;
            case "steer NaN": BinaryPrimitives.WriteSingleLittleEndian(input, float.NaN); break;
            case "x far": BinaryPrimitives.WriteSingleLittleEndian(car, 2e6f); break;
            case "y far": BinaryPrimitives.WriteSingleLittleEndian(car[4..], -2e6f); break;
            case "z far": BinaryPrimitives.WriteSingleLittleEndian(car[8..], float.PositiveInfinity); break;
            case "rotation of length 2": WriteRotation(car, new Quaternion(0f, 0f, 0f, 2f)); break;
            case "rotation of length 0.4": WriteRotation(car, new Quaternion(0f, 0.4f, 0f, 0f)); break;
            case "wheels turned 100": BinaryPrimitives.WriteSingleLittleEndian(car[28..], 100f); break;
            case "wheels spun 800": BinaryPrimitives.WriteSingleLittleEndian(car[32..], 800f); break;
            case "wheels spun -800": BinaryPrimitives.WriteSingleLittleEndian(car[32..], -800f); break;
            case "one step":
                bytes = bytes[..(ReplayTape.HeaderSize + ReplayTape.StepSize + 4)];
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(20), 1);
                break;
            case "a header cut short": bytes = bytes[..(ReplayTape.HeaderSize + 3)]; break;
            // A row without a case must fail loudly, or it would test an unchanged file.
            default: throw new ArgumentException(edit);
        }
        // With only 3 bytes after the header, writing a 4-byte checksum would overwrite the
        // header's last byte; the length alone has to be refused here.
        if (edit != "a header cut short")
            Reseal(bytes);

        var tape = ReplayTape.Decode(bytes, 3, out string problem);

        if (reason == "")
        {
            Assert.NotNull(tape);
            Assert.Equal("", problem);
            // The expected values are read from the edited bytes, so a row that changes a field
            // also proves that the change reached the tape.
            Assert.Equal((bytes[7], bytes[8], bytes[9], bytes[10]), (tape.Models[0], tape.Models[1], tape.Models[2], (byte)tape.Paint));
            Assert.Equal(BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(16)), tape.LapTime);
        }
        else
        {
            Assert.Null(tape);
            Assert.Contains(reason, problem);
        }
    }

    [Fact]
    public void A_rotation_a_little_off_its_length_is_read_as_the_rotation_it_was_meant_to_be()
    {
        byte[] bytes = Tape(20).Encode();
        var turn = Quaternion.CreateFromYawPitchRoll(0.7f, 0.1f, 0f);
        // Length 1.2 lies within what the decoder tolerates, while 0.4 and 2 in the rows above do
        // not. The result must have length 1 and point the same way, which the dot product near 1
        // shows.
        WriteRotation(bytes.AsSpan(ReplayTape.HeaderSize + 5 * ReplayTape.StepSize + 8 + ReplayTape.CarSize), turn * 1.2f);
        Reseal(bytes);

        var rotation = ReplayTape.Decode(bytes, 3, out _)!.Pose(5, 1).Rotation;

        Assert.Equal(1f, rotation.Length(), 1e-5f);
        Assert.True(Quaternion.Dot(rotation, turn) > 0.99999f);
    }

    /// <summary>
    /// Takes a span starting at a car's first byte, skips the three position floats and writes X,
    /// Y, Z, W in that order. The caller still has to reseal the file.
    /// </summary>
    private static void WriteRotation(Span<byte> car, Quaternion q)
    {
        BinaryPrimitives.WriteSingleLittleEndian(car[12..], q.X);
        BinaryPrimitives.WriteSingleLittleEndian(car[16..], q.Y);
        BinaryPrimitives.WriteSingleLittleEndian(car[20..], q.Z);
        BinaryPrimitives.WriteSingleLittleEndian(car[24..], q.W);
    }

    [Fact]
    public void A_tape_of_the_most_steps_a_file_may_hold_reads_back_whole()
    {
        var tape = new ReplayTape(Step, ReplayTape.MaxSteps) { Level = 8 };
        ReplayCarPose[] cars = [new(Vector3.Zero, Quaternion.Identity, 0f, 0f), new(Vector3.One, Quaternion.Identity, 0f, 0f),
            new(Vector3.UnitY, Quaternion.Identity, 0f, 0f)];
        // X differs at every step, so the last step's value shows that the end of the file was
        // read and not an earlier step.
        for (int k = 0; k < ReplayTape.MaxSteps; k++)
        {
            cars[0].Position.X = k * 0.01f;
            tape.Add(cars, 0f, 1f);
        }

        var back = ReplayTape.Decode(tape.Encode(), 8, out string problem);

        Assert.Equal("", problem);
        Assert.Equal(ReplayTape.MaxSteps, back!.Count);
        Assert.Equal((ReplayTape.MaxSteps - 1) * 0.01f, back.Pose(ReplayTape.MaxSteps - 1, 0).Position.X);
    }

    [Fact]
    public void Steps_inputs_and_poses_asked_for_outside_the_recording_are_those_at_its_nearest_end()
    {
        var tape = Tape(20);
        // Tape(): step k has car c at (k + c / 10, 1 + c, -2k), steer (k % 7 - 3) / 3 and throttle (k % 5 - 2) / 2.
        Assert.Equal(new Vector2(0f, 0.5f), tape.Input(3));
        // Step 0 gives (0 - 3) / 3 = -1 and (0 - 2) / 2 = -1; negative steps are held there.
        Assert.Equal(new Vector2(-1f, -1f), tape.Input(-4));
        // 19 % 7 = 5 gives steer 2/3 and 19 % 5 = 4 gives throttle 1.
        Assert.Equal(new Vector2(2f / 3f, 1f), tape.Input(500)); // step 19
        Assert.Equal(new Vector3(19.2f, 3f, -38f), tape.Pose(500, 2).Position);
        Assert.Equal(new Vector3(0.1f, 2f, 0f), tape.Pose(-1, 1).Position);
        // StepAt takes seconds, not a step number: half a step past step 10 is still step 10, and
        // times outside the tape give its first or last step.
        Assert.Equal((0, 10, 19), (tape.StepAt(-1f), tape.StepAt(10.5f * Step), tape.StepAt(100f)));
        var between = tape.Sample(12.25f * Step, 1); // a quarter of the way from step 12 to step 13
        Assert.Equal(12.35f, between.Position.X, 1e-3f);
        Assert.Equal(-24.5f, between.Position.Z, 1e-3f);

        // An empty tape has no nearest end, so it answers with step 0, no duration and a pose at
        // the origin with the identity rotation.
        var empty = new ReplayTape(Step, 8);
        Assert.Equal((0, 0f), (empty.StepAt(5f), empty.Duration));
        Assert.Equal(new ReplayCarPose(Vector3.Zero, Quaternion.Identity, 0f, 0f), empty.Sample(1f, 0));
    }

    [Fact]
    public void A_step_with_fewer_cars_than_the_tape_holds_keeps_the_others_at_rest_at_the_origin()
    {
        var tape = new ReplayTape(Step, 4);
        ReplayCarPose[] one = [new(new Vector3(5f, 1f, 2f), Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f), 3f, 40f)];

        Assert.True(tape.Add(one, 0.5f, 1f));

        Assert.Equal(one[0], tape.Pose(0, 0));
        // The missing cars get the identity rotation and not a default pose, whose zero quaternion
        // the decoder would refuse.
        Assert.Equal(new ReplayCarPose(Vector3.Zero, Quaternion.Identity, 0f, 0f), tape.Pose(0, 1));
        Assert.Equal(new ReplayCarPose(Vector3.Zero, Quaternion.Identity, 0f, 0f), tape.Pose(0, 2));
    }

    [Theory]
    [InlineData(0.02f, 1, true)]
    [InlineData(0.02f, ReplayTape.MaxSteps, true)]
    [InlineData(0.02f, 0, false)]
    [InlineData(0.02f, ReplayTape.MaxSteps + 1, false)]
    [InlineData(0f, 10, false)]
    [InlineData(-0.02f, 10, false)]
    [InlineData(float.NaN, 10, false)]
    public void A_tape_is_made_only_for_a_positive_step_and_a_count_of_steps_a_file_can_hold(float step, int capacity, bool made)
    {
        // Wrapped in a delegate so that the constructor runs inside Assert.Throws.
        var make = () => new ReplayTape(step, capacity);
        if (made)
            Assert.Equal(capacity, make().Capacity);
        else
            Assert.Throws<ArgumentOutOfRangeException>(make);
    }

    /// <summary>
    /// A race of 600 s at 0.01 s is 60000 intervals, hence 60001 steps; at 0.005 s it would need
    /// 120001, which is cut to what a file may hold.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 60001)] // ten minutes and the step at the start
    [InlineData(0.02f, 30001)]
    [InlineData(0.005f, ReplayTape.MaxSteps)] // more would not fit in a file
    public void A_race_s_tape_holds_the_longest_race_at_its_step_rate_as_far_as_a_file_can(float step, int capacity)
    {
        Assert.Equal(capacity, ReplayTape.ForRace(step).Capacity);
    }

    /// <summary>
    /// The last four bytes hold a little-endian CRC-32 of everything before them. It works in place
    /// and must come after every other edit, or the checksum would be wrong again and hide the
    /// reason under test.
    /// </summary>
    private static void Reseal(byte[] bytes) =>
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), GhostLap.Crc32.Of(bytes.AsSpan(0, bytes.Length - 4)));

    [Fact]
    public void The_store_keeps_a_replay_beside_the_ghost_and_sets_a_damaged_one_aside()
    {
        using var dir = new TempDir();
        var log = new LogCapture();
        var store = new ReplayStore(dir.Path, log, new FixedClock());
        var tape = Tape(120);

        Assert.True(store.Save(tape));
        Assert.Equal(Path.Combine(dir.Path, "replay3.bin"), store.PathOf(3));
        // A finished save leaves no temporary file beside the replay.
        Assert.Empty(Directory.GetFiles(dir.Path, "*" + DurableFile.TempSuffix));
        var back = store.Load(3);
        Assert.NotNull(back);
        Assert.Equal(tape.Pose(77, 2), back.Pose(77, 2));
        Assert.Null(store.Load(4)); // none kept: nothing said
        Assert.Empty(log.Problems);

        byte[] damaged = File.ReadAllBytes(store.PathOf(3));
        // One bit inside the recorded steps, with the checksum left as it was.
        damaged[100] ^= 1;
        File.WriteAllBytes(store.PathOf(3), damaged);
        Assert.Null(store.Load(3));
        Assert.Contains("checksum", Assert.Single(log.Problems));
        Assert.False(File.Exists(store.PathOf(3)));
        Assert.Equal(damaged, File.ReadAllBytes(store.PathOf(3) + ".corrupt-20260101T120000Z")); // kept whole, for a look

        Assert.True(store.Save(tape)); // and the next best lap is kept again
        Assert.NotNull(store.Load(3));
    }

    /// <summary>
    /// A dropped replay can be brought back only until the next Save, Drop or Forget for that
    /// level; after any of these, Undo changes nothing.
    /// </summary>
    [Fact]
    public void A_records_reset_drops_a_replay_for_its_undo_and_a_later_best_lap_or_a_second_reset_leaves_no_old_copy_to_come_back()
    {
        using var dir = new TempDir();
        var log = new LogCapture();
        var store = new ReplayStore(dir.Path, log);
        Assert.True(store.Save(Tape(20)));

        store.Drop(3);
        Assert.Null(store.Load(3));
        store.Undo(3);
        Assert.Equal(20, store.Load(3)!.Count);

        store.Drop(3);
        Assert.True(store.Save(Tape(30))); // a new best after the reset: the dropped one is gone for good
        store.Undo(3);
        Assert.Equal(30, store.Load(3)!.Count);

        store.Drop(3);
        store.Drop(3); // a second reset with no replay left must not keep the first one for its undo
        store.Undo(3);
        Assert.Null(store.Load(3));

        Assert.True(store.Save(Tape(40)));
        store.Drop(3);
        store.Forget(3);
        store.Undo(3);
        Assert.Null(store.Load(3));
        // Looks at the whole folder, so a dropped copy left under any name would fail here too.
        Assert.Empty(Directory.GetFiles(dir.Path));
        Assert.Empty(log.Problems);
    }

    public static TheoryData<string, string> Replaced => new()
    {
        { "garbage", "not a replay file" },
        { "another level's replay", "the replay of level 5" },
        { "empty", "too short" },
        { "a folder", "not a regular file" },
        { "a FIFO", "not a regular file" },
        { "huge", "larger than" },
    };

    [Theory]
    [MemberData(nameof(Replaced))]
    public void A_replay_file_replaced_by_something_else_is_set_aside_whole_with_its_reason_each_time_it_happens(string kind, string reason)
    {
        using var dir = new TempDir();
        var log = new LogCapture();
        var store = new ReplayStore(dir.Path, log, new FixedClock());
        string path = store.PathOf(3);
        // Runs before each load, because the store moves whatever stood at the path away and
        // leaves the place empty.
        void Replace()
        {
            switch (kind)
            {
                case "garbage": File.WriteAllBytes(path, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7))]); break;
                case "another level's replay": File.WriteAllBytes(path, Tape(30, level: 5).Encode()); break;
                case "empty": File.WriteAllBytes(path, []); break;
                case "a folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
                // 0x1a4 is octal 644, which C# has no literal for. Opening a FIFO to read normally
                // waits for a writer, so the store has to notice the kind of file before it opens
                // it, or this row would hang.
                case "a FIFO": Assert.Equal(0, Mkfifo(path, 0x1a4)); break;
                case "huge":
                    // One byte more than the largest replay: header, all steps, 4 bytes of
                    // checksum and 1 over. SetLength gives the size without writing any contents.
                    using (var f = File.Create(path))
                        f.SetLength(ReplayTape.HeaderSize + ReplayTape.MaxSteps * ReplayTape.StepSize + 5L);
                    break;
            }
        }

        // Twice in the same second: the second is set aside beside the first, not over it.
        for (int time = 1; time <= 2; time++)
        {
            Replace();
            Assert.Null(store.Load(3));
            Assert.Contains(reason, log.Problems[^1]);
            Assert.Contains("moved aside", log.Problems[^1]);
            Assert.False(Path.Exists(path));
        }

        string aside = path + ".corrupt-20260101T120000Z";
        Assert.True(Path.Exists(aside));
        Assert.True(Path.Exists(aside + "-2"));
        if (kind == "another level's replay")
            Assert.Equal(Tape(30, level: 5).Encode(), File.ReadAllBytes(aside + "-2"));
        Assert.True(store.Save(Tape(30)));
        Assert.NotNull(store.Load(3));
        // Still the two problems from the loop, so the save and load just above logged nothing.
        Assert.Equal(2, log.Problems.Count);
    }

    [Fact]
    public void The_half_written_replays_a_killed_save_left_are_deleted_and_nothing_else_is()
    {
        using var dir = new TempDir();
        string Leftover(string name) => $"{name}.{Guid.NewGuid():N}{DurableFile.TempSuffix}";
        string[] replays = [Leftover("replay3.bin"), Leftover("replay12.bin")];
        // Near misses, each differing in one respect: no number, a letter for the number, a longer
        // extension, another prefix, no dot before "bin", a finished replay, and a temporary name
        // without the unique part.
        string[] others = [Leftover("replay.bin"), Leftover("replayx.bin"), Leftover("replay3.binx"), Leftover("ghost3.bin"),
            Leftover("myreplay3.bin"), Leftover("ghost33.bin"), Leftover("replay12xbin"), "replay3.bin", "replay4.bin.tmp"];
        foreach (string name in replays.Concat(others))
            File.WriteAllText(dir.File(name), "x");

        Assert.Equal(2, new ReplayStore(dir.Path, new LogCapture()).RemoveLeftovers());

        // Directory listings come in no promised order, so both sides are sorted the same way
        // before they are compared.
        Assert.Equal(others.Order(StringComparer.Ordinal), Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_replay_that_cannot_be_saved_is_logged_with_what_stands_in_the_way_and_the_race_goes_on()
    {
        using var dir = new TempDir();
        var log = new LogCapture();
        string folder = dir.File("data");
        File.WriteAllText(folder, "a file where the folder should be");

        // Save reports the failure through its result and the log and does not throw; the file in
        // the way must keep its contents.
        Assert.False(new ReplayStore(folder, log).Save(Tape(10)));

        Assert.Contains($"{folder} is a file, not a folder", Assert.Single(log.Problems));
        Assert.Equal("a file where the folder should be", File.ReadAllText(folder));
    }

    /// <summary>
    /// Returns 0 on success, which the caller asserts. The library is looked up at the first call,
    /// so only the FIFO row needs a system that has it.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int Mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Makes the time stamp in set-aside names predictable, and puts two loads in the same second
    /// so that their names clash.
    /// </summary>
    private sealed class FixedClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
    }
}
