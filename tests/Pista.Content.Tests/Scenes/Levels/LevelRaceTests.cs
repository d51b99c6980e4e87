using Pista.Content.Tests.Helpers;
using Pista.Content.Tracks;
using Pista.Engine.Input;
using Pista.Game.Common;
using Pista.Game.Vehicles;

namespace Pista.Content.Tests.Scenes.Levels;

[Collection(LevelCollection.Name)]
public class LevelRaceTests
{
    public static IEnumerable<object[]> Levels => TrackFixture.AllLevels;

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_scripted_driver_finishes_the_lap_stores_the_best_time_and_unlocks_by_points(int level)
    {
        using var rig = new LevelRig(level, autodrive: true, coches: level % 4, color: level % 5);
        Assert.True(rig.RunToFinish(60 * 240), $"level {level} did not finish within four minutes");
        var car = rig.Car;
        float time = car.RaceClock;
        Assert.InRange(time, 20f, 240f);
        // A first race: the placeholder best time stands until this finish beats it.
        Assert.Equal(time, rig.Prefs.GetFloat(PrefKeys.BestTime(level)));
        Assert.Equal(car.MedalPoints >= 800 ? 1 : 0, rig.Prefs.GetInt(PrefKeys.Unlock(level + 1)));
        Assert.True(car.MedalPoints >= 800, $"level {level}: the scripted driver collected only {car.MedalPoints} points");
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

        // The lap as it should be: the arming trigger after the line, then the line again.
        rig.PlaceBefore(layout.Arming.Center, 12f);
        rig.Frames(200);
        rig.PlaceBefore(layout.StartFinish.Center, 12f);
        Assert.True(rig.RunToFinish(300));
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
