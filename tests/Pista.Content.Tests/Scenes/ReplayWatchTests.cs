/*
 * Drives the race menu and the replay viewer in a headless game, using a tape whose poses come
 * from a formula, so what the viewer shows can be checked against the same formula. Game saves
 * that tape for level 1 before the menu loads; a test then reaches the best times by input or by
 * calling the screen, and checks the scene, files, preferences and focus that follow. Replays,
 * ghosts and damaged files share one temporary folder, so the names and the number of files in it
 * are part of what is asserted.
 */
using System.Numerics;
using Pista.Content.Materials;
using Pista.Content.Scenes.Levels;
using Pista.Content.Tests.Shell;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Physics;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Menus;
using Pista.Game.Race;
using Pista.Testing;

namespace Pista.Content.Tests.Scenes;

/// <summary>A level's saved replay watched from the best times: on its track, with no race, and back to them.</summary>
[Collection(StartSceneCollection.Name)]
public sealed class ReplayWatchTests : IDisposable
{
    private const float Step = 0.02f;
    private const int Steps = 60;
    private readonly TempDir _dir = new();

    public ReplayWatchTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        _dir.Dispose();
    }

    /// <summary>Car <paramref name="c"/> at step <paramref name="k"/>: every car, step and part of the pose differs.</summary>
    private static ReplayCarPose Pose(int k, int c) => new(
        new Vector3(3f * c + 0.5f * k, 1f + 0.01f * k, -20f + 7f * c + 0.25f * k),
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, (10f * c + 2f * k) * MathX.Deg2Rad),
        MathF.Sin(k * 0.3f + c) * 20f, (k * 13f + c * 50f) % 360f);

    /// <summary>
    /// The tape's car and paint differ from the preferences Game sets (model 2 against Coches 0,
    /// paint 4 against Color 1), so the names checked on the track can come only from the tape.
    /// </summary>
    private static ReplayTape Tape(int level)
    {
        var tape = new ReplayTape(Step, Steps) { Level = level, Paint = 4, LapTime = 50f };
        // The player's car, then the two computer cars: three different models.
        tape.Models[0] = 2;
        tape.Models[1] = 1;
        tape.Models[2] = 3;
        // One array is refilled for every step, so Add has to take the values out of it: a tape
        // that kept the array itself would show step 59 everywhere.
        var cars = new ReplayCarPose[ReplayTape.CarCount];
        for (int k = 0; k < Steps; k++)
        {
            for (int c = 0; c < cars.Length; c++)
                cars[c] = Pose(k, c);
            tape.Add(cars, 0f, 1f);
        }
        return tape;
    }

    /// <summary>
    /// Fills the folder and the preferences before a scene is loaded. The best times are 61 for
    /// level 1, 62 for level 2 and so on. The caller owns the game and must dispose it.
    /// </summary>
    private (HeadlessGame Game, ReplayStore Store) Game(string by)
    {
        var game = new HeadlessGame();
        game.Keys.GamepadConnected = by == "pad";
        var store = new ReplayStore(_dir.Path, game.Log);
        game.Engine.SetService(store);
        for (int level = 1; level <= PrefKeys.LevelCount; level++)
            game.Prefs.SetFloat(PrefKeys.BestTime(level), 60f + level);
        game.Prefs.SetInt(PrefKeys.Nivel, 5);
        game.Prefs.SetInt(PrefKeys.Coches, 0);
        game.Prefs.SetInt(PrefKeys.Color, 1);
        Assert.True(store.Save(Tape(1)));
        return (game, store);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    [InlineData("mouse")]
    public void A_saved_replay_plays_from_the_best_times_pose_for_pose_with_no_race_and_back_returns_to_them(string by)
    {
        var (game, store) = Game(by);
        using var _ = game;
        File.WriteAllBytes(store.PathOf(2), [0x50, 0x52, 0x50, 0x4C, 9, 9, 9]); // damaged; level 3 has none
        byte[] saved = File.ReadAllBytes(store.PathOf(1));
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(2);
        var ui = UiSystem.Of(game.Engine);

        // Best times, by the screen's own ways in.
        if (by == "mouse")
            game.Click("Records");
        else
        {
            // Six presses are the limit, so a button that cannot be reached fails the check for
            // the Records screen instead of keeping the test in the loop.
            for (int i = 0; i < 6 && ui.Selected?.Name != "Records"; i++)
                Tap(game, by, Dir.Down);
            Tap(game, by, Dir.Submit);
        }
        Assert.Equal(MenuScreen.Records, Menu(game).Current);
        Assert.True(Shown(game, "Record_Watch1"));
        Assert.False(Shown(game, "Record_Watch2"));
        Assert.False(Shown(game, "Record_Watch3"));
        // The damaged file no longer stands under its own name but under one with a corrupt
        // suffix, while its level offers no button.
        Assert.False(File.Exists(store.PathOf(2)));
        Assert.Single(Directory.GetFiles(_dir.Path, "replay2.bin.corrupt-*"));

        // To "Watch" on the first level's row, and press it.
        if (by == "mouse")
            game.Click("Record_Watch1");
        else
        {
            // From Record_salir or FiltroCoches, Down enters the rows; from anything else, Left
            // moves along the row. Four presses are the limit, and the equality below reports a
            // miss.
            for (int i = 0; i < 4 && ui.Selected?.Name != "Record_Watch1"; i++)
                Tap(game, by, ui.Selected?.Name is "Record_salir" or "FiltroCoches" ? Dir.Down : Dir.Left);
            Assert.Equal("Record_Watch1", ui.Selected?.Name);
            Tap(game, by, Dir.Submit);
        }
        game.RunFrames(2);
        var scene = game.Engine.ActiveScene;
        Assert.Equal(SceneNames.Level(1), scene.Name);
        var player = scene.Find(LevelScene.WatchName)!.GetComponent<ReplayPlayer>()!;
        Assert.True(player.IsPlaying);
        Assert.True(player.IsWatching);
        Assert.True(player.Overlay!.ActiveSelf);
        Assert.Equal(ReplayCameraMode.Chase, player.Mode);
        // No race, no countdown, and nothing in the physics: every body there is stays on an inactive model.
        Assert.Null(scene.Find(LevelScene.ControllerName, includeInactive: true));
        Assert.Null(scene.Find("Go", includeInactive: true));
        var everything = new List<GameObject>();
        scene.GetAllObjects(everything);
        var bodies = everything.Select(o => o.GetComponent<Rigidbody>()).OfType<Rigidbody>().ToList();
        // Guards the next line, as Assert.All passes on an empty list.
        Assert.NotEmpty(bodies);
        Assert.All(bodies, b => Assert.False(b.IsActiveAndEnabled));

        // The tape's models, the player's in the tape's paint.
        Assert.Equal(LevelScene.PlayerModels[2] + " (replay)", player.Copy(0)!.Name);
        // The number after the model name is the car's index in the tape: Models[1] = 1 gives
        // computer model 1 followed by 1, and Models[2] = 3 gives model 3 followed by 2.
        Assert.Equal(LevelScene.ComputerModels[1] + "1 (replay)", player.Copy(1)!.Name);
        Assert.Equal(LevelScene.ComputerModels[3] + "2 (replay)", player.Copy(2)!.Name);
        Assert.Equal(GameMaterials.CarPaints()[4].Name, player.Copy(0)!.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial.Name);

        // It plays; paused, each copy stands as the tape says at every step looked at, wheels and all.
        float started = player.Clock!.Time;
        game.RunFrames(10);
        Assert.True(player.Clock.Time > started);
        game.Tap(by == "pad" ? "PadA" : "Space");
        Assert.True(player.Clock.Paused);
        foreach (int k in new[] { 0, 17, 41 })
        {
            // Seeking sets the time, such as 17 * 0.02 = 0.34 s for step 17. The frame after it
            // lets the player pose the copies before they are read, even though the clock is
            // paused.
            player.Clock.Seek(k * Step);
            game.RunFrames(1);
            AssertPosed(player, k);
        }
        game.Tap(by == "pad" ? "PadRightBumper" : "Period");
        AssertPosed(player, 42);

        // Back: the best times again, on the same "Watch", and nothing saved has changed.
        game.Tap(by == "pad" ? "PadB" : "Escape");
        // Waits up to 300 frames for the menu, so a return that never comes fails the name check
        // below instead of looping for ever.
        for (int i = 0; i < 300 && game.Engine.ActiveScene.Name != SceneNames.Menucarrera; i++)
            game.RunFrames(1);
        game.RunFrames(2);
        Assert.Equal(SceneNames.Menucarrera, game.Engine.ActiveScene.Name);
        Assert.Equal(MenuScreen.Records, Menu(game).Current);
        Assert.Equal("Record_Watch1", ui.Selected?.Name);
        Assert.Equal(saved, File.ReadAllBytes(store.PathOf(1)));
        Assert.Equal(2, Directory.GetFileSystemEntries(_dir.Path).Length);
        // The replay had another level, car and paint, yet the preferences still hold level 5, car
        // 0, paint 1 and the best time 60 + 1 = 61.
        Assert.Equal((5, 0, 1, 61f), (game.Prefs.GetInt(PrefKeys.Nivel), game.Prefs.GetInt(PrefKeys.Coches), game.Prefs.GetInt(PrefKeys.Color),
            game.Prefs.GetFloat(PrefKeys.BestTime(1))));
        Assert.All(game.Log.Problems, p => Assert.Contains("replay2.bin", p));
    }

    [Fact]
    public void A_replay_that_goes_bad_after_the_screen_opened_is_set_aside_with_a_message_and_the_menu_stays()
    {
        var (game, store) = Game("keys");
        using var _ = game;
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(2);
        Menu(game).OpenRecords();
        game.RunFrames(1);
        Assert.True(Shown(game, "Record_Watch1"));
        var ui = UiSystem.Of(game.Engine);
        ui.Select(game.Engine.ActiveScene.Find("Record_Watch1")!.GetComponent<Selectable>()!);
        var bytes = File.ReadAllBytes(store.PathOf(1));
        // Flips one bit in the tenth byte from the end and leaves the length as it was. The button
        // is already on the screen, so the damage can be noticed only when the replay is read
        // again.
        bytes[^10] ^= 0x40;
        File.WriteAllBytes(store.PathOf(1), bytes);

        game.Tap("Enter");
        game.RunFrames(2);
        Assert.Equal(SceneNames.Menucarrera, game.Engine.ActiveScene.Name);
        Assert.Equal(MenuScreen.Records, Menu(game).Current);
        Assert.True(Shown(game, "PanelAviso"));
        Assert.Equal("The replay of level 1 could not be read", game.Engine.ActiveScene.Find("PanelAviso")!.Transform.Find("Texto")!
            .GameObject.GetComponent<Text>()!.Value);
        Assert.False(Shown(game, "Record_Watch1"));
        Assert.Single(Directory.GetFiles(_dir.Path, "replay1.bin.corrupt-*"));
        // The focus goes to the row's reset rather than with the button.
        Assert.Equal("Record_Reset1", ui.Selected?.Name);
        // No replay is left waiting for level 1; the check also passes when the service was never
        // set.
        Assert.Null(game.Engine.GetService<ReplayWatch>()?.Take(1));
    }

    [Fact]
    public void Watching_leaves_the_screen_so_a_reset_waiting_for_its_undo_keeps_its_ghost_no_longer()
    {
        var (game, _) = Game("keys");
        using var __ = game;
        var ghosts = new GhostStore(_dir.Path, game.Log);
        game.Engine.SetService(ghosts);
        File.WriteAllBytes(ghosts.PathOf(2), [1, 2, 3]);
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(2);
        var menu = Menu(game);
        menu.OpenRecords();
        menu.Records!.Record_Reset2();
        Assert.True(File.Exists(ghosts.PathOf(2) + GhostStore.UndoSuffix));

        menu.Records.Watch(1);
        game.RunFrames(2);
        Assert.Equal(SceneNames.Level(1), game.Engine.ActiveScene.Name);
        // As closing the screen does: nothing is left beside the ghosts for an undo that can no longer come.
        Assert.False(File.Exists(ghosts.PathOf(2) + GhostStore.UndoSuffix));
        Assert.False(File.Exists(ghosts.PathOf(2)));
    }

    [Fact]
    public void A_reset_takes_the_level_s_watch_away_with_its_replay_and_the_undo_brings_both_back()
    {
        var (game, store) = Game("keys");
        using var _ = game;
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(2);
        var menu = Menu(game);
        menu.OpenRecords();
        game.RunFrames(1);
        Assert.True(Shown(game, "Record_Watch1"));

        menu.Records!.Record_Reset1();
        game.RunFrames(1);
        Assert.False(File.Exists(store.PathOf(1)));
        Assert.False(Shown(game, "Record_Watch1"));

        // The undo has to restore the file and, a frame later, the button; PanelAviso staying
        // hidden shows that it raised no message.
        menu.Records.Deshacer();
        game.RunFrames(1);
        Assert.True(File.Exists(store.PathOf(1)));
        Assert.True(Shown(game, "Record_Watch1"));
        Assert.False(Shown(game, "PanelAviso"));
    }

    private static void AssertPosed(ReplayPlayer player, int k)
    {
        for (int c = 0; c < ReplayTape.CarCount; c++)
        {
            var want = Pose(k, c);
            var copy = player.Copy(c)!;
            Assert.Null(copy.GetComponentInChildren<Rigidbody>(includeInactive: true));
            Assert.True(Vector3.Distance(want.Position, copy.Transform.Position) < 1e-4f, $"car {c} at step {k}");
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // limit 0.99999 allows about half a degree, while neighbouring steps differ by 2
            // degrees of yaw and give cos 1° = 0.99985, so a pose one step off fails.
            Assert.True(MathF.Abs(Quaternion.Dot(want.Rotation, copy.Transform.Rotation)) > 0.99999f);
            var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, want.Spin * MathX.Deg2Rad);
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, want.Steer * MathX.Deg2Rad);
            // In System.Numerics the right factor is applied first: the front tyre rolls about its
            // axle and is then turned by the steering. The rear tyre only rolls.
            Assert.True(MathF.Abs(Quaternion.Dot(steer * roll, copy.Transform.Find("Tyre FL")!.LocalRotation)) > 0.99999f);
            Assert.True(MathF.Abs(Quaternion.Dot(roll, copy.Transform.Find("Tyre RR")!.LocalRotation)) > 0.99999f);
        }
    }

    private enum Dir { Down, Left, Submit }

    private static void Tap(HeadlessGame game, string by, Dir d) => game.Tap((by == "pad", d) switch
    {
        (true, Dir.Down) => "PadDPadDown",
        (true, Dir.Left) => "PadDPadLeft",
        (true, _) => "PadA",
        (false, Dir.Down) => "Down",
        (false, Dir.Left) => "Left",
        _ => "Enter",
    });

    /// <summary>
    /// False for an object that is missing as well as for one that is hidden, by itself or through
    /// a parent.
    /// </summary>
    private static bool Shown(HeadlessGame game, string name) =>
        game.Engine.ActiveScene.Find(name, includeInactive: true) is { ActiveInHierarchy: true };

    /// <summary>
    /// Looked up afresh on each call, because loading a scene replaces its objects. The active
    /// scene must be the menu, or the lookup throws.
    /// </summary>
    private static MenuScreens Menu(HeadlessGame game) =>
        game.Engine.ActiveScene.Find("CanvasMenucarrera")!.GetComponent<MenuScreens>()!;
}
