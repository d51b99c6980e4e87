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

    /// <summary>Races in which the player's car stood in the computer cars' way, or was driven at them, and one of them
    /// ran on the grass for 3 to 9 s: each now laps without a long stop and keeps to the road.</summary>
    [Theory]
    [InlineData(PlayerInTheWay.Park, 1, 47)] // hit at speed where it stands on the grid
    [InlineData(PlayerInTheWay.Block60, 7, 15)]
    [InlineData(PlayerInTheWay.Block300, 6, 6)]
    [InlineData(PlayerInTheWay.Ram, 4, 8)] // shoved off at 300 m
    public void With_the_player_s_car_in_the_way_both_computer_cars_lap_on_the_road(PlayerInTheWay way, int level, int seed)
    {
        var r = LevelAiRace.Run(level, seed, way: way);
        Assert.Empty(r.Problems);
        foreach (var car in r.Cars)
        {
            Assert.True(car.LapTime is not null, $"model {car.Model} did not complete its lap");
            Assert.True(car.StuckMax <= 5f, $"model {car.Model} went {car.StuckMax:0.0} s without headway at {car.StuckAt:0} m");
            Assert.True(car.OffRoadMax <= 2f, $"model {car.Model} had all wheels off the road for {car.OffRoadMax:0.0} s at {car.OffRoadAt:0} m");
        }
    }

    [Theory]
    [InlineData(4, 1)]
    [InlineData(8, 2)]
    public void A_seeded_level_race_gives_each_computer_car_the_same_lap_at_30_60_and_144_frames_a_second(int level, int seed)
    {
        var laps = new List<float[]>();
        foreach (float fps in new[] { 30f, 60f, 144f })
        {
            var r = LevelAiRace.Run(level, seed, frame: 1f / fps);
            // NaN stands for an unfinished lap and makes the comparison below false, so the test
            // fails.
            laps.Add(r.Cars.Select(c => c.LapTime ?? float.NaN).ToArray());
        }
        for (int car = 0; car < 2; car++)
        {
            float min = laps.Min(l => l[car]), max = laps.Max(l => l[car]);
            Assert.True(max <= min * 1.01f, $"car {car + 1}: laps of {string.Join(", ", laps.Select(l => l[car].ToString("0.00")))} s");
        }
    }
}
