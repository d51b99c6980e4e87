/*
 * Races two computer cars through AiRaceRun and judges the per-car figures it returns. One test
 * runs every level for completion, headway and road keeping; the other repeats one seeded race at
 * three frame rates and compares the lap times.
 */
using Pista.Content.Scenes;
using Pista.Content.Dev;
using Pista.Content.Tests.Helpers;

namespace Pista.Content.Tests.Ai;

public class AiRaceTests
{
    [Theory]
    [MemberData(nameof(TrackFixture.AllLevels), MemberType = typeof(TrackFixture))]
    public void Both_computer_cars_lap_every_track_without_getting_stuck_or_leaving_the_road(int level)
    {
        var result = AiRaceRun.Run(LevelContent.Create(level), seed: level);
        foreach (var car in result.Cars)
        {
            Assert.True(car.LapTime is not null, $"model {car.Model} did not complete its lap on level {level}");
            Assert.True(car.StuckMax <= 5f, $"model {car.Model} went {car.StuckMax:0.0} s without headway");
            Assert.True(car.OffRoadMax <= 2f, $"model {car.Model} had all wheels off the road for {car.OffRoadMax:0.0} s");
        }
    }

    [Fact]
    public void A_seeded_race_gives_the_same_lap_times_at_30_60_and_144_frames_a_second()
    {
        // Level 4's hairpins with the supercar (seed 1): there a drive that ran once per frame was more than 1 % apart.
        var content = LevelContent.Create(4);
        var laps = new List<float[]>();
        foreach (float fps in new[] { 30f, 60f, 144f })
        {
            var r = AiRaceRun.Run(content, seed: 1, frameDelta: 1f / fps);
            // An unfinished lap becomes NaN, which Min passes on; the comparison with NaN below is
            // then false, so a missing lap fails the test.
            laps.Add(r.Cars.Select(c => c.LapTime ?? float.NaN).ToArray());
        }
        for (int car = 0; car < 2; car++)
        {
            // Each car is compared only with itself across the three rates: a fastest lap of 60 s
            // allows a slowest of 60.6 s.
            float min = laps.Min(l => l[car]), max = laps.Max(l => l[car]);
            Assert.True(max <= min * 1.01f, $"car {car + 1}: laps of {string.Join(", ", laps.Select(l => l[car].ToString("0.00")))} s");
        }
    }
}
