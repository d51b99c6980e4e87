using System.Diagnostics;
using Pista.Content.Scenes;
using Pista.Content.Dev;
using Pista.Content.Tracks;
using Pista.Testing.Ai;

namespace Pista.Bench;

/// <summary>
/// Computer cars on every level: 50 seeded races of the level scene with the scripted driver in the player's car,
/// run to the end of all three cars' laps (see <see cref="LevelAiRace"/>). Per level:
/// how many races the weaker car completed its lap in, the longest time any car went without headway or had all four
/// wheels off the road, the cars' lap times beside the scripted driver's (its mean), and what the computer cars cost
/// per car and frame.
/// </summary>
/// <remarks>
/// Goals: every car laps in 50 of 50 races on all eight levels, no car without headway for more than 5 s, none off the
/// road with all four wheels for more than 2 s, 0 bytes allocated per frame (of a level race). The same goals hold in
/// the races with the player's car in the way (<c>--case</c>): <c>park</c> (left on the grid), <c>block</c> (standing
/// across the road at 60 m and at 300 m along the lap, one line each) and <c>ram</c> (driven at the nearest computer
/// car); their lines leave out the costs and the driver's laps. The cost per car and
/// frame is the whole headless frame of a race of the two computer cars alone (followers, drive models, physics of
/// track and cars) over its two cars; the level race's whole frame is given beside it.
/// </remarks>
public static class AiBench
{
    public const int Races = 50;

    /// <summary>
    /// Every level with <see cref="Races"/> races, or as the arguments say: <c>--races N</c>, <c>--levels 2,7</c>,
    /// <c>--first-seed N</c> (races are seeded N, N + 1, …), and <c>--each</c> for one line per car and race on stderr
    /// (seed, model, lap, stuck and off road with where along the lap each began, resets) while tuning;
    /// <c>--case clean|park|block|ram|all</c> picks the races (clean by default).
    /// </summary>
    public static void Run(string[] args)
    {
        int races = Races;
        var levels = Enumerable.Range(1, TrackCatalog.LevelCount).ToList();
        bool each = false;
        int firstSeed = 1;
        var ways = new List<PlayerInTheWay> { PlayerInTheWay.Clean };
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--races" && i + 1 < args.Length && int.TryParse(args[++i], out int n) && n > 0)
                races = n;
            else if (args[i] == "--levels" && i + 1 < args.Length)
                levels = args[++i].Split(',').Select(int.Parse).Where(l => l is >= 1 and <= TrackCatalog.LevelCount).ToList();
            else if (args[i] == "--each")
                each = true;
            else if (args[i] == "--first-seed" && i + 1 < args.Length && int.TryParse(args[++i], out int f))
                firstSeed = f;
            else if (args[i] == "--case" && i + 1 < args.Length)
                ways = Cases(args[++i]);
        }
        foreach (var way in ways)
        {
            foreach (int level in levels)
                Console.WriteLine(RunLevel(level, races, firstSeed, each, way));
        }
    }

    private static List<PlayerInTheWay> Cases(string name) => name switch
    {
        "park" => [PlayerInTheWay.Park],
        "block" => [PlayerInTheWay.Block60, PlayerInTheWay.Block300],
        "ram" => [PlayerInTheWay.Ram],
        "all" => [PlayerInTheWay.Clean, PlayerInTheWay.Park, PlayerInTheWay.Block60, PlayerInTheWay.Block300, PlayerInTheWay.Ram],
        _ => [PlayerInTheWay.Clean],
    };

    private static string CaseName(PlayerInTheWay way) => way switch
    {
        PlayerInTheWay.Park => "park",
        PlayerInTheWay.Block60 or PlayerInTheWay.Block300 => "block",
        PlayerInTheWay.Ram => "ram",
        _ => "clean",
    };

    private static string RunLevel(int level, int races, int firstSeed, bool each, PlayerInTheWay way)
    {
        var lapped = new int[2];
        float stuck = 0f, offRoad = 0f;
        var laps = new List<float>();
        var driver = new List<float>();
        int resets = 0, problems = 0;
        for (int seed = firstSeed; seed < firstSeed + races; seed++)
        {
            var r = LevelAiRace.Run(level, seed, way: way);
            if (each)
            {
                foreach (var c in r.Cars)
                    Console.Error.WriteLine($"{way} level {level} seed {seed} model {c.Model}: lap {c.LapTime:0.00} stuck {c.StuckMax:0.0} (at {c.StuckAt:0} m) off {c.OffRoadMax:0.0} (at {c.OffRoadAt:0} m) resets {c.Resets}");
                foreach (var p in r.Problems)
                    Console.Error.WriteLine($"level {level} seed {seed}: {p}");
            }
            if (r.DriverLap is { } d)
                driver.Add(d);
            problems += r.Problems.Count;
            for (int i = 0; i < r.Cars.Length; i++)
            {
                var c = r.Cars[i];
                if (c.LapTime is { } t)
                {
                    lapped[i]++;
                    laps.Add(t);
                }
                stuck = MathF.Max(stuck, c.StuckMax);
                offRoad = MathF.Max(offRoad, c.OffRoadMax);
                resets += c.Resets;
            }
        }
        if (way != PlayerInTheWay.Clean)
        {
            return Json.Line("ai", ("case", CaseName(way)), ("level", level),
                ("block_at_m", way switch { PlayerInTheWay.Block60 => 60, PlayerInTheWay.Block300 => 300, _ => 0 }),
                ("races", races), ("laps_completed_min", Math.Min(lapped[0], lapped[1])), ("stuck_s_max", stuck),
                ("off_road_s_max", offRoad), ("ai_lap_s_mean", laps.Count > 0 ? laps.Average() : 0.0),
                ("ai_lap_s_max", laps.Count > 0 ? laps.Max() : 0f), ("resets", resets), ("problems_logged", problems));
        }
        var (usPerCarFrame, _) = Cost(LevelContent.Create(level));
        var (levelFrameUs, allocPerFrame) = LevelCost(level);
        return Json.Line("ai", ("case", "clean"), ("level", level), ("races", races), ("laps_completed_min", Math.Min(lapped[0], lapped[1])),
            ("stuck_s_max", stuck), ("off_road_s_max", offRoad),
            ("ai_lap_s_mean", laps.Count > 0 ? laps.Average() : 0.0), ("ai_lap_s_min", laps.Count > 0 ? laps.Min() : 0f),
            ("ai_lap_s_max", laps.Count > 0 ? laps.Max() : 0f), ("driver_lap_s", driver.Count > 0 ? driver.Average() : 0.0),
            ("driver_laps", driver.Count), ("resets", resets), ("problems_logged", problems), ("us_per_car_frame", usPerCarFrame), ("level_frame_us", levelFrameUs), ("alloc_bytes_per_frame", allocPerFrame));
    }

    /// <summary>Frames 600–2400 of a level race (three cars, the race controller, its HUD) timed, and the bytes they allocate.</summary>
    private static (double FrameUs, double AllocPerFrame) LevelCost(int level)
    {
        const int warm = 600, timed = 1800;
        int frame = 0;
        var sw = new Stopwatch();
        long alloc0 = 0, alloc = 0;
        LevelAiRace.Run(level, 1, perFrame: _ =>
        {
            frame++;
            if (frame == warm)
            {
                alloc0 = GC.GetAllocatedBytesForCurrentThread();
                sw.Start();
            }
            else if (frame == warm + timed)
            {
                sw.Stop();
                alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            }
        });
        return frame < warm + timed ? (0.0, 0.0) : (sw.Elapsed.TotalMicroseconds / timed, alloc / (double)timed);
    }

    /// <summary>Frames 600–2400 of a race timed: the whole headless frame (two cars on the track, physics included) over two cars.</summary>
    private static (double UsPerCarFrame, double AllocPerFrame) Cost(LevelContent content)
    {
        const int warm = 600, timed = 1800;
        int frame = 0;
        var sw = new Stopwatch();
        long alloc0 = 0, alloc = 0;
        AiRaceRun.Run(content, 1, perFrame: (engine, race) =>
        {
            frame++;
            if (frame == warm)
            {
                alloc0 = GC.GetAllocatedBytesForCurrentThread();
                sw.Start();
            }
            else if (frame == warm + timed)
            {
                sw.Stop();
                alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            }
        }, timeoutSeconds: (warm + timed + 10) / 60f, stopWhenLapped: false);
        return (sw.Elapsed.TotalMicroseconds / timed / 2.0, alloc / (double)timed);
    }
}
