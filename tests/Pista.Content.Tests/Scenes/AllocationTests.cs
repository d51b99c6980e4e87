using Pista.Content.Scenes;
using Pista.Content.Tests.Helpers;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Platform;

namespace Pista.Content.Tests.Scenes;

/// <summary>A whole headless frame of a level, driven hard, allocates nothing once the level has warmed up.</summary>
public class AllocationTests
{
    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_driven_hard_allocates_nothing_per_frame_after_warming_up(int level)
    {
        var log = new ErrorLog();
        var engine = new GameEngine(log, seed: 3);
        engine.SetService(AppOptions.Parse(["--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--car", "2"]));
        var keys = new ScriptedInputBackend();
        var input = new InputService(keys);
        input.BindClock(engine.Time);
        engine.SetService(input);
        using var audio = new AudioService(new AudioOptions { Silent = true });
        audio.Attach(engine);
        SceneCatalog.RegisterAll(engine);
        Assert.True(engine.Scenes.LoadNow(FreeDriveScene.Name));

        // Full throttle with the wheel turned every other two seconds: slides, smoke, skid marks, walls, grass.
        keys.Press(Key.Up);
        int frame = 0;
        void Drive(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                keys.Set(Key.Right, frame / 120 % 2 == 1);
                engine.RunFrame(HeadlessHost.FrameDelta);
            }
        }
        // A minute of driving: the skid-mark and smoke pools reach their size, the car meets walls and grass.
        Drive(3600);
        int allocating = 0;
        long bytes = 0;
        for (int i = 0; i < 600; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Drive(1);
            long d = GC.GetAllocatedBytesForCurrentThread() - before;
            if (d > 0)
            {
                allocating++;
                bytes += d;
            }
        }
        Assert.Empty(log.Problems);
        Assert.True(allocating == 0, $"level {level}: {allocating} of 600 frames allocated {bytes} bytes in all");
    }
}
