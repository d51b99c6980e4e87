using Microsoft.Extensions.Logging;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Testing;

namespace Pista.Content.Tests.Scenes;

/// <summary>A whole headless frame of a level's race allocates nothing once the race has warmed up.</summary>
public class AllocationTests
{
    // Every level at 60 Hz; and one at 30 Hz, where the computer cars decide in the physics steps.
    public static TheoryData<int, int> Levels => new() { { 1, 60 }, { 2, 60 }, { 3, 60 }, { 4, 60 }, { 5, 60 }, { 6, 60 },
        { 7, 60 }, { 8, 60 }, { 1, 30 } };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_race_allocates_nothing_per_frame_after_warming_up(int level, int fps)
    {
        // Logged as the game logs, without its debug lines (a debug line formats its arguments, and is no race frame).
        using var game = new HeadlessGame(["--autodrive"], seed: 11 + level, new LogCapture { MinimumLevel = LogLevel.Information });
        game.Prefs.SetInt(PrefKeys.Nivel, level);
        GameStatics.Reset();
        Assert.True(game.Load(SceneNames.Level(level)));
        game.Engine.RunFrame(0f);
        var race = game.Engine.ActiveScene.Find("PlayingLocal")!.GetComponent<PlayingLocal>()!;
        // The scripted driver at the wheel and the computer cars on their routes: kerbs, grass, medals, speed zones,
        // the clock and the dashboard every frame. Twenty seconds first: past the countdown, the skid-mark and smoke
        // pools grown to their size.
        float frame = 1f / fps;
        game.Engine.RunFrames(20 * fps, frame);
        int allocating = 0;
        long bytes = 0;
        int frames = 10 * fps;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Engine.RunFrames(1, frame);
            long d = GC.GetAllocatedBytesForCurrentThread() - before;
            if (d > 0)
            {
                allocating++;
                bytes += d;
            }
        }
        Assert.Empty(game.Log.Problems);
        Assert.False(race.IsFinished, "the race ended inside the measured stretch");
        Assert.True(allocating == 0, $"level {level} at {fps} Hz: {allocating} of {frames} frames allocated {bytes} bytes in all");
    }
}
