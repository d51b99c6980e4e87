using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Game.Vehicles;
using Pista.Testing;

namespace Pista.Bench;

/// <summary>
/// The same race at any frame rate: the scripted driver's lap on every level with frames of 1/30, 1/60, 1/144 and
/// 1/240 s (headless, the same seed), one line per level with each lap time and the spread between the slowest and
/// the fastest in percent of the fastest (goal: under 1).
/// </summary>
public static class FrameRateBench
{
    public static readonly int[] Rates = [30, 60, 144, 240];

    public static string Run()
    {
        double worst = 0;
        foreach (int level in Levels())
        {
            var laps = new double[Rates.Length];
            for (int i = 0; i < Rates.Length; i++)
                laps[i] = Lap(level, 1f / Rates[i]);
            double spread = (laps.Max() - laps.Min()) / laps.Min() * 100.0;
            worst = Math.Max(worst, spread);
            Console.WriteLine(Json.Line("framerate", ("level", level), ("lap_s_30hz", laps[0]), ("lap_s_60hz", laps[1]),
                ("lap_s_144hz", laps[2]), ("lap_s_240hz", laps[3]), ("spread_pct", spread)));
        }
        return Json.Line("framerate", ("worst_spread_pct", worst));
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

    /// <summary>The scripted driver's finishing time on <paramref name="level"/> with frames of <paramref name="frame"/> s;
    /// NaN when the race did not finish within 300 s of game time.</summary>
    public static double Lap(int level, float frame)
    {
        using var game = new HeadlessGame(["--autodrive"], seed: 1);
        game.Prefs.SetInt(PrefKeys.Nivel, level);
        game.Load(SceneNames.Level(level));
        game.Engine.RunFrame(0f);
        var race = game.Engine.ActiveScene.Find("PlayingLocal")!.GetComponent<PlayingLocal>()!;
        int frames = (int)(300f / frame);
        for (int i = 0; i < frames && !race.IsFinished; i++)
            game.Engine.RunFrame(frame);
        return race.IsFinished ? race.leecar()!.GetComponent<CarController>()!.RaceClock : double.NaN;
    }
}
