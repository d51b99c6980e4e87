using System.Buffers.Binary;
using System.Numerics;
using Pista.Engine.Storage;
using Pista.Game.Race;
using Pista.Testing;

namespace Pista.Game.Tests.Race;

public class ReplayTapeTests
{
    private const float Step = 0.02f;

    /// <summary>A tape of <paramref name="steps"/> steps where every number differs, so a field read from the wrong place shows.</summary>
    private static ReplayTape Tape(int steps, int level = 3)
    {
        var tape = new ReplayTape(Step, steps) { Level = level, Paint = 4, LapTime = 61.25f };
        tape.Models[0] = 2;
        tape.Models[1] = 0;
        tape.Models[2] = 3;
        var cars = new ReplayCarPose[ReplayTape.CarCount];
        for (int k = 0; k < steps; k++)
        {
            for (int c = 0; c < cars.Length; c++)
                cars[c] = new ReplayCarPose(new Vector3(k + c * 0.1f, 1f + c, -k * 2f), Quaternion.CreateFromYawPitchRoll(k * 0.01f + c, 0.02f * c, 0f),
                    (k % 30) - 15f + c, (k * 17 + c * 40) % 360);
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
        a[1].Rotation = a[2].Rotation = b[1].Rotation = b[2].Rotation = Quaternion.Identity;
        tape.Add(a, 0f, 0f);
        tape.Add(b, 0f, 0f);

        Assert.Equal(a[0], tape.Sample(0f, 0));
        Assert.Equal(b[0], tape.Sample(Step, 0));
        var mid = tape.Sample(Step * 0.25f, 0);
        Assert.Equal(0.5f, mid.Position.Z, 1e-4f);
        Assert.Equal(-5f, mid.Steer, 1e-3f);
        Assert.Equal(355f, mid.Spin, 1e-3f); // through 360, not back through 180
        Assert.Equal(b[0], tape.Sample(10f, 0)); // past the end it stays at the last step
    }

    [Fact]
    public void A_full_tape_keeps_what_it_has_and_says_so()
    {
        var tape = Tape(5);
        ReplayCarPose[] cars = [new(Vector3.One * 99f, Quaternion.Identity, 0f, 0f), default, default];
        Assert.False(tape.IsFull);

        Assert.False(tape.Add(cars, 0f, 0f));

        Assert.True(tape.IsFull);
        Assert.Equal(5, tape.Count);
        Assert.Equal(4 * Step, tape.Duration, 1e-6f);
        Assert.NotEqual(cars[0], tape.Pose(4, 0));
    }

    [Fact]
    public void Recording_a_step_allocates_nothing()
    {
        var tape = ReplayTape.ForRace(Step);
        Assert.True(tape.Capacity * Step >= ReplayTape.LongestRace); // ten minutes at the step rate
        var cars = new ReplayCarPose[ReplayTape.CarCount];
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
            case "truncated": bytes = bytes[..^40]; break;
            case "a flipped bit": bytes[ReplayTape.HeaderSize + 300] ^= 0x10; break;
            case "another version": BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), 2); Reseal(bytes); break;
            case "another level": level = 5; break;
            case "a ghost file": bytes = new GhostLap(3, 0, 0, 60f, [new GhostPose(0f, Vector3.Zero, Quaternion.Identity, 0f),
                new GhostPose(1f, Vector3.One, Quaternion.Identity, 0f)]).Encode(); break;
            case "empty": bytes = []; break;
            case "a step that is not a rotation":
                bytes.AsSpan(ReplayTape.HeaderSize + 5 * ReplayTape.StepSize + 8 + 12, 16).Clear();
                Reseal(bytes);
                break;
        }

        Assert.Null(ReplayTape.Decode(bytes, level, out string problem));
        Assert.Contains(reason, problem);
    }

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
        Assert.Empty(Directory.GetFiles(dir.Path, "*" + DurableFile.TempSuffix));
        var back = store.Load(3);
        Assert.NotNull(back);
        Assert.Equal(tape.Pose(77, 2), back.Pose(77, 2));
        Assert.Null(store.Load(4)); // none kept: nothing said
        Assert.Empty(log.Problems);

        byte[] damaged = File.ReadAllBytes(store.PathOf(3));
        damaged[100] ^= 1;
        File.WriteAllBytes(store.PathOf(3), damaged);
        Assert.Null(store.Load(3));
        Assert.Contains("checksum", Assert.Single(log.Problems));
        Assert.False(File.Exists(store.PathOf(3)));
        Assert.Equal(damaged, File.ReadAllBytes(store.PathOf(3) + ".corrupt-20260101T120000Z")); // kept whole, for a look

        Assert.True(store.Save(tape)); // and the next best lap is kept again
        Assert.NotNull(store.Load(3));
    }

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
        Assert.Empty(Directory.GetFiles(dir.Path));
        Assert.Empty(log.Problems);
    }

    private sealed class FixedClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
    }
}
