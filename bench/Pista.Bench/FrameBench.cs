using System.Diagnostics;
using System.Text;
using Pista.Content.Scenes;
using Pista.Content.Tracks;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Platform;

namespace Pista.Bench;

/// <summary>
/// A whole headless frame of free drive on every level with the car driven hard (full throttle, the wheel turned
/// every other two seconds: slides, smoke, skid marks, walls): µs and bytes allocated per frame, one line per level,
/// then the worst level.
/// </summary>
public static class FrameBench
{
    private const int WarmUp = 3600, Frames = 3000;

    public static string Run()
    {
        var sb = new StringBuilder();
        double worstUs = 0, worstAlloc = 0;
        int worstLevel = 0, allocatingFrames = 0;
        for (int level = 1; level <= TrackCatalog.LevelCount; level++)
        {
            var (us, alloc, frames) = Measure(level);
            sb.Append(Json.Line("frame", ("scene", FreeDriveScene.Name), ("level", level), ("frame_us", us),
                ("alloc_bytes_per_frame", alloc), ("frames_allocating", frames))).Append('\n');
            if (us > worstUs)
            {
                worstUs = us;
                worstLevel = level;
            }
            worstAlloc = Math.Max(worstAlloc, alloc);
            allocatingFrames += frames;
        }
        return sb.Append(Json.Line("frame", ("case", "worst"), ("worst_level", worstLevel), ("frame_us", worstUs),
            ("alloc_bytes_per_frame_max", worstAlloc), ("frames_allocating_all_levels", allocatingFrames))).ToString();
    }

    private static (double Us, double Alloc, int AllocatingFrames) Measure(int level)
    {
        var engine = new GameEngine(seed: 1);
        engine.SetService(AppOptions.Parse(["--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--car", "2"]));
        var keys = new ScriptedInputBackend();
        var input = new InputService(keys);
        input.BindClock(engine.Time);
        engine.SetService(input);
        using var audio = new AudioService(new AudioOptions { Silent = true });
        audio.Attach(engine);
        SceneCatalog.RegisterAll(engine);
        engine.Scenes.LoadNow(FreeDriveScene.Name);
        keys.Press(Key.Up);
        int frame = 0;
        for (int i = 0; i < WarmUp; i++, frame++)
        {
            keys.Set(Key.Right, frame / 120 % 2 == 1);
            engine.RunFrame(1f / 60f);
        }
        int allocating = 0;
        long total = 0;
        long ticks = 0;
        for (int i = 0; i < Frames; i++, frame++)
        {
            keys.Set(Key.Right, frame / 120 % 2 == 1);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.RunFrame(1f / 60f);
            ticks += Stopwatch.GetTimestamp() - t0;
            long d = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (d > 0)
            {
                allocating++;
                total += d;
            }
        }
        engine.Scenes.LoadNow(SceneCatalog.StartScene);
        return (Stopwatch.GetElapsedTime(0, ticks).TotalMicroseconds / Frames, total / (double)Frames, allocating);
    }
}
