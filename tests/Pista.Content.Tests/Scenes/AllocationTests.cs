using Pista.Content.Tests.Scenes.Levels;

namespace Pista.Content.Tests.Scenes;

/// <summary>A whole headless frame of a level's race allocates nothing once the race has warmed up.</summary>
public class AllocationTests
{
    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_race_allocates_nothing_per_frame_after_warming_up(int level)
    {
        // The scripted driver at the wheel and the computer cars on their routes: kerbs, grass, medals, speed zones,
        // the clock and the dashboard every frame.
        using var rig = new LevelRig(level, autodrive: true);
        // Twenty seconds of race: past the countdown, the skid-mark and smoke pools grown to their size.
        rig.Frames(1200);
        int allocating = 0;
        long bytes = 0;
        for (int i = 0; i < 600; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Frames(1);
            long d = GC.GetAllocatedBytesForCurrentThread() - before;
            if (d > 0)
            {
                allocating++;
                bytes += d;
            }
        }
        Assert.Empty(rig.Log.Problems);
        Assert.False(rig.Race.IsFinished, "the race ended inside the measured stretch");
        Assert.True(allocating == 0, $"level {level}: {allocating} of 600 frames allocated {bytes} bytes in all");
    }
}
