using Pista.Content.Tests.Helpers;
using Pista.Content.Tests.Scenes.Levels;
using Pista.Testing.Ai;

namespace Pista.Content.Tests.Ai;

[Collection(LevelCollection.Name)]
public class LevelAiRaceTests
{
    [Theory]
    [MemberData(nameof(TrackFixture.AllLevels), MemberType = typeof(TrackFixture))]
    public void In_a_level_race_both_computer_cars_complete_their_lap(int level)
    {
        var r = LevelAiRace.Run(level, seed: 100 + level);
        Assert.Empty(r.Problems);
        Assert.NotNull(r.DriverLap);
        foreach (var car in r.Cars)
        {
            Assert.True(car.LapTime is not null, $"model {car.Model} did not complete its lap on level {level}");
            Assert.True(car.StuckMax <= 5f, $"model {car.Model} went {car.StuckMax:0.0} s without headway");
            Assert.True(car.OffRoadMax <= 2f, $"model {car.Model} had all wheels off the road for {car.OffRoadMax:0.0} s");
        }
    }
}
