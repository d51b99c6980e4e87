/*
 * Checks the difficulty setting at three depths: the settings row, the speed caps on the cars of a
 * loaded level, and the lap times of simulated races. The cap test works out its expected values
 * from AiSpeedCaps and CarTuning, so retuning a car or track does not break it. The lap test has
 * no fixed times and compares the difficulties with one another. Each test builds its own game or
 * races, so they share no fields.
 */
using Pista.Content.Cars;
using Pista.Content.Scenes.Levels;
using Pista.Content.Tests.Scenes.Levels;
using Pista.Content.Tracks;
using Pista.Game.Ai;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Game.Vehicles;
using Pista.Testing;
using Pista.Testing.Ai;

namespace Pista.Content.Tests.Ai;

/// <summary>The difficulty setting reaches the computer cars a level race builds: Normal leaves every speed cap as
/// tuned, Easy lowers and Hard raises all of them, and the cars' laps follow.</summary>
[Collection(LevelCollection.Name)]
public class DifficultyTests
{
    [Fact]
    public void The_difficulty_row_offers_easy_normal_hard_and_starts_at_normal()
    {
        Assert.Equal("Race:Difficulty", GameSettingRows.Difficulty.Key);
        Assert.Equal(AiDifficulty.Normal, GameSettingRows.Difficulty.Default);
        Assert.Equal([AiDifficulty.Easy, AiDifficulty.Normal, AiDifficulty.Hard], GameSettingRows.Difficulty.Choices);
    }

    /// <summary>
    /// The sign is the expected direction of each cap against its tuned value: -1 below, 0 equal, 1
    /// above. The mixed casing for level 3 also requires that TrySet accepts a choice's name in any
    /// of these spellings.
    /// </summary>
    [Theory]
    [InlineData(3, "easy", -1)]
    [InlineData(3, "Normal", 0)]
    [InlineData(3, "HARD", 1)]
    [InlineData(8, "Easy", -1)]
    [InlineData(8, "Normal", 0)]
    [InlineData(8, "Hard", 1)]
    public void Every_computer_car_of_a_level_gets_its_caps_at_the_difficulty_set(int level, string difficulty, int sign)
    {
        using var game = new HeadlessGame(seed: level);
        Assert.True(game.Settings.TrySet(GameSettingRows.Difficulty.Key, difficulty, out string problem), problem);
        game.Prefs.SetInt(PrefKeys.Nivel, level);
        GameStatics.Reset();
        Assert.True(game.Load(SceneNames.Level(level)));
        game.Engine.RunFrame(0f);
        var race = game.Engine.ActiveScene.Find("PlayingLocal")!.GetComponent<PlayingLocal>()!;
        var cars = new[] { race.Mustang1, race.Citroen1, race.Lamborllini1, race.Nissan1, race.Mustang2, race.Citroen2, race.Lamborllini2, race.Nissan2 };
        var track = TrackCatalog.Get(level);
        for (int i = 0; i < cars.Length; i++)
        {
            // The array lists the four models in the same order twice, so index 5, Citroen2, gives
            // model 1. Reordering it would compare cars with another model's caps.
            int model = i % 4;
            var car = cars[i]!.GetComponent<CarControllerAI>()!;
            var (curva, recta) = AiSpeedCaps.For(model, track);
            float start = CarTuning.For(model).Topspeed;
            string which = $"{cars[i]!.Name} on level {level} at {difficulty}";
            if (sign == 0)
            {
                // Exactly as tuned: Normal is the pace the cars always had.
                Assert.Equal((curva, recta, start), (car.TopspeedCurva, car.TopspeedRecta, car.m_Topspeed));
                continue;
            }
            // Only the direction is checked, so the size of the step stays free to tune; a cap
            // left unchanged gives sign 0 and fails.
            Assert.True(Math.Sign(car.TopspeedCurva - curva) == sign, $"{which}: curve cap {car.TopspeedCurva} against {curva}");
            Assert.True(Math.Sign(car.TopspeedRecta - recta) == sign, $"{which}: straight cap {car.TopspeedRecta} against {recta}");
            Assert.True(Math.Sign(car.m_Topspeed - start) == sign, $"{which}: starting cap {car.m_Topspeed} against {start}");
        }
    }

    [Fact]
    public void Easy_cars_lap_slower_and_hard_cars_faster_than_normal_ones_still_on_the_road()
    {
        const int level = 2, seed = 3;
        var laps = new Dictionary<AiDifficulty, float[]>();
        foreach (var difficulty in new[] { AiDifficulty.Easy, AiDifficulty.Normal, AiDifficulty.Hard })
        {
            // Level and seed stay the same, leaving difficulty as the only argument that differs
            // between the runs.
            var r = LevelAiRace.Run(level, seed, difficulty: difficulty);
            Assert.Empty(r.Problems);
            foreach (var car in r.Cars)
            {
                // Must come before the laps are collected below, where a null lap time would throw
                // without naming the car.
                Assert.True(car.LapTime is not null, $"{difficulty}: model {car.Model} did not complete its lap");
                Assert.True(car.OffRoadMax <= 2f, $"{difficulty}: model {car.Model} was off the road for {car.OffRoadMax:0.0} s");
            }
            laps[difficulty] = r.Cars.Select(c => c.LapTime!.Value).ToArray();
        }
        for (int i = 0; i < 2; i++)
        {
            string seen = string.Join(", ", laps.Select(p => $"{p.Key} {p.Value[i]:0.00} s"));
            // Easy needs a margin of over 5%: against a Normal lap of 60 s it must take more than
            // 63 s. Hard only has to be quicker.
            Assert.True(laps[AiDifficulty.Easy][i] > laps[AiDifficulty.Normal][i] * 1.05f, $"car {i + 1}: {seen}");
            Assert.True(laps[AiDifficulty.Hard][i] < laps[AiDifficulty.Normal][i], $"car {i + 1}: {seen}");
        }
    }
}
