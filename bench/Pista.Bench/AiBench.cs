using System.Diagnostics;
using Pista.Content.Scenes;
using Pista.Content.Dev;
using Pista.Content.Tracks;
using Pista.Game.Ai;
using Pista.Testing.Ai;

namespace Pista.Bench;

/// <summary>
/// Computer cars on every level: 50 seeded races of the level scene with the scripted driver in the player's car,
/// run to the end of all three cars' laps (see <see cref="LevelAiRace"/>), at each difficulty (one line each). Per
/// level: how many races the weaker car completed its lap in, the longest time any car went without headway or had
/// all four wheels off the road, the cars' lap times beside the scripted driver's (its mean); on Easy's line how much
/// slower its laps are than Normal's, on Hard's how much faster than the scripted driver's; on Normal's what the
/// computer cars cost per car and frame.
/// </summary>
/// <remarks>
/// Goals: at every difficulty every car laps in 50 of 50 races on all eight levels, no car without headway for more
/// than 5 s, none off the road with all four wheels for more than 2 s; 0 bytes allocated per frame (of a level race);
/// Easy's laps at least 10 % slower than Normal's, Hard's at most 5 % faster than the scripted driver's. The same goals hold in
/// the races with the player's car in the way (<c>--case</c>): <c>park</c> (left on the grid), <c>block</c> (standing
/// across the road at 60 m and at 300 m along the lap, one line each) and <c>ram</c> (driven at the nearest computer
/// car), at Normal only; their lines leave out the costs and the driver's laps. The cost per car and frame is what
/// one more computer car adds to the headless frame of a race of computer cars alone (its follower, drive model and
/// physics), from runs with two, one and no cars (see <see cref="CarCost"/>); the frames without cars and with one,
/// and the level race's whole frame, are given beside it.
/// </remarks>
public static class AiBench
{
    public const int Races = 50;

    /// <summary>
    /// Every level with <see cref="Races"/> races, or as the arguments say: <c>--races N</c>, <c>--levels 2,7</c>,
    /// <c>--first-seed N</c> (races are seeded N, N + 1, …), and <c>--each</c> for one line per car and race on stderr
    /// (seed, model, lap, stuck and off road with where along the lap each began, resets) while tuning;
    /// <c>--case clean|park|block|ram|all</c> picks the races (clean by default), <c>--difficulty easy|normal|hard</c>
    /// one difficulty of the clean races (all three by default; Easy brings Normal's races along, its reference).
    /// </summary>
    public static void Run(string[] args)
    {
        int races = Races;
        var levels = Enumerable.Range(1, TrackCatalog.LevelCount).ToList();
        bool each = false;
        int firstSeed = 1;
        var ways = new List<PlayerInTheWay> { PlayerInTheWay.Clean };
        IReadOnlyList<AiDifficulty> difficulties = [AiDifficulty.Easy, AiDifficulty.Normal, AiDifficulty.Hard];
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
            else if (args[i] == "--difficulty" && i + 1 < args.Length)
                difficulties = Difficulties(args[++i]);
        }
        foreach (var way in ways)
        {
            foreach (int level in levels)
            {
                foreach (string line in RunLevel(level, races, firstSeed, each, way, difficulties))
                    Console.WriteLine(line);
            }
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

    private static List<AiDifficulty> Difficulties(string name) =>
        Enum.TryParse(name, ignoreCase: true, out AiDifficulty d) && Enum.IsDefined(d) && !char.IsAsciiDigit(name[0])
            ? [d]
            : [AiDifficulty.Easy, AiDifficulty.Normal, AiDifficulty.Hard];

    private static string CaseName(PlayerInTheWay way) => way switch
    {
        PlayerInTheWay.Park => "park",
        PlayerInTheWay.Block60 or PlayerInTheWay.Block300 => "block",
        PlayerInTheWay.Ram => "ram",
        _ => "clean",
    };

    /// <summary>What <see cref="Races"/> races of one level at one difficulty came to.</summary>
    private sealed record Outcome(int LappedMin, float StuckMax, float OffRoadMax, List<float> Laps, List<float> DriverLaps,
        int Resets, int Problems, DriverClean Driver)
    {
        public double LapMean => Laps.Count > 0 ? Laps.Average() : 0.0;

        public double DriverMean => DriverLaps.Count > 0 ? DriverLaps.Average() : 0.0;
    }

    /// <summary>The scripted driver's worst race for leaving the road and for time against a wall, and how often it was
    /// put back on the road in all of them.</summary>
    private sealed class DriverClean
    {
        public float OffRoadMax;
        public float WallMax;
        public int Resets;
    }

    private static Outcome RunRaces(int level, int races, int firstSeed, bool each, PlayerInTheWay way, AiDifficulty difficulty)
    {
        var lapped = new int[2];
        float stuck = 0f, offRoad = 0f;
        var laps = new List<float>();
        var driver = new List<float>();
        int resets = 0, problems = 0;
        var clean = new DriverClean();
        for (int seed = firstSeed; seed < firstSeed + races; seed++)
        {
            var r = LevelAiRace.Run(level, seed, way: way, difficulty: difficulty);
            if (r.Driver is { } dr)
            {
                clean.OffRoadMax = MathF.Max(clean.OffRoadMax, dr.OffRoadMax);
                clean.WallMax = MathF.Max(clean.WallMax, dr.WallSeconds);
                clean.Resets += dr.Resets;
                if (each)
                    Console.Error.WriteLine($"{way} {difficulty} level {level} seed {seed} driver: lap {dr.LapTime:0.00} off {dr.OffRoadMax:0.0} (at {dr.OffRoadAt:0} m) wall {dr.WallSeconds:0.0} resets {dr.Resets}");
            }
            if (each)
            {
                foreach (var c in r.Cars)
                    Console.Error.WriteLine($"{way} {difficulty} level {level} seed {seed} model {c.Model}: lap {c.LapTime:0.00} stuck {c.StuckMax:0.0} (at {c.StuckAt:0} m) off {c.OffRoadMax:0.0} (at {c.OffRoadAt:0} m) resets {c.Resets}");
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
        return new Outcome(Math.Min(lapped[0], lapped[1]), stuck, offRoad, laps, driver, resets, problems, clean);
    }

    private static IEnumerable<string> RunLevel(int level, int races, int firstSeed, bool each, PlayerInTheWay way,
        IReadOnlyList<AiDifficulty> difficulties)
    {
        if (way != PlayerInTheWay.Clean)
        {
            var o = RunRaces(level, races, firstSeed, each, way, AiDifficulty.Normal);
            yield return Json.Line("ai", ("case", CaseName(way)), ("level", level),
                ("block_at_m", way switch { PlayerInTheWay.Block60 => 60, PlayerInTheWay.Block300 => 300, _ => 0 }),
                ("races", races), ("laps_completed_min", o.LappedMin), ("stuck_s_max", o.StuckMax),
                ("off_road_s_max", o.OffRoadMax), ("ai_lap_s_mean", o.LapMean),
                ("ai_lap_s_max", o.Laps.Count > 0 ? o.Laps.Max() : 0f), ("resets", o.Resets), ("problems_logged", o.Problems));
            yield break;
        }
        // Easy is measured against Normal's laps, so Normal runs whenever Easy does.
        var outcomes = new Dictionary<AiDifficulty, Outcome>();
        foreach (var d in difficulties.Contains(AiDifficulty.Easy) && !difficulties.Contains(AiDifficulty.Normal)
                     ? [AiDifficulty.Normal, .. difficulties] : difficulties)
            outcomes[d] = RunRaces(level, races, firstSeed, each, way, d);
        foreach (var (difficulty, o) in outcomes.OrderBy(p => p.Key))
        {
            var figures = new List<(string, object)>
            {
                ("case", "clean"), ("difficulty", difficulty.ToString().ToLowerInvariant()), ("level", level), ("races", races),
                ("laps_completed_min", o.LappedMin), ("stuck_s_max", o.StuckMax), ("off_road_s_max", o.OffRoadMax),
                ("ai_lap_s_mean", o.LapMean), ("ai_lap_s_min", o.Laps.Count > 0 ? o.Laps.Min() : 0f),
                ("ai_lap_s_max", o.Laps.Count > 0 ? o.Laps.Max() : 0f), ("driver_lap_s", o.DriverMean),
                ("driver_laps", o.DriverLaps.Count), ("driver_off_road_s_max", o.Driver.OffRoadMax),
                ("driver_wall_s_max", o.Driver.WallMax), ("driver_resets", o.Driver.Resets), ("resets", o.Resets),
                ("problems_logged", o.Problems),
            };
            if (difficulty == AiDifficulty.Easy && outcomes.TryGetValue(AiDifficulty.Normal, out var normal) && normal.LapMean > 0)
                figures.Add(("slower_than_normal_pct", (o.LapMean / normal.LapMean - 1.0) * 100.0));
            if (difficulty == AiDifficulty.Hard && o.LapMean > 0 && o.DriverMean > 0)
                figures.Add(("faster_than_driver_pct", (1.0 - o.LapMean / o.DriverMean) * 100.0));
            if (difficulty == AiDifficulty.Normal)
            {
                var (usPerCar, noCarUs, oneCarUs) = CarCost(LevelContent.Create(level));
                var (levelFrameUs, allocPerFrame) = LevelCost(level);
                figures.AddRange([("us_per_car_frame", usPerCar), ("no_car_frame_us", noCarUs), ("one_car_frame_us", oneCarUs), ("level_frame_us", levelFrameUs),
                    ("alloc_bytes_per_frame", allocPerFrame)]);
            }
            yield return Json.Line("ai", [.. figures]);
        }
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

    /// <summary>
    /// What one more computer car adds to a frame: frames 600–2400 of the race of two computer cars timed with both
    /// cars, one and none left on the track (the others taken off after the first frame), in rounds that take turns
    /// so that a change of the machine's load falls on all three alike. The per-car cost is the second car's, two
    /// cars' median less one car's, what a car adds to a race that already has one. The frames without cars
    /// and with one are given too: with the three, one sees whether the cost grows in a straight line.
    /// </summary>
    private static (double UsPerCarFrame, double NoCarFrameUs, double OneCarFrameUs) CarCost(LevelContent content)
    {
        const int rounds = 3;
        var times = new List<double>[3];
        for (int n = 0; n < 3; n++)
            times[n] = [];
        for (int round = 0; round < rounds; round++)
        {
            for (int cars = 0; cars <= 2; cars++)
                times[cars].Add(FrameUs(content, cars));
        }
        double one = Median(times[1]);
        return (Median(times[2]) - one, Median(times[0]), one);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        int m = values.Count / 2;
        return values.Count % 2 == 1 ? values[m] : (values[m - 1] + values[m]) / 2.0;
    }

    /// <summary>Frames 600–2400 of the race of two computer cars, with only the first <paramref name="cars"/> of them
    /// left on the track, timed: microseconds per frame.</summary>
    private static double FrameUs(LevelContent content, int cars)
    {
        const int warm = 600, timed = 1800;
        int frame = 0;
        var sw = new Stopwatch();
        AiRaceRun.Run(content, 1, perFrame: (engine, race) =>
        {
            frame++;
            if (frame == 1)
            {
                for (int i = cars; i < race.Cars.Count; i++)
                    race.Cars[i].GameObject.SetActive(false);
            }
            else if (frame == warm)
                sw.Start();
            else if (frame == warm + timed)
                sw.Stop();
        }, timeoutSeconds: (warm + timed + 10) / 60f, stopWhenLapped: false);
        return sw.Elapsed.TotalMicroseconds / timed;
    }
}
