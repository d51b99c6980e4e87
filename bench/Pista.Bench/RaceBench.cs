using System.Diagnostics;
using System.Globalization;
using Pista.Content.Tracks;
using Pista.Engine.Core;
using Pista.Engine.Platform;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Game.Vehicles;
using Pista.Testing;
using Color = Raylib_cs.Color;
using static Raylib_cs.Raylib;

namespace Pista.Bench;

/// <summary>
/// A whole race headless with the scripted driver on every level, each level in a process of its own: the lap time,
/// how many times faster than real time it runs, the median frame and the bytes allocated per frame, cold (the first
/// race of the fresh process, as a player gets it) and steady (its third race). With a display, also a level-8 race
/// frame at 1280 × 720 (track, three cars, mirror, HUD) against an empty frame, the two taking turns.
/// </summary>
public static class RaceBench
{
    private const int MaxFrames = 60 * 300;

    public static void Run()
    {
        if (FreshProcess.Case is { } one)
        {
            Console.WriteLine(Headless(one));
            return;
        }
        for (int level = 1; level <= TrackCatalog.LevelCount; level++)
        {
            foreach (string line in FreshProcess.Run("race", level))
                Console.WriteLine(line);
        }
        Console.WriteLine(Window(8));
    }

    private static string Headless(int level)
    {
        using var game = new HeadlessGame(["--autodrive"], seed: 1);
        game.Prefs.SetInt(PrefKeys.Nivel, level);
        var ticks = new long[MaxFrames];
        var (coldFrames, _, coldWall, _, _) = RaceOnce(game, level, ticks);
        double coldMedianUs = Median(ticks, coldFrames);
        _ = RaceOnce(game, level, null);
        var (frames, race, wall, alloc, steady) = RaceOnce(game, level, ticks);
        var car = race.leecar()!.GetComponent<CarController>()!;
        double medianUs = Median(ticks, frames);
        return Json.Line("race", ("level", level), ("finished", race.IsFinished), ("lap_counted", race.LapCounted), ("race_time_s", car.RaceClock),
            ("points", car.MedalPoints), ("frames", frames),
            ("sim_speed_x_cold", coldFrames * HeadlessHost.FrameDelta / coldWall), ("frame_us_median_cold", coldMedianUs),
            ("sim_speed_x", frames * HeadlessHost.FrameDelta / wall),
            ("frame_us_median", medianUs), ("alloc_bytes_per_frame", steady), ("alloc_bytes_per_frame_whole_race", alloc / (double)frames));
    }

    private static double Median(long[] ticks, int frames)
    {
        Array.Sort(ticks, 0, frames);
        return ticks[frames / 2] * 1e6 / Stopwatch.Frequency;
    }

    /// <summary>Loads the level and runs it until the race has finished; with <paramref name="ticks"/>, times every frame.</summary>
    /// <returns>The frames run, the race, the wall time, the bytes allocated over the whole race, and the bytes per
    /// frame once warm: from 20 s into the race to 5 s before its end, when every pool and cache has grown.</returns>
    private static (int Frames, PlayingLocal Race, double WallSeconds, long Alloc, double Steady) RaceOnce(HeadlessGame game, int level, long[]? ticks)
    {
        game.Load(SceneNames.Level(level));
        var engine = game.Engine;
        engine.RunFrame(0f);
        var race = engine.ActiveScene.Find("PlayingLocal")!.GetComponent<PlayingLocal>()!;
        // The scene's first frames start every component; what is measured is the race from there.
        for (int i = 0; i < 10; i++)
            engine.RunFrame(HeadlessHost.FrameDelta);
        int frames = 0;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var steadyAt = new List<long>(MaxFrames / 60 + 2);
        long start = Stopwatch.GetTimestamp();
        while (!race.IsFinished && frames < MaxFrames)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.RunFrame(HeadlessHost.FrameDelta);
            if (ticks is not null)
                ticks[frames] = Stopwatch.GetTimestamp() - t0;
            frames++;
            if (frames % 60 == 0 && steadyAt.Count < steadyAt.Capacity)
                steadyAt.Add(GC.GetAllocatedBytesForCurrentThread());
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        // The finish itself (end panel, the stored time, the log line) is a one-off, not a race frame.
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        // One sample a second: the second 20 and the fifth-last bound the warm stretch.
        double steady = steadyAt.Count > 26 ? (steadyAt[^6] - steadyAt[20]) / ((steadyAt.Count - 26) * 60.0) : double.NaN;
        return (frames, race, wall, alloc, steady);
    }

    /// <summary>The race frame in a window against an empty frame, measured as <see cref="RenderBench"/> measures it.</summary>
    private static string Window(int level) => RenderBench.RaceWindow(level);
}
