using System.Diagnostics;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;

namespace Pista.Bench;

/// <summary>
/// The game's race on level 8 headless, its three cars driven (the player's by the scripted driver, the others by
/// the computer drivers) on the real track collider with every trigger, contact and speed zone: the microseconds of
/// each fixed step (the components' fixed updates, the physics, its reports), median and 95th percentile on one
/// thread, and the bytes allocated per step once warm (goal 0).
/// </summary>
public static class PhysicsBench
{
    private const int Level = 8;
    // Forty seconds of race first: past the countdown, the cars up to speed, every pool grown and the hot code
    // compiled at its final tier (a shorter warm-up measures part of the step still unoptimised).
    private const int WarmUpSteps = 2000, MeasuredSteps = 2500;

    public static string Run()
    {
        using var game = RaceScene.Create(Level);
        var race = RaceScene.Load(game, Level);
        var engine = game.Engine;
        float dt = engine.Time.FixedDeltaTime;
        var world = PhysicsWorld.Of(engine.ActiveScene);
        // One fixed step a frame, so each frame's step time is one step's.
        for (int i = 0; i < WarmUpSteps; i++)
            engine.RunFrame(dt);
        var times = new double[MeasuredSteps];
        long stepsBefore = world.StepCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredSteps; i++)
        {
            long t0 = engine.FixedStepTicks;
            engine.RunFrame(dt);
            times[i] = (engine.FixedStepTicks - t0) * 1e6 / Stopwatch.Frequency;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long steps = world.StepCount - stepsBefore;
        Array.Sort(times);
        var cars = new List<DriveModel>();
        foreach (var o in new[] { race.CarAmarillo, race.CarAi1, race.CarAi2 })
        {
            if (o?.GetComponent<DriveModel>() is { } c)
                cars.Add(c);
        }
        float speed = 0f;
        foreach (var car in cars)
            speed += car.CurrentSpeed / cars.Count;
        return Json.Line("physics", ("level", Level), ("cars", cars.Count), ("steps", steps),
            ("step_us_median", times[times.Length / 2]), ("step_us_p95", times[(int)(times.Length * 0.95)]),
            ("alloc_bytes_per_step", allocated / (double)Math.Max(1, steps)), ("mean_speed_mph", speed),
            ("race_finished", race.IsFinished));
    }
}
