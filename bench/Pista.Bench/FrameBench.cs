using System.Diagnostics;
using Pista.Content.Dev;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Testing;

namespace Pista.Bench;

/// <summary>A whole headless frame of a level with a car being driven hard: the game's per-frame cost and garbage.</summary>
public static class FrameBench
{
    public static string Run()
    {
        using var game = new HeadlessGame(["--level", "1", "--car", "2"], seed: 1);
        game.Load(FreeDriveScene.Name);
        var keys = game.Keys;

        // Full throttle with the wheel turned every other two seconds: slides, smoke and skid marks all run.
        keys.Press(Key.Up);
        void Drive(int frames, int offset)
        {
            for (int i = 0; i < frames; i++)
            {
                keys.Set(Key.Right, (i + offset) / 120 % 2 == 1);
                game.Engine.RunFrame(HeadlessHost.FrameDelta);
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
