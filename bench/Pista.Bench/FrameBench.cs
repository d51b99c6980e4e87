using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Pista.Content.Tracks;
using Pista.Engine.Platform;

namespace Pista.Bench;

/// <summary>
/// A whole headless frame of every level's race with the scripted driver at the wheel and the computer cars on their
/// routes: µs per frame (median and 95th percentile), cold (the first race of a fresh process) and steady (the third
/// race of that process, over the same frames), and bytes allocated per frame once warm, one line per level, each
/// level in a process of its own; then the worst level, cold and steady each.
/// </summary>
public static class FrameBench
{
    // The first forty-five seconds of the race, from the countdown, before the quickest level's finish (the finish
    // itself, with its end panel and stored time, is a one-off and not measured). Allocation is counted from twenty
    // seconds in, when every pool and cache has grown.
    private const int Frames = 2700, AllocFrom = 1200;

    public static string Run()
    {
        if (FreshProcess.Case is { } one)
            return Measure(one);
        var sb = new StringBuilder();
        double worstUs = 0, worstColdUs = 0, worstAlloc = 0;
        int worstLevel = 0, worstColdLevel = 0, allocatingFrames = 0;
        for (int level = 1; level <= TrackCatalog.LevelCount; level++)
        {
            string line = FreshProcess.Run("frame", level)[0];
            sb.Append(line).Append('\n');
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            if (!r.TryGetProperty("frame_us_p95", out var p95))
                continue;
            if (p95.GetDouble() > worstUs)
            {
                worstUs = p95.GetDouble();
                worstLevel = level;
            }
            double cold = r.GetProperty("frame_us_p95_cold").GetDouble();
            if (cold > worstColdUs)
            {
                worstColdUs = cold;
                worstColdLevel = level;
            }
            worstAlloc = Math.Max(worstAlloc, r.GetProperty("alloc_bytes_per_frame").GetDouble());
            allocatingFrames += r.GetProperty("frames_allocating").GetInt32();
        }
        return sb.Append(Json.Line("frame", ("case", "worst"), ("worst_level", worstLevel), ("frame_us_p95", worstUs),
            ("worst_level_cold", worstColdLevel), ("frame_us_p95_cold", worstColdUs),
            ("alloc_bytes_per_frame_max", worstAlloc), ("frames_allocating_all_levels", allocatingFrames))).ToString();
    }

    private static string Measure(int level)
    {
        var cold = Race(level);
        _ = Race(level);
        var steady = Race(level);
        return Json.Line("frame", ("level", level), ("frames", steady.Frames),
            ("frame_us_median_cold", cold.Median), ("frame_us_p95_cold", cold.P95),
            ("frame_us_median", steady.Median), ("frame_us_p95", steady.P95),
            ("alloc_bytes_per_frame", steady.Alloc), ("frames_allocating", steady.AllocatingFrames));
    }

    private static (double Median, double P95, double Alloc, int AllocatingFrames, int Frames) Race(int level)
    {
        using var game = RaceScene.Create(level);
        var race = RaceScene.Load(game, level);
        var engine = game.Engine;
        int allocating = 0;
        long total = 0;
        var us = new double[Frames];
        int n = 0;
        for (; n < Frames && !race.IsFinished; n++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.RunFrame(HeadlessHost.FrameDelta);
            us[n] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            long d = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (n >= AllocFrom && d > 0)
            {
                allocating++;
                total += d;
            }
        }
        var (median, p95) = FreshProcess.Spread(us, n);
        return (median, p95, total / (double)Math.Max(1, n - AllocFrom), allocating, n);
    }
}
