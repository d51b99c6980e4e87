using System.Numerics;
using Pista.Content.Tests.Helpers;
using Pista.Content.Tracks;
using Pista.Engine.Input;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Game.Vehicles;

namespace Pista.Content.Tests.Scenes.Levels;

[Collection(LevelCollection.Name)]
public class LevelRaceTests
{
    public static IEnumerable<object[]> Levels => TrackFixture.AllLevels;

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_scripted_driver_finishes_the_lap_on_the_road_stores_the_best_time_and_unlocks_by_points(int level)
    {
        using var rig = new LevelRig(level, autodrive: true, coches: level % 4, color: level % 5);
        var track = TrackFixture.Get(level).Layout;
        var line = track.Centreline;
        float kerb = track.Definition.KerbWidth;
        // How far the car's middle strays beyond the kerb, the worst over the lap: grass or a barrier hit shows here.
        float worst = float.MinValue, worstAt = 0f;
        int near = -1;
        for (int i = 0; i < 60 * 240 && !rig.Race.IsFinished; i++)
        {
            rig.Frames(1);
            if (!rig.Race.IsRacing)
                continue;
            var p = rig.Car.Transform.Position;
            near = NearestSample(line, p, near);
            var s = line[near];
            float beyond = MathF.Abs(Vector3.Dot(p - s.Position, s.FlatRight)) - s.HalfWidth - kerb;
            if (beyond > worst)
                (worst, worstAt) = (beyond, s.Distance);
        }
        Assert.True(rig.Race.IsFinished, $"level {level} did not finish within four minutes");
        Assert.True(rig.Race.LapCounted, $"level {level}: the lap did not count ({rig.Race.LapFault})");
        Assert.True(worst <= 0f, $"level {level}: the car left the road by {worst:0.0} m at {worstAt:0} m into the lap");
        var car = rig.Car;
        float time = car.RaceClock;
        Assert.InRange(time, 20f, 240f);
        // A first race: the placeholder best time stands until this finish beats it.
        Assert.Equal(time, rig.Prefs.GetFloat(PrefKeys.BestTime(level)));
        Assert.Equal(car.MedalPoints >= 800 ? 1 : 0, rig.Prefs.GetInt(PrefKeys.Unlock(level + 1)));
        Assert.True(car.MedalPoints >= 800, $"level {level}: the scripted driver collected only {car.MedalPoints} points");
        Assert.Empty(rig.Log.Problems);
    }

    /// <summary>The centreline sample nearest <paramref name="p"/>, searched near the last one once it is known.</summary>
    private static int NearestSample(TrackCentreline line, Vector3 p, int last)
    {
        int from = last < 0 ? 0 : last - 40, to = last < 0 ? line.Count : last + 40;
        int best = from;
        float bestD = float.MaxValue;
        for (int i = from; i < to; i++)
        {
            float d = Vector3.DistanceSquared(line[i].Position, p);
            if (d < bestD)
                (best, bestD) = (i, d);
        }
        return ((best % line.Count) + line.Count) % line.Count;
    }

    /// <summary>Throttle alone, never steered: on these tracks the car bounces from barrier to barrier all the way
    /// round and passes every sector in order, in about three times the scripted driver's lap, which beat the
    /// placeholder best time and was kept as the level's best lap.</summary>
    [Theory]
    [Trait("Category", "Regression")]
    [InlineData(1)]
    [InlineData(2)]
    public void A_lap_of_the_throttle_held_alone_along_the_walls_finishes_but_keeps_no_best_time(int level)
    {
        using var rig = new LevelRig(level, autodrive: false);
        rig.Game.Keys.Press(Key.Up);
        Assert.True(rig.RunToFinish(60 * 290), "the lap of the throttle alone no longer finishes: this test needs another level");
        rig.Frames(2);

        Assert.True(rig.Race.PlayerFinished);
        Assert.False(rig.Race.LapCounted);
        Assert.Equal(LapFault.AlongWalls, rig.Race.LapFault);
        Assert.Equal(PrefKeys.PlaceholderBestTime, rig.Prefs.GetFloat(PrefKeys.BestTime(level)));
        Assert.Equal(PlayingLocal.LapNotCountedText, rig.Race.Mensaje.GetComponent<Pista.Engine.UI.Text>()!.Value);
        Assert.Equal(PlayingLocal.AlongWallsLapText, rig.Race.LapNote!.GetComponent<Pista.Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void Reversing_from_the_grid_shows_wrong_way_on_the_race_display_until_the_car_drives_the_right_way()
    {
        using var rig = new LevelRig(1, autodrive: false);
        var sign = rig.Race.JuegoPanel.Transform.Find("WrongWay")!.GameObject;
        rig.Frames(130);
        Assert.True(rig.Race.IsRacing);
        rig.Input.SetVirtualAxis(InputService.Vertical, -1f);
        // Two seconds of moving backwards are needed, so not within the first two of holding the key.
        for (int i = 0; i < 120; i++)
        {
            rig.Frames(1);
            Assert.False(sign.ActiveSelf, $"shown after {i + 1} frames");
        }
        rig.Frames(60 * 4);
        Assert.True(sign.ActiveSelf);
        Assert.True(rig.Race.WrongWay);
        rig.Input.SetVirtualAxis(InputService.Vertical, 1f);
        rig.Frames(60 * 6);
        Assert.False(sign.ActiveSelf);
        Assert.Empty(rig.Log.Problems);
    }

    [Fact]
    public void Driving_through_the_arming_trigger_before_the_first_crossing_does_not_finish_the_race_at_zero()
    {
        using var rig = new LevelRig(1, autodrive: false, prefs: p => p.SetFloat(PrefKeys.BestTime(1), 300f));
        var layout = TrackFixture.Get(1).Layout;
        rig.Frames(130);
        Assert.True(rig.Race.IsRacing);
        rig.Input.SetVirtualAxis(InputService.Vertical, 1f);

        rig.PlaceBefore(layout.Arming.Center, 12f);
        rig.Frames(200);
        Assert.Equal(0f, rig.Car.RaceClock);
        rig.PlaceBefore(layout.StartFinish.Center, 12f);
        rig.Frames(200);
        Assert.False(rig.Race.IsFinished);
        Assert.True(rig.Car.RaceClock > 0f, "the first crossing starts the clock");
        Assert.Equal(300f, rig.Prefs.GetFloat(PrefKeys.BestTime(1)));

        // The lap as it should be: the arming trigger after the line, then the line again, driven over the start
        // of every sector on the way.
        var marks = layout.SectorStarts.Skip(1).Select(d => layout.Centreline.At(d).Position).Append(layout.Arming.Center)
            .OrderBy(p => layout.Centreline.ToRoute().Nearest(p).Distance);
        foreach (var mark in marks)
        {
            rig.PlaceBefore(mark, 12f);
            rig.Frames(200);
        }
        rig.PlaceBefore(layout.StartFinish.Center, 12f);
        Assert.True(rig.RunToFinish(300));
        Assert.True(rig.Race.LapCounted);
        float best = rig.Prefs.GetFloat(PrefKeys.BestTime(1));
        Assert.InRange(best, 1f, 299f);
    }
}

/// <summary>Level races share the run-wide singletons and the advert counter, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LevelCollection
{
    public const string Name = "levels";
}
