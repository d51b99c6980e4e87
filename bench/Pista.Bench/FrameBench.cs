using System.Diagnostics;
using Pista.Content.Scenes;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Game.Common;

namespace Pista.Bench;

/// <summary>A whole headless frame of a level with a car being driven hard: the game's per-frame cost and garbage.</summary>
public static class FrameBench
{
    public static string Run()
    {
        var engine = new GameEngine(seed: 1);
        engine.SetService(GameOptions.CreateCommandLine().Parse(["--level", "1", "--car", "2"]));
        var keys = new ScriptedInputBackend();
        var input = new InputService(keys);
        input.BindClock(engine.Time);
        engine.SetService(input);
        using var audio = new AudioService(new AudioOptions { Silent = true });
        audio.Attach(engine);
        SceneCatalog.RegisterAll(engine);
        engine.Scenes.LoadNow(FreeDriveScene.Name);

        // Full throttle with the wheel turned every other two seconds: slides, smoke and skid marks all run.
        keys.Press(Key.Up);
        void Drive(int frames, int offset)
        {
            for (int i = 0; i < frames; i++)
            {
                keys.Set(Key.Right, (i + offset) / 120 % 2 == 1);
                engine.RunFrame(1f / 60f);
            }
        }
        Drive(4000, 0);

        const int frames = 3000;
        var sw = new Stopwatch();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        Drive(frames, 4000);
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        return Json.Line("frame", ("scene", FreeDriveScene.Name), ("frame_us", sw.Elapsed.TotalMicroseconds / frames),
            ("alloc_bytes_per_frame", alloc / (double)frames));
    }
}
