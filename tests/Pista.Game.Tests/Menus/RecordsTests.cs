/*
 * Checks the records screen's resets and undo through MenuRig. A test seeds best times in the
 * prefs, opens the screen with opcion2, calls a reset and perhaps Deshacer, then reads the prefs,
 * the shown text and the files on disk. A reset writes the placeholder of 300 s and opens an undo,
 * which lapses after BotonRecord.UndoSeconds worth of frames or passes to the next level reset.
 * Where ghosts or replays matter, their stores are registered on the rig's engine before the first
 * reset.
 */
using System.Numerics;
using Pista.Game.Common;
using Pista.Game.Menus;
using Pista.Game.Race;
using Pista.Testing;

namespace Pista.Game.Tests.Menus;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class never overlaps with
/// others that carry the same collection name.
/// </summary>
[Collection(MenuRig.Collection)]
public class RecordsTests
{
    [Theory]
    [InlineData(0f, "00:00:000")]
    [InlineData(83.5f, "01:23:500")]
    [InlineData(300f, "05:00:000")]
    [InlineData(3725.25f, "02:05:250")]
    public void Opening_lists_each_best_time_in_the_race_time_format(float stored, string shown)
    {
        var rig = new MenuRig(p => p.SetFloat(PrefKeys.BestTime(6), stored));
        rig.Records.opcion2();
        Assert.Equal(shown, rig.RecordText(6));
        // Level 1 was given no time here: it reads as zero, not as the placeholder's 05:00:000.
        Assert.Equal("00:00:000", rig.RecordText(1));
        Assert.True(rig.Records.Panelrecord!.ActiveSelf);
        Assert.False(rig.Records.Panel!.ActiveSelf);
    }

    [Fact]
    public void Resetting_level_five_touches_only_level_five_and_undo_puts_the_time_back()
    {
        var rig = new MenuRig(p =>
        {
            // Each level gets its own time, 61 s to 68 s, so a reset or undo that hit the wrong
            // level would show as a wrong number.
            for (int level = 1; level <= 8; level++)
                p.SetFloat(PrefKeys.BestTime(level), 60f + level);
        });
        rig.Records.opcion2();
        rig.Records.Record_Reset5();
        Assert.Equal(300f, rig.Prefs.GetFloat(PrefKeys.BestTime(5)));
        Assert.Equal("05:00:000", rig.RecordText(5));
        for (int level = 1; level <= 8; level++)
        {
            if (level != 5)
                Assert.Equal(60f + level, rig.Prefs.GetFloat(PrefKeys.BestTime(level)));
        }
        Assert.True(rig.Records.PanelDeshacer!.ActiveSelf);

        rig.Records.Deshacer();
        Assert.Equal(65f, rig.Prefs.GetFloat(PrefKeys.BestTime(5)));
        Assert.Equal("01:05:000", rig.RecordText(5));
        Assert.False(rig.Records.PanelDeshacer.ActiveSelf);
    }

    [Fact]
    public void Undo_is_offered_for_a_few_seconds_and_only_for_the_latest_reset()
    {
        var rig = new MenuRig(p =>
        {
            p.SetFloat(PrefKeys.BestTime(1), 70f);
            p.SetFloat(PrefKeys.BestTime(2), 80f);
        });
        rig.Records.opcion2();
        rig.Records.Record_Reset1();
        rig.Records.Record_Reset2();
        rig.Records.Deshacer();
        // Level 2's reset took the undo over: level 1 stays at the placeholder, while level 2 is
        // back at its 80 s.
        Assert.Equal((300f, 80f), (rig.Prefs.GetFloat(PrefKeys.BestTime(1)), rig.Prefs.GetFloat(PrefKeys.BestTime(2))));

        rig.Records.Record_Reset2();
        // Counts 60 frames to the second; the cast drops any fraction, and the two extra frames
        // carry the clock past the end of the undo time.
        rig.Frames((int)(BotonRecord.UndoSeconds * 60f) + 2);
        Assert.False(rig.Records.PanelDeshacer!.ActiveSelf);
        // With the panel gone the call must do nothing, or the 80 s would come back.
        rig.Records.Deshacer();
        Assert.Equal(300f, rig.Prefs.GetFloat(PrefKeys.BestTime(2)));
    }

    [Fact]
    public void A_reset_drops_the_level_s_ghost_its_undo_brings_it_back_and_a_reset_no_longer_undoable_loses_it()
    {
        using var dir = new TempDir();
        var rig = new MenuRig(p =>
        {
            for (int level = 1; level <= 3; level++)
                p.SetFloat(PrefKeys.BestTime(level), 60f + level);
        });
        var ghosts = new GhostStore(dir.Path, new LogCapture());
        // The screen is never handed the store: the engine's service is the link between them, so
        // it must be set before a reset.
        rig.Engine.SetService(ghosts);
        for (int level = 1; level <= 3; level++)
            Assert.True(ghosts.Save(Ghost(level)));
        rig.Records.opcion2();

        rig.Records.Record_Reset1();
        // The ghost stops loading as soon as the reset happens, even though the undo can still
        // bring it back.
        Assert.Null(ghosts.Load(1));
        Assert.NotNull(ghosts.Load(2));
        rig.Records.Deshacer();
        Assert.NotNull(ghosts.Load(1));

        rig.Records.Record_Reset1();
        rig.Records.Record_Reset2(); // the undo now belongs to level 2
        rig.Records.Deshacer();
        Assert.Null(ghosts.Load(1));
        Assert.NotNull(ghosts.Load(2));
        // Asks the store directly, past the screen, to show that the ghost is really lost and not
        // just no longer offered.
        ghosts.Undo(1);
        Assert.Null(ghosts.Load(1));

        rig.Records.Record_Reset3();
        rig.Frames((int)(BotonRecord.UndoSeconds * 60f) + 2);
        ghosts.Undo(3);
        Assert.Null(ghosts.Load(3));
        // An exact list of the folder: a copy still kept aside for an undo would fail it.
        Assert.Equal(["ghost2.bin"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// From the second reset on, the level already holds 300 s and no ghost. Were that state
    /// remembered for the undo, Deshacer would bring back the placeholder instead of 45.5 s.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Resetting_the_same_level_again_inside_the_undo_time_still_undoes_to_the_time_and_ghost_from_before_the_first_reset(int resets)
    {
        using var dir = new TempDir();
        var rig = new MenuRig(p => p.SetFloat(PrefKeys.BestTime(1), 45.5f));
        var ghosts = new GhostStore(dir.Path, new LogCapture());
        rig.Engine.SetService(ghosts);
        Assert.True(ghosts.Save(Ghost(1)));
        rig.Records.opcion2();
        for (int i = 0; i < resets; i++)
        {
            rig.Records.Record_Reset1();
            rig.Frames(30);
        }
        Assert.Equal(PrefKeys.PlaceholderBestTime, rig.Prefs.GetFloat(PrefKeys.BestTime(1)));
        Assert.Null(ghosts.Load(1));

        rig.Records.Deshacer();
        Assert.Equal(45.5f, rig.Prefs.GetFloat(PrefKeys.BestTime(1)));
        Assert.Equal("00:45:500", rig.RecordText(1));
        // The ghost's own lap time, 60 + 1, is unrelated to the 45.5 s in the prefs, so each is
        // checked separately.
        Assert.Equal(61f, ghosts.Load(1)!.LapTime);
        Assert.Equal(["ghost1.bin"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_reset_treats_the_level_s_replay_as_its_ghost_both_go_both_come_back_with_the_undo_and_both_are_lost_once_it_is_over()
    {
        using var dir = new TempDir();
        var rig = new MenuRig(p =>
        {
            for (int level = 1; level <= 3; level++)
                p.SetFloat(PrefKeys.BestTime(level), 60f + level);
        });
        var ghosts = new GhostStore(dir.Path, new LogCapture());
        // Both stores share one folder, so the list of files at the end covers the two together.
        var replays = new ReplayStore(dir.Path, new LogCapture());
        rig.Engine.SetService(ghosts);
        rig.Engine.SetService(replays);
        for (int level = 1; level <= 3; level++)
        {
            Assert.True(ghosts.Save(Ghost(level)));
            Assert.True(replays.Save(Replay(level)));
        }
        rig.Records.opcion2();

        rig.Records.Record_Reset1();
        Assert.Null(replays.Load(1));
        Assert.NotNull(replays.Load(2));
        rig.Records.Deshacer();
        Assert.Equal(61f, replays.Load(1)!.LapTime);

        rig.Records.Record_Reset1();
        rig.Records.Record_Reset2(); // the undo now belongs to level 2
        rig.Records.Record_Reset2(); // and a second reset of it still undoes to the first one's replay
        rig.Records.Deshacer();
        Assert.Equal(62f, replays.Load(2)!.LapTime);
        replays.Undo(1);
        Assert.Null(replays.Load(1));

        rig.Records.Record_Reset3();
        rig.Frames((int)(BotonRecord.UndoSeconds * 60f) + 2);
        replays.Undo(3);
        Assert.Null(replays.Load(3));
        // Sorted because GetFiles promises no order.
        Assert.Equal(["ghost2.bin", "replay2.bin"], Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Builds a small tape of two identical samples. The lap time of 60 s plus the level tells
    /// which level's tape a load returned.
    /// </summary>
    private static ReplayTape Replay(int level)
    {
        var tape = new ReplayTape(0.02f, 2) { Level = level, LapTime = 60f + level };
        var cars = new ReplayCarPose[ReplayTape.CarCount];
        Array.Fill(cars, new ReplayCarPose(Vector3.Zero, Quaternion.Identity, 0f, 0f));
        tape.Add(cars, 0f, 1f);
        tape.Add(cars, 0f, 1f);
        return tape;
    }

    /// <summary>
    /// Two poses, the later one a unit further along Z, are enough for Save to accept the lap.
    /// </summary>
    private static GhostLap Ghost(int level) => new(level, 0, 0, 60f + level,
        [new GhostPose(0.02f, Vector3.Zero, Quaternion.Identity, 0f), new GhostPose(0.04f, Vector3.UnitZ, Quaternion.Identity, 0f)]);
}
