/*
 * Drives whole races of level 1 without a window and checks how a finished lap becomes a best
 * time, a board entry and a ghost file, and which ghost the next race shows. Each test makes a
 * temporary directory and plants any ghost files in it before building a GhostRig, because the
 * rig's constructor loads the level and the ghost is chosen by the time it returns. The test then
 * steps frames, often through RunToFinish, and compares preferences, files, board and log. Two
 * rigs on one directory hand ghosts over through its files, while the best time is passed in by
 * the test.
 */
using System.Numerics;
using Microsoft.Extensions.Configuration;
using Pista.Content.Scenes.Levels;
using Pista.Engine.Physics;
using Pista.Engine.Platform;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Game.Vehicles;
using Pista.Testing;

namespace Pista.Content.Tests.Scenes.Levels;

/// <summary>
/// The rig resets static game state, so these tests join the collection that has parallel runs
/// switched off.
/// </summary>
[Collection(LevelCollection.Name)]
public class GhostRaceTests
{
    /// <summary>
    /// Shorter than the 0.02 s physics step, so most frames fall between two recorded poses and the
    /// ghost has to be placed between them.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_best_lap_becomes_the_ghost_that_drives_the_next_race_by_the_race_clock()
    {
        using var dir = new TempDir();
        float best;
        // The block disposes the first game before the second is built on the same directory.
        using (var first = new GhostRig(dir, best: 0f))
        {
            Assert.Null(first.Ghost.Lap);
            Assert.True(first.RunToFinish());
            best = first.Game.Prefs.GetFloat(PrefKeys.BestTime(1));
            var saved = first.Store.Load(1);
            Assert.NotNull(saved);
            Assert.Equal(best, saved.LapTime);
            // A 60 s lap, for example, must hold between 2998 and 3002 poses.
            Assert.InRange(saved.Poses.Length, best / 0.02f - 2, best / 0.02f + 2); // one pose per physics step
            var lap = Assert.Single(first.Board.Times(1));
            Assert.Equal((best, saved.Model, saved.Paint), (lap.Time, lap.Model, lap.Paint));
            Assert.Empty(first.Game.Log.Problems);
        }
        byte[] file = File.ReadAllBytes(Path.Combine(dir.Path, "ghost1.bin"));

        using var second = new GhostRig(dir, best);
        Assert.NotNull(second.Ghost.Lap);
        // A collider on the ghost could push the car and change its lap. Inactive children are
        // searched too, since the car models not in use are switched off.
        Assert.Null(second.Ghost.GameObject.GetComponentInChildren<Collider>(includeInactive: true));
        var car = second.Car;
        float worst = 0f;
        int seen = 0;
        // At most 14,400 frames, 240 s of game time, so a race that never ends fails the assertion
        // below instead of hanging.
        for (int i = 0; i < 60 * 240 && !second.Race.IsFinished; i++)
        {
            second.Game.Engine.RunFrame(Frame);
            // Compares twice a second, and only while the lap is timed: before that the ghost
            // waits on the line, and after the finish it is hidden.
            if (car.RaceClock > 0f && !second.Race.IsFinished && i % 30 == 0)
            {
                // The same driver on the same seed drives the same lap: the ghost keeps to the car all the way.
                Assert.True(second.Ghost.Visible);
                worst = MathF.Max(worst, Vector3.Distance(second.Ghost.Transform.Position, car.Transform.Position));
                seen++;
            }
        }
        Assert.True(second.Race.IsFinished);
        // Counted but no new best time: it still goes on the board, behind the equal lap that was there first.
        Assert.Equal([best, best], second.Board.Times(1).Select(t => t.Time));
        // Without enough samples, worst could stay at 0 and pass having compared nothing. Over 50
        // samples means at least 25 s of the lap was checked.
        Assert.True(seen > 50);
        // Drawn at the car's own moment between two physics poses: a step early or late would be half a metre off.
        Assert.InRange(worst, 0f, 0.1f);
        second.Game.Engine.RunFrame(Frame);
        Assert.False(second.Ghost.Visible);
        // As fast, not faster: no new best time, so the ghost stays the one that set it.
        Assert.Equal(file, File.ReadAllBytes(Path.Combine(dir.Path, "ghost1.bin")));
        // Writing the same lap again could leave equal bytes, so the log is checked as well as the
        // file.
        Assert.DoesNotContain(second.Game.Log.Entries, e => e.Message.Contains("Saved the ghost"));
        Assert.Empty(second.Game.Log.Problems);
    }

    [Fact]
    public void A_lap_that_skipped_a_sector_keeps_no_ghost_and_no_best_time_and_the_end_panel_says_why()
    {
        using var dir = new TempDir();
        using var rig = new GhostRig(dir, best: 0f);
        var layout = Pista.Content.Tests.Helpers.TrackFixture.Get(1).Layout;
        var car = rig.Car;
        // Waits until the clock has run 2 s, so the car is moved during a timed lap and not before
        // its start.
        for (int i = 0; i < 60 * 60 && car.RaceClock < 2f; i++)
            rig.Game.Engine.RunFrame(Frame);
        // Put down further round the lap, past the start of the second sector, as a put-back far along the road would.
        var s = layout.Centreline.At(layout.SectorStarts[1] + 40f);
        // Position, rotation and velocity are set together, so the car lands just above the road,
        // facing and moving along it, and the driver can carry on to the finish.
        var body = car.GetComponent<Rigidbody>()!;
        body.Position = s.Position + Vector3.UnitY * 0.4f;
        body.Rotation = Pista.Engine.Core.MathX.LookRotation(s.Forward);
        body.Velocity = s.Forward * 20f;
        Assert.True(rig.RunToFinish());

        Assert.False(rig.Race.LapCounted);
        Assert.Equal(LapFault.SectorMissed, rig.Race.LapFault);
        Assert.Equal(PrefKeys.PlaceholderBestTime, rig.Game.Prefs.GetFloat(PrefKeys.BestTime(1)));
        Assert.Equal(0, rig.Game.Prefs.GetInt(PrefKeys.Unlock(2)));
        Assert.Null(rig.Store.Load(1));
        // A null from Load alone would not prove that nothing was written, so the file itself is
        // looked for.
        Assert.False(File.Exists(Path.Combine(dir.Path, "ghost1.bin")));
        Assert.Empty(rig.Board.Times(1)); // a lap that did not count goes on no board
        Assert.False(File.Exists(rig.Board.FilePath));
        Assert.Equal(PlayingLocal.LapNotCountedText, rig.Race.Mensaje.GetComponent<Pista.Engine.UI.Text>()!.Value);
        Assert.Equal(PlayingLocal.SectorMissedText, rig.Race.LapNote!.GetComponent<Pista.Engine.UI.Text>()!.Value);
        Assert.Contains(rig.Game.Log.Entries, e => e.Message.Contains("not counted: " + PlayingLocal.SectorMissedText));
        Assert.Empty(rig.Game.Log.Problems);
    }

    [Theory]
    [InlineData("a ghost", true, true)]
    [InlineData("a ghost", false, false)]
    [InlineData("a damaged file", true, false)]
    [InlineData("another level's ghost", true, false)]
    public void A_race_shows_a_sound_ghost_when_the_setting_allows_and_races_without_a_bad_one(string file, bool setting, bool shown)
    {
        using var dir = new TempDir();
        // The file is named for level 1 in every case; only the level recorded inside differs. The
        // second argument, 1, is the model expected to be active below.
        var lap = new GhostLap(file == "another level's ghost" ? 2 : 1, 1, 3, 60f,
            [new GhostPose(0.02f, new Vector3(0, 1, 0), Quaternion.Identity, Steer), new GhostPose(60f, new Vector3(0, 1, 100), Quaternion.Identity, Steer)]);
        byte[] bytes = lap.Encode();
        File.WriteAllBytes(Path.Combine(dir.Path, "ghost1.bin"), file == "a damaged file" ? bytes[..^3] : bytes);

        // The stored best time of 90 s differs from the ghost's 60 s, and a sound ghost is shown
        // all the same.
        using var rig = new GhostRig(dir, best: 90f, ghost: setting);
        rig.Game.Engine.RunFrame(Frame);
        Assert.Equal(shown, rig.Ghost.Lap is not null);
        Assert.Equal(shown, rig.Ghost.Visible); // waiting on the line before the clock starts
        Assert.Equal([false, shown, false, false], rig.Ghost.Models.Select(m => m!.ActiveSelf)); // the model that set the lap
        if (shown)
        {
            // Its own front wheels turn with the recorded steer; another model's stay as they are.
            var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Steer * MathF.PI / 180f);
            // The wheels lie in pairs by model, so model 1 has indexes 2 and 3. A dot product near
            // 1 means equal rotations; an unturned wheel would give about cos 10° = 0.985 and miss
            // the limit.
            Assert.True(Quaternion.Dot(turned, rig.Ghost.FrontWheels[2]!.LocalRotation) > 0.9999f);
            Assert.True(Quaternion.Dot(turned, rig.Ghost.FrontWheels[3]!.LocalRotation) > 0.9999f);
            Assert.False(Quaternion.Dot(turned, rig.Ghost.FrontWheels[0]!.LocalRotation) > 0.9999f);
            Assert.Contains(rig.Game.Log.Entries, e => e.Message.Contains("The ghost of level 1 races: 60.000 s"));
        }
        bool bad = file != "a ghost";
        Assert.Equal(bad ? 1 : 0, rig.Game.Log.Problems.Count);
        // A bad file is logged once and ends up under a .corrupt- name. A sound ghost that is
        // merely switched off causes neither.
        Assert.Equal(bad, Directory.GetFiles(dir.Path, "ghost1.bin.corrupt-*").Length == 1);
    }

    /// <summary>
    /// In degrees; the test converts it to radians for the expected wheel rotation.
    /// </summary>
    private const float Steer = 20f;

    [Theory]
    [InlineData("gone")]
    [InlineData("another level's")]
    public void A_chosen_rival_that_is_gone_or_refused_is_logged_and_the_race_shows_the_player_s_own_ghost(string rival)
    {
        using var dir = new TempDir();
        var own = new GhostLap(1, 1, 3, 60f,
            [new GhostPose(0.02f, new Vector3(0, 1, 0), Quaternion.Identity, 0f), new GhostPose(60f, new Vector3(0, 1, 100), Quaternion.Identity, 0f)]);
        File.WriteAllBytes(Path.Combine(dir.Path, "ghost1.bin"), own.Encode());
        string folder = Path.Combine(dir.Path, SharedGhosts.FolderName);
        Directory.CreateDirectory(folder);
        // The refused rival has a 30 s lap against the player's 60 s, so the lap time shows which
        // one was loaded.
        if (rival != "gone")
            File.WriteAllBytes(Path.Combine(folder, "r.bin"), new GhostLap(2, 0, 0, 30f, own.Poses).Encode());

        using var rig = new GhostRig(dir, best: 90f, rival: "r.bin");

        Assert.False(rig.Ghost.IsRival);
        Assert.Equal(60f, rig.Ghost.Lap!.LapTime);
        Assert.Contains("r.bin", Assert.Single(rig.Game.Log.Problems));
    }

    [Fact]
    public void A_chosen_rival_races_even_with_the_own_ghost_off_and_the_best_time_and_own_ghost_still_come_from_the_player_s_lap_alone()
    {
        using var dir = new TempDir();
        // Far faster than the player can be, in another car: were it taken for the best time, no finish would beat it.
        var fast = new GhostLap(1, 2, 3, 10f,
            [new GhostPose(0.02f, new Vector3(0, 1, 0), Quaternion.Identity, 0f), new GhostPose(10f, new Vector3(0, 1, 100), Quaternion.Identity, 0f)]);
        string shared = Path.Combine(dir.Path, SharedGhosts.FolderName, "fast.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(shared)!);
        File.WriteAllBytes(shared, fast.Encode());

        using var rig = new GhostRig(dir, best: 0f, ghost: false, rival: "fast.bin");
        Assert.True(rig.Ghost.IsRival);
        Assert.Equal(10f, rig.Ghost.Lap!.LapTime);
        Assert.Equal([false, false, true, false], rig.Ghost.Models.Select(m => m!.ActiveSelf));
        Assert.True(rig.RunToFinish());

        float best = rig.Game.Prefs.GetFloat(PrefKeys.BestTime(1));
        // The lower bound lies above the rival's 10 s, so taking the rival's time as the best
        // would fail; the upper one rules out the untouched placeholder.
        Assert.InRange(best, 10.5f, PrefKeys.PlaceholderBestTime - 1f);
        var own = rig.Store.Load(1);
        Assert.NotNull(own);
        Assert.Equal((best, rig.Game.Prefs.GetInt(PrefKeys.Coches)), (own.LapTime, own.Model));
        Assert.Equal(fast.Encode(), File.ReadAllBytes(shared));
        Assert.Equal([best], rig.Board.Times(1).Select(t => t.Time)); // the rival's lap is on no board
        // Still a single file: the player's lap was not saved among the shared ghosts.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(shared)!));
        Assert.Empty(rig.Game.Log.Problems);
    }

    private sealed class GhostRig : IDisposable
    {
        /// <summary>
        /// Services, settings and preferences must be in place before Load, which builds the level
        /// that uses them. A best of 0 leaves the best time unset, and a null rival means none is
        /// chosen.
        /// </summary>
        public GhostRig(TempDir dir, float best, bool ghost = true, string? rival = null)
        {
            // The fixed seed makes the scripted driver repeat its lap from one rig to the next,
            // which the ghost comparison relies on.
            Game = new HeadlessGame(["--autodrive"], seed: 12);
            Store = new GhostStore(dir.Path, Game.Log);
            Game.Engine.SetService(Store);
            Game.Engine.SetService(new SharedGhosts(dir.Path, Game.Log));
            Board = new TimesBoard(dir.Path, Game.Log);
            Game.Engine.SetService(Board);
            var choice = new RivalChoice();
            choice.Choose(1, rival);
            Game.Engine.SetService(choice);
            var config = new ConfigurationBuilder().AddInMemoryCollection([new("Race:Ghost", ghost ? "true" : "false")]).Build();
            Game.Engine.SetService(GameSettings.FromConfiguration(config, Game.Log, GameSettingRows.All));
            Game.Prefs.SetInt(PrefKeys.Nivel, 1);
            if (best > 0f)
                Game.Prefs.SetFloat(PrefKeys.BestTime(1), best);
            GameStatics.Reset();
            Assert.True(Game.Load(SceneNames.Level(1)));
            // A frame of zero length lets the loaded scene run once without time passing before
            // its objects are looked up.
            Game.Engine.RunFrame(0f);
            Race = Game.Engine.ActiveScene.Find("PlayingLocal")!.GetComponent<PlayingLocal>()!;
            Ghost = Game.Engine.ActiveScene.Find(LevelScene.GhostName)!.GetComponent<GhostCar>()!;
        }

        public HeadlessGame Game { get; }
        public GhostStore Store { get; }
        public TimesBoard Board { get; }
        public PlayingLocal Race { get; }
        public GhostCar Ghost { get; }
        public CarController Car => Race.leecar()!.GetComponent<CarController>()!;

        /// <summary>
        /// Returns false when 240 s of game time pass without a finish, so callers must assert the
        /// result.
        /// </summary>
        public bool RunToFinish()
        {
            for (int i = 0; i < 60 * 240 && !Race.IsFinished; i++)
                Game.Engine.RunFrame(Frame);
            return Race.IsFinished;
        }

        public void Dispose() => Game.Dispose();
    }
}
