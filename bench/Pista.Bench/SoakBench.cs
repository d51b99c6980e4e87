using System.Diagnostics;
using System.Globalization;
using Pista.Engine.Core;
using Pista.Game.Common;
using Pista.Game.Menus;
using Pista.Game.Race;
using Pista.Testing;

namespace Pista.Bench;

/// <summary>
/// Back-to-back races in one headless process along the real scene path: the start scene to the menu, then per race
/// a level button, the race with the scripted driver, a few seconds of the end panel and its menu button, back to
/// the menu; the levels in turn. Prints the resident memory once every level has been raced (each level's content
/// made once) and at the end, and its growth in percent (goal: at most 10), the managed heap after a full collection after each race (flat),
/// the warnings and errors logged (goal: 0), and the median frame of the first and the last race. 200 races, or the
/// count after the name: <c>bench soak 20</c>.
/// </summary>
public static class SoakBench
{
    private const int DefaultRaces = 200;
    private const float Frame = 1f / 60f;

    public static string Run()
    {
        string[] args = Environment.GetCommandLineArgs();
        int races = args.Length > 2 && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : DefaultRaces;
        var log = new LogCapture { KeepInformation = false };
        using var game = new HeadlessGame(["--autodrive"], seed: 1, log: log);
        for (int level = 2; level <= PrefKeys.LevelCount; level++)
            game.Prefs.SetInt(PrefKeys.Unlock(level), 1);
        var engine = game.Engine;
        long rssStart = Rss();
        if (!game.Load(SceneNames.Inicio) || !RunUntil(engine, SceneNames.Menucarrera, 600))
            return Json.Line("soak", ("error", "the start scene did not reach the menu"));

        var heap = new double[races];
        double firstFrameUs = 0, lastFrameUs = 0, rssFirstRace = 0, rssWarm = 0;
        int finished = 0;
        var frameTicks = new List<long>(60 * 300);
        var clock = Stopwatch.StartNew();
        for (int race = 0; race < races; race++)
        {
            int level = race % PrefKeys.LevelCount + 1;
            engine.RunFrames(30);
            var levels = engine.ActiveScene.Find("CanvasMenucarrera")?.GetComponentInChildren<BotonLevel>(includeInactive: true);
            if (levels is null)
                return Json.Line("soak", ("error", $"race {race + 1}: no level buttons in the menu"));
            Choose(levels, level);
            if (!RunUntil(engine, SceneNames.Level(level), 600))
                return Json.Line("soak", ("error", $"race {race + 1}: level {level} did not load"));
            var playing = engine.ActiveScene.Find("PlayingLocal")!.GetComponent<PlayingLocal>()!;
            frameTicks.Clear();
            for (int i = 0; i < 60 * 300 && !playing.IsFinished; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                engine.RunFrame(Frame);
                frameTicks.Add(Stopwatch.GetTimestamp() - t0);
            }
            if (playing.IsFinished)
                finished++;
            engine.RunFrames(180); // the end panel
            playing.Salir_menu();
            if (!RunUntil(engine, SceneNames.Menucarrera, 600))
                return Json.Line("soak", ("error", $"race {race + 1}: the end panel did not go back to the menu"));
            double medianUs = Median(frameTicks) * 1e6 / Stopwatch.Frequency;
            if (race == 0)
                firstFrameUs = medianUs;
            lastFrameUs = medianUs;
            heap[race] = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
            if (race == 0)
                rssFirstRace = Rss();
            // The start of the measure: every level raced once, so each level's content has been made.
            if (race == Math.Min(races, PrefKeys.LevelCount) - 1)
                rssWarm = Rss();
        }
        double rssEnd = Rss();
        var everyTwentieth = string.Join(" ", heap.Where((_, i) => i % 20 == 0 || i == races - 1).Select(h => h.ToString("0.0", CultureInfo.InvariantCulture)));
        var problems = log.Problems;
        foreach (var p in problems.Take(10))
            Console.Error.WriteLine(p);
        return Json.Line("soak", ("races", races), ("finished", finished), ("levels_in_turn", PrefKeys.LevelCount),
            ("rss_mb_before_start", rssStart / 1048576.0), ("rss_mb_after_first_race", rssFirstRace / 1048576.0),
            ("rss_mb_after_each_level_once", rssWarm / 1048576.0), ("rss_mb_end", rssEnd / 1048576.0),
            ("rss_growth_pct", (rssEnd - rssWarm) / rssWarm * 100.0),
            ("heap_mb_after_first_race", heap[0]), ("heap_mb_after_last_race", heap[^1]), ("heap_mb_max", heap.Max()),
            ("heap_mb_every_20_races", everyTwentieth),
            ("warnings", log.Count(Microsoft.Extensions.Logging.LogLevel.Warning)),
            ("errors", log.Count(Microsoft.Extensions.Logging.LogLevel.Error) + log.Count(Microsoft.Extensions.Logging.LogLevel.Critical)),
            ("frame_us_median_first_race", firstFrameUs), ("frame_us_median_last_race", lastFrameUs),
            ("log_lines", log.Lines), ("wall_s", clock.Elapsed.TotalSeconds));
    }

    private static void Choose(BotonLevel levels, int level)
    {
        switch (level)
        {
            case 1: levels.level1(); break;
            case 2: levels.level2(); break;
            case 3: levels.level3(); break;
            case 4: levels.level4(); break;
            case 5: levels.level5(); break;
            case 6: levels.level6(); break;
            case 7: levels.level7(); break;
            default: levels.level8(); break;
        }
    }

    private static bool RunUntil(GameEngine engine, string scene, int frames)
    {
        for (int i = 0; i < frames && engine.ActiveScene.Name != scene; i++)
            engine.RunFrame(Frame);
        return engine.ActiveScene.Name == scene;
    }

    private static double Median(List<long> ticks)
    {
        if (ticks.Count == 0)
            return double.NaN;
        var sorted = ticks.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static long Rss()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }
}
