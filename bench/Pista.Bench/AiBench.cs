using System.Diagnostics;
using Pista.Content.Scenes;
using Pista.Content.Dev;
using Pista.Content.Tracks;

namespace Pista.Bench;

/// <summary>
/// Computer cars on every level: 50 seeded races of two computer cars each, to the end of both cars' laps. Per level:
/// how many races the weaker car completed its lap in, the longest time any car went without headway or had all four
/// wheels off the road, the cars' lap times, and what the computer cars cost per car and frame.
/// </summary>
/// <remarks>
/// Goals: every car laps in 50 of 50 races on all eight levels, no car without headway for more than 5 s, none off the
/// road with all four wheels for more than 2 s, 0 bytes allocated per frame. The cost per car and frame is the whole
/// headless frame of the race (followers, drive models, physics of track and cars) over its two cars.
/// </remarks>
public static class AiBench
{
    public const int Races = 50;

    public static void Run()
    {
        for (int level = 1; level <= TrackCatalog.LevelCount; level++)
            Console.WriteLine(RunLevel(level));
    }

    private static string RunLevel(int level)
    {
        var content = LevelContent.Create(level);
        var lapped = new int[2];
        float stuck = 0f, offRoad = 0f;
        var laps = new List<float>();
        int resets = 0;
        for (int seed = 1; seed <= Races; seed++)
        {
            var r = AiRaceRun.Run(content, seed);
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
        var (usPerCarFrame, allocPerFrame) = Cost(content);
        return Json.Line("ai", ("level", level), ("races", Races), ("laps_completed_min", Math.Min(lapped[0], lapped[1])),
            ("stuck_s_max", stuck), ("off_road_s_max", offRoad),
            ("ai_lap_s_mean", laps.Count > 0 ? laps.Average() : 0.0), ("ai_lap_s_min", laps.Count > 0 ? laps.Min() : 0f),
            ("ai_lap_s_max", laps.Count > 0 ? laps.Max() : 0f), ("driver_lap_s", "none: no level scene with a scripted driver yet"),
            ("resets", resets), ("us_per_car_frame", usPerCarFrame), ("alloc_bytes_per_frame", allocPerFrame));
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
