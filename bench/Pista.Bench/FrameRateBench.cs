using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Game.Vehicles;
using Pista.Testing;

namespace Pista.Bench;

/// <summary>
/// The same race at any frame rate: the scripted driver's lap on every level with frames of 1/30, 1/60, 1/144 and
/// 1/240 s (headless, the same seed), with the two computer cars and alone, one line each with the lap times and the
/// spread between the slowest and the fastest in percent of the fastest (goal: under 1). Every physics step of a
/// computer car drives on a decision taken from the pose that step starts from, however the frames fall, so the race
/// is expected to be the same to the step with the computer cars as alone.
/// </summary>
public static class FrameRateBench
{
    public static readonly int[] Rates = [30, 60, 144, 240];

    public static string Run()
    {
        double worst = 0, worstAlone = 0;
        foreach (int level in Levels())
        {
            foreach (bool alone in new[] { false, true })
            {
                var laps = new double[Rates.Length];
                for (int i = 0; i < Rates.Length; i++)
                    laps[i] = Lap(level, 1f / Rates[i], alone);
                double spread = (laps.Max() - laps.Min()) / laps.Min() * 100.0;
                if (alone)
                    worstAlone = Math.Max(worstAlone, spread);
                else
                    worst = Math.Max(worst, spread);
                Console.WriteLine(Json.Line("framerate", ("level", level), ("computer_cars", !alone), ("lap_s_30hz", laps[0]),
                    ("lap_s_60hz", laps[1]), ("lap_s_144hz", laps[2]), ("lap_s_240hz", laps[3]), ("spread_pct", spread)));
            }
        }
        return Json.Line("framerate", ("worst_spread_pct", worst), ("worst_spread_pct_alone", worstAlone));
    }

    // `bench framerate 5,6` races only those levels.
    private static IEnumerable<int> Levels()
    {
        string[] args = Environment.GetCommandLineArgs();
        if (args.Length > 2)
        {
            foreach (string part in args[2].Split(','))
            {
                if (int.TryParse(part, out int level) && level is >= 1 and <= PrefKeys.LevelCount)
                    yield return level;
            }
            yield break;
        }
        for (int level = 1; level <= PrefKeys.LevelCount; level++)
            yield return level;
    }

    /// <summary>The scripted driver's finishing time on <paramref name="level"/> with frames of <paramref name="frame"/> s,
    /// with the two computer cars or <paramref name="alone"/>; NaN when the race did not finish within 300 s of game
    /// time.</summary>
    public static double Lap(int level, float frame, bool alone = false)
    {
        using var game = new HeadlessGame(["--autodrive"], seed: 1);
        game.Prefs.SetInt(PrefKeys.Nivel, level);
        game.Load(SceneNames.Level(level));
        game.Engine.RunFrame(0f);
        var race = game.Engine.ActiveScene.Find("PlayingLocal")!.GetComponent<PlayingLocal>()!;
        int frames = (int)(300f / frame);
        if (alone)
        {
            for (int i = 0; i < 3; i++)
                game.Engine.RunFrame(frame);
            race.CarAi1?.SetActive(false);
            race.CarAi2?.SetActive(false);
        }
        for (int i = 0; i < frames && !race.IsFinished; i++)
            game.Engine.RunFrame(frame);
        return race.IsFinished ? race.leecar()!.GetComponent<CarController>()!.RaceClock : double.NaN;
    }
}
