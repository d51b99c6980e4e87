using System.Diagnostics;
using System.Text;
using Pista.Content.Tracks;
using Pista.Engine.Platform;

namespace Pista.Bench;

/// <summary>
/// A whole headless frame of every level's race with the scripted driver at the wheel and the computer cars on their
/// routes: µs per frame (median and 95th percentile) and bytes allocated per frame once warm, one line per level,
/// then the worst level.
/// </summary>
public static class FrameBench
{
    // Twenty seconds into the race every pool and cache has grown; the next twenty-five are measured, before the
    // quickest level's finish (the finish itself, with its end panel and stored time, is a one-off and not measured).
    private const int WarmUp = 1200, Frames = 1500;

    public static string Run()
    {
        var sb = new StringBuilder();
        double worstUs = 0, worstAlloc = 0;
        int worstLevel = 0, allocatingFrames = 0;
        // A race run and thrown away first, so the first level measured does not pay for the code's compilation.
        _ = Measure(TrackCatalog.LevelCount);
        for (int level = 1; level <= TrackCatalog.LevelCount; level++)
        {
            var (median, p95, alloc, frames) = Measure(level);
            sb.Append(Json.Line("frame", ("level", level), ("frame_us_median", median), ("frame_us_p95", p95),
                ("alloc_bytes_per_frame", alloc), ("frames_allocating", frames))).Append('\n');
            if (p95 > worstUs)
            {
                worstUs = p95;
                worstLevel = level;
            }
            worstAlloc = Math.Max(worstAlloc, alloc);
            allocatingFrames += frames;
        }
        return sb.Append(Json.Line("frame", ("case", "worst"), ("worst_level", worstLevel), ("frame_us_p95", worstUs),
            ("alloc_bytes_per_frame_max", worstAlloc), ("frames_allocating_all_levels", allocatingFrames))).ToString();
    }

    private static (double Median, double P95, double Alloc, int AllocatingFrames) Measure(int level)
    {
        using var game = RaceScene.Create(level);
        var race = RaceScene.Load(game, level);
        var engine = game.Engine;
        for (int i = 0; i < WarmUp; i++)
            engine.RunFrame(HeadlessHost.FrameDelta);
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
            if (d > 0)
            {
                allocating++;
                total += d;
            }
        }
        Array.Sort(us, 0, n);
        return (us[n / 2], us[n * 95 / 100], total / (double)n, allocating);
    }
}
