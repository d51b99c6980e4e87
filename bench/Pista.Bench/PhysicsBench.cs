using System.Diagnostics;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;

namespace Pista.Bench;

/// <summary>
/// The game's race on level 8 headless, its three cars driven (the player's by the scripted driver, the others by
/// the computer drivers) on the real track collider with every trigger, contact and speed zone: the microseconds of
/// each fixed step (the components' fixed updates, the physics, its reports), median and 95th percentile on one
/// thread, cold (the first race of a fresh process) and steady (the third race of that process, over the same
/// steps), and the bytes allocated per step once warm (goal 0). Beside the wall-clock figures, the mean CPU time of
/// a steady frame (one step and the frame around it) on the measuring thread, which other programs' load swells less.
/// </summary>
public static class PhysicsBench
{
    private const int Level = 8;
    // The first ninety seconds of the race, from the countdown; allocation is counted past the first forty, once
    // the cars are up to speed and every pool has grown.
    private const int Steps = 4500, AllocFrom = 2000;

    public static string Run()
    {
        if (FreshProcess.Case is not { } level)
            return string.Join('\n', FreshProcess.Run("physics", Level));
        var cold = Race(level);
        _ = Race(level);
        var steady = Race(level);
        return Json.Line("physics", ("level", level), ("cars", steady.Cars), ("steps", Steps),
            ("step_us_median_cold", cold.Median), ("step_us_p95_cold", cold.P95),
            ("step_us_median", steady.Median), ("step_us_p95", steady.P95),
            ("frame_cpu_us_mean", steady.CpuUs), ("alloc_bytes_per_step", steady.Alloc), ("mean_speed_mph", steady.Speed), ("race_finished", steady.Finished));
    }

    private static (double Median, double P95, double Alloc, int Cars, float Speed, bool Finished, double CpuUs) Race(int level)
    {
        using var game = RaceScene.Create(level);
        var race = RaceScene.Load(game, level);
        var engine = game.Engine;
        float dt = engine.Time.FixedDeltaTime;
        var world = PhysicsWorld.Of(engine.ActiveScene);
        var times = new double[Steps];
        long before = 0, stepsBefore = 0;
        double cpu0 = CpuTime.ThreadMs();
        // One fixed step a frame, so each frame's step time is one step's.
        for (int i = 0; i < Steps; i++)
        {
            if (i == AllocFrom)
            {
                stepsBefore = world.StepCount;
                before = GC.GetAllocatedBytesForCurrentThread();
            }
            long t0 = engine.FixedStepTicks;
            engine.RunFrame(dt);
            times[i] = (engine.FixedStepTicks - t0) * 1e6 / Stopwatch.Frequency;
        }
        double cpuUs = (CpuTime.ThreadMs() - cpu0) * 1e3 / Steps;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long steps = world.StepCount - stepsBefore;
        var (median, p95) = FreshProcess.Spread(times, Steps);
        var cars = new List<DriveModel>();
        foreach (var o in new[] { race.CarAmarillo, race.CarAi1, race.CarAi2 })
        {
            if (o?.GetComponent<DriveModel>() is { } c)
                cars.Add(c);
        }
        float speed = 0f;
        foreach (var car in cars)
            speed += car.CurrentSpeed / cars.Count;
        return (median, p95, allocated / (double)Math.Max(1, steps), cars.Count, speed, race.IsFinished, cpuUs);
    }
}
