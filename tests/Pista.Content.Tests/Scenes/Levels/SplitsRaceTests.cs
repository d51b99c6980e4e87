/*
 * Drives level 1 to the finish with the autodriver and checks the sector splits shown on the way
 * and the sector times on the end panel. Each test builds two rigs in turn over one temporary
 * directory: the first race leaves its lap there as a ghost, and the second compares itself with
 * that lap. SplitsRig sets the game up and steps it frame by frame, handing back the splits it
 * saw. The end panel may be checked only after RunToFinish, because its rows are compared with the
 * finished lap.
 */
using Microsoft.Extensions.Configuration;
using Pista.Content.Scenes.Levels;
using Pista.Engine.Platform;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Testing;

namespace Pista.Content.Tests.Scenes.Levels;

[Collection(LevelCollection.Name)]
public class SplitsRaceTests
{
    /// <summary>
    /// The step RunToFinish advances by, so its frame counts convert to seconds at 60 to one.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_sector_shows_its_split_for_three_seconds_and_the_end_panel_lists_the_sector_times(bool ghostShown)
    {
        using var dir = new TempDir();
        using (var first = new SplitsRig(dir, ghostShown))
        {
            // No best lap yet: the split is the sector's time alone, white.
            Assert.Null(first.Splits.BestEnds);
            var seen = first.RunToFinish();
            // One fewer than the sectors: the last one ends at the finish, where its time goes to
            // the end panel and no split shows.
            Assert.Equal(first.Sectors - 1, seen.Count);
            foreach (var (main, detail, color) in seen)
            {
                Assert.Matches(@"^\d\d:\d\d:\d\d\d$", main);
                Assert.Equal("", detail);
                Assert.Equal(SplitText.EvenColor, color);
            }
            AssertEndPanelAddsUp(first, withGaps: false);
        }

        using var second = new SplitsRig(dir, ghostShown);
        // The best lap is compared with whether or not its car is drawn.
        var best = Assert.IsAssignableFrom<IReadOnlyList<float>>(second.Splits.BestEnds);
        Assert.Equal(second.Sectors, best.Count);
        // The entries are running times from the start of the lap, not sector lengths, so each
        // must exceed the one before.
        for (int i = 1; i < best.Count; i++)
            Assert.True(best[i] > best[i - 1], $"sector {i} ends after the one before");
        var splits = second.RunToFinish();
        Assert.Equal(second.Sectors - 1, splits.Count);
        // The colour is left out, since a gap of a few hundredths may fall on either side of
        // level.
        foreach (var (main, detail, _) in splits)
        {
            // The same driver on the same seed drives the same lap: level with the best one, to a step or so.
            Assert.Matches(@"^[+-]?0\.0\d$", main);
            // With a best lap to compare with, the gap takes the big text and the sector's time
            // moves to the small one.
            Assert.Matches(@"^\d\d:\d\d:\d\d\d$", detail);
        }
        AssertEndPanelAddsUp(second, withGaps: true);
        Assert.Empty(second.Game.Log.Problems);
    }

    /// <summary>
    /// The sign is that of the gap expected on screen: a best lap stretched by 1.05 is slower, so
    /// this race is ahead and shows a minus.
    /// </summary>
    [Theory]
    [InlineData(1.05f, -1)]
    [InlineData(0.95f, 1)]
    public void Against_a_slower_best_lap_the_split_is_green_and_against_a_faster_one_red(float pace, int sign)
    {
        using var dir = new TempDir();
        using (var first = new SplitsRig(dir, ghost: true))
            first.RunToFinish();
        // The same lap driven at another pace: every pose a little later (slower) or earlier (faster).
        var store = new GhostStore(dir.Path, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        var lap = store.Load(1)!;
        // Only the clock is scaled, the path stays: at 1.05 a place reached at 10 s is now reached
        // at 10.5 s. The lap time below takes the same factor to agree with the poses.
        var poses = lap.Poses.Select(p => new GhostPose(p.Clock * pace, p.Position, p.Rotation, p.Steer)).ToArray();
        Assert.True(store.Save(new GhostLap(1, lap.Model, lap.Paint, lap.LapTime * pace, poses)));

        using var second = new SplitsRig(dir, ghost: true);
        var splits = second.RunToFinish();
        Assert.NotEmpty(splits);
        foreach (var (main, _, color) in splits)
        {
            Assert.StartsWith(sign < 0 ? "-" : "+", main);
            Assert.Equal(sign < 0 ? SplitText.FasterColor : SplitText.SlowerColor, color);
        }
        Assert.Equal(sign < 0 ? SplitText.FasterColor : SplitText.SlowerColor, second.Splits.EndGaps[0]!.Color);
    }

    private static void AssertEndPanelAddsUp(SplitsRig rig, bool withGaps)
    {
        float sum = 0f;
        for (int i = 0; i < rig.Sectors; i++)
        {
            var time = rig.Splits.EndTimes[i]!;
            Assert.True(time.GameObject.ActiveInHierarchy);
            sum += rig.Splits.Lap!.SectorTime(i);
            Assert.Equal(RaceTime.Format(rig.Splits.Lap.SectorTime(i)), time.Value);
            Assert.Equal(withGaps, rig.Splits.EndGaps[i]!.Value.Length > 0);
        }
        // The sector times must add up to the car's race clock, to two decimals because they are
        // summed as floats.
        Assert.Equal(rig.Race.leecar()!.GetComponent<Pista.Game.Vehicles.CarController>()!.RaceClock, sum, 2);
        // The panel has rows for the largest number of sectors; those this track does not use must
        // be hidden.
        for (int i = rig.Sectors; i < LevelScene.MaxSectors; i++)
            Assert.False(rig.Splits.EndTimes[i]!.GameObject.ActiveSelf);
    }

    private sealed class SplitsRig : IDisposable
    {
        public SplitsRig(TempDir dir, bool ghost)
        {
            Game = new HeadlessGame(["--autodrive"], seed: 12);
            Game.Engine.SetService(new GhostStore(dir.Path, Game.Log));
            var config = new ConfigurationBuilder().AddInMemoryCollection([new("Race:Ghost", ghost ? "true" : "false")]).Build();
            Game.Engine.SetService(GameSettings.FromConfiguration(config, Game.Log, GameSettingRows.All));
            Game.Prefs.SetInt(PrefKeys.Nivel, 1);
            // Only a directory that already holds a ghost gets a best time, so the first rig
            // starts without one.
            if (File.Exists(Path.Combine(dir.Path, "ghost1.bin")))
                Game.Prefs.SetFloat(PrefKeys.BestTime(1), 299f);
            GameStatics.Reset();
            Assert.True(Game.Load(SceneNames.Level(1)));
            // A frame of zero length runs the scene once without advancing the race before its
            // components are looked up.
            Game.Engine.RunFrame(0f);
            Race = Game.Engine.ActiveScene.Find("PlayingLocal")!.GetComponent<PlayingLocal>()!;
            Splits = Race.JuegoPanel.GetComponent<RaceSplits>()!;
        }

        public HeadlessGame Game { get; }
        public PlayingLocal Race { get; }
        public RaceSplits Splits { get; }
        public int Sectors => Race.Sectors!.SectorCount;

        /// <summary>Races to the finish; each split as it first shows (its big text, its small one, the big one's
        /// colour), each checked to show for three seconds.</summary>
        public List<(string Main, string Detail, System.Numerics.Vector4 Color)> RunToFinish()
        {
            var seen = new List<(string, string, System.Numerics.Vector4)>();
            int shownFor = 0;
            // Gives up after 240 s of game time, so a car that never finishes fails the assertion
            // below instead of hanging the test.
            for (int i = 0; i < 60 * 240 && !Race.IsFinished; i++)
            {
                Game.Engine.RunFrame(Frame);
                if (Splits.Showing)
                {
                    if (shownFor == 0)
                        seen.Add((Splits.Main!.Value, Splits.Detail!.Value, Splits.Main.Color));
                    shownFor++;
                }
                else if (shownFor > 0)
                {
                    // Three seconds are 180 frames, give or take one. The length is checked when
                    // the split goes, and the finishing frame passes through here too, so a split
                    // cut short by the finish would fail.
                    Assert.InRange(shownFor, 179, 181);
                    shownFor = 0;
                }
            }
            Assert.True(Race.IsFinished);
            Assert.False(Splits.Showing);
            return seen;
        }

        public void Dispose() => Game.Dispose();
    }
}
