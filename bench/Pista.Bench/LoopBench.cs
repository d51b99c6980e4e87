/*
 * Registers a scene of moving, spinning objects, loads it, runs warm-up frames, then times a
 * second batch and returns frame rate, frame time and allocation as one JSON line.
 */
using System.Diagnostics;
using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Bench;

/// <summary>The bare loop: 1,000 objects, each with a component that works every frame and every fixed step.</summary>
public static class LoopBench
{
    private sealed class Spinner : Component
    {
        private float _angle;
        private Vector3 _velocity = new(0.1f, 0f, 0.2f);

        protected override void FixedUpdate() => Transform.LocalPosition += _velocity * Time.DeltaTime;

        protected override void Update()
        {
            _angle += 30f * Time.DeltaTime;
            Transform.LocalRotation = MathX.Euler(0f, _angle, 0f);
        }
    }

    public static string Run()
    {
        const int objects = 1000;
        var engine = new GameEngine(seed: 1);
        engine.Scenes.Register("loop", s =>
        {
            for (int i = 0; i < objects; i++)
                s.CreateObject("o" + i).AddComponent<Spinner>();
        });
        engine.Scenes.LoadNow("loop");
        // Unmeasured frames, so that scene start-up and most JIT compilation fall before the clock
        // and the allocation counter are read.
        for (int i = 0; i < 4000; i++)
            engine.RunFrame(1f / 60f);

        const int frames = 3000;
        var sw = new Stopwatch();
        // Counts this thread only; allocations made on other threads do not show in the result.
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++)
            engine.RunFrame(1f / 60f);
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        // 3,000 frames in 1.5 s give 2,000 fps and 500 µs; the cast keeps fractions, so 1,500
        // bytes give 0.5 per frame.
        return Json.Line("loop", ("objects", objects), ("fps", frames / sw.Elapsed.TotalSeconds),
            ("frame_us", sw.Elapsed.TotalMicroseconds / frames), ("alloc_bytes_per_frame", alloc / (double)frames));
    }
}
