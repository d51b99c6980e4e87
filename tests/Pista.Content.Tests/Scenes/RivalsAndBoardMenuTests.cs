/*
 * Checks what the race menu shows of stored laps, driving a headless game by clicks, keys and pad.
 * One test writes encoded ghost laps into the shared folder, picks a rival and reads the engine's
 * RivalChoice; the other fills a TimesBoard, reads the table texts and turns the car filter. Laps
 * and board are in place before the menu loads, and the board gets a fixed clock so that its dates
 * can be compared as text.
 */
using System.Numerics;
using Pista.Engine.Input;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Menus;
using Pista.Game.Race;
using Pista.Content.Tests.Shell;
using Pista.Testing;

namespace Pista.Content.Tests.Scenes;

/// <summary>The menu's two views of other laps: the rivals offered before a race, and the boards of times.</summary>
[Collection(StartSceneCollection.Name)]
public sealed class RivalsAndBoardMenuTests : IDisposable
{
    private readonly TempDir _dir = new();

    public RivalsAndBoardMenuTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        _dir.Dispose();
    }

    [Fact]
    public void A_level_with_rivals_asks_which_to_race_and_the_choice_holds_for_the_next_race_of_that_level()
    {
        var shared = new SharedGhosts(_dir.Path, new LogCapture());
        Directory.CreateDirectory(shared.Folder);
        File.WriteAllBytes(Path.Combine(shared.Folder, "slow.bin"), Lap(1, 52f, 0, 0).Encode());
        File.WriteAllBytes(Path.Combine(shared.Folder, "fast.bin"), Lap(1, 40f, 1, 1).Encode());
        // The fastest of the three laps belongs to level 2, so it would head the list if laps of
        // other levels were not left out.
        File.WriteAllBytes(Path.Combine(shared.Folder, "other.bin"), Lap(2, 30f, 2, 2).Encode());
        using var game = new HeadlessGame();
        game.Engine.SetService(shared);
        // Makes the race scene a single object, so the test can see that a race was started
        // without running one.
        game.Engine.Scenes.Register(SceneNames.Oneplayer, s => s.CreateObject("Race"));
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(2);
        var menu = Menu(game);

        game.Click("Race");
        game.Click("GLevel1");
        Assert.Equal(MenuScreen.Rival, menu.Current);
        // The player's own ghost comes first, then the rivals by time, 40 s before 52 s; that
        // fills three buttons and leaves Rival3 hidden.
        Assert.Equal([RivalPicker.OwnGhostText, "00:40:000   Pebble  ·  Red", "00:52:000   Rumble  ·  Yellow"],
            Enumerable.Range(0, 3).Select(i => Caption(game, "Rival" + i)));
        Assert.False(game.Engine.ActiveScene.Find("Rival3", includeInactive: true)!.ActiveInHierarchy);
        // Back leaves the dialog for the tracks, and nothing has started.
        game.Tap(Key.Escape);
        Assert.Equal(MenuScreen.Levels, menu.Current);

        game.Click("GLevel1");
        game.Click("Rival2");
        game.RunFrames(2);
        Assert.Equal(SceneNames.Oneplayer, game.Engine.ActiveScene.Name);
        // The choice is kept as a file name for each level, so level 2 still has none.
        Assert.Equal("slow.bin", game.Engine.GetService<RivalChoice>()!.Of(1));
        Assert.Null(game.Engine.GetService<RivalChoice>()!.Of(2));

        // Next time the dialog opens on the rival chosen last; the keys pick another.
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(2);
        game.Click("Race");
        game.Click("GLevel1");
        Assert.Equal("Rival2", UiSystem.Of(game.Engine).Selected!.GameObject.Name);
        // Two presses go from Rival2 over Rival1 to Rival0, the player's own ghost, which is
        // stored as null.
        game.Tap(Key.Up);
        game.Tap(Key.Up);
        game.Tap(Key.Enter);
        game.RunFrames(2);
        Assert.Equal(SceneNames.Oneplayer, game.Engine.ActiveScene.Name);
        Assert.Null(game.Engine.GetService<RivalChoice>()!.Of(1)); // the player's own ghost again
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("keys")]
    [InlineData("pad")]
    public void Best_times_shows_each_level_s_five_laps_of_all_cars_or_of_one(string by)
    {
        var board = new TimesBoard(_dir.Path, new LogCapture(), new OneDay());
        // The models alternate: model 0 has 44, 46 and 48 s, model 1 has 45, 47 and 49 s. The
        // sixth time falls outside the five places for all cars but must come back once the filter
        // is on its own model.
        float[] times = [44f, 45f, 46f, 47f, 48f, 49f];
        for (int i = 0; i < times.Length; i++)
            board.Add(3, times[i], i % 2, 4);
        using var game = new HeadlessGame();
        game.Keys.GamepadConnected = by == "pad";
        game.Engine.SetService(board);
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(2);
        var menu = Menu(game);
        game.Click("Records");
        Assert.Equal(MenuScreen.Records, menu.Current);
        const string day = "2027-03-04";

        string[] all = Lines(game, 3);
        Assert.Equal($"1.  00:44:000   Rumble · White   {day}", all[0]);
        Assert.Equal(["00:44:000", "00:45:000", "00:46:000", "00:47:000", "00:48:000"], all.Select(l => l[4..13]));
        Assert.Equal(["1.  –", "2.  –", "3.  –", "4.  –", "5.  –"], Lines(game, 4));

        // All cars, then the first model, then the second.
        for (int step = 0; step < 2; step++)
        {
            if (by == "mouse")
                game.Click("FiltroCoches");
            else
            {
                bool pad = by == "pad";
                if (step == 0) // from Back to the filter beside it
                {
                    if (pad) game.Tap(PadButton.DPadLeft); else game.Tap(Key.Left);
                }
                if (pad) game.Tap(PadButton.A); else game.Tap(Key.Enter);
            }
        }
        Assert.Equal("Pebble", Caption(game, "FiltroCoches"));
        // Splitting at three spaces leaves the time, or the bare dash of an empty place, which has
        // no separator. The 49 s lap now takes third place.
        Assert.Equal(["00:45:000", "00:47:000", "00:49:000", "–", "–"], Lines(game, 3).Select(l => l[4..].Split("   ")[0]));
        Assert.All(Lines(game, 3).Take(3), l => Assert.Contains("Pebble", l));
    }

    private static string[] Lines(HeadlessGame game, int level) =>
        game.Engine.ActiveScene.Find("Tabla" + level, includeInactive: true)!.GetComponent<Text>()!.Value.Split('\n');

    private static string Caption(HeadlessGame game, string name) =>
        game.Engine.ActiveScene.Find(name, includeInactive: true)!.GetComponentInChildren<Text>(includeInactive: true)!.Value;

    private static MenuScreens Menu(HeadlessGame game) =>
        game.Engine.ActiveScene.Find("CanvasMenucarrera")!.GetComponent<MenuScreens>()!;

    private sealed class OneDay : TimeProvider
    {
        /// <summary>
        /// One minute before midnight UTC. Where local time is ahead of UTC the next day has
        /// already begun, so there the expected text fits only a UTC date.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(2027, 3, 4, 23, 59, 0, TimeSpan.Zero);
    }

    /// <summary>
    /// The 20 poses run from 0.02 s to 0.40 s whatever lap time is given, as the menu is checked
    /// only for level, time, model and paint.
    /// </summary>
    private static GhostLap Lap(int level, float time, int model, int paint)
    {
        var poses = Enumerable.Range(1, 20).Select(i => new GhostPose(0.02f * i, new Vector3(i, 0.5f, 0f), Quaternion.Identity, 0f)).ToArray();
        return new GhostLap(level, model, paint, time, poses);
    }
}
