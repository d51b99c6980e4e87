using Microsoft.Extensions.Logging;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Game.Shell;
using Pista.Testing;

namespace Pista.Content.Tests.Scenes;

/// <summary>A whole headless frame of a level's race allocates nothing once the race has warmed up.</summary>
public class AllocationTests
{
    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_race_allocates_nothing_per_frame_after_warming_up(int level)
    {
        // Logged as the game logs, without its debug lines (a debug line formats its arguments, and is no race frame).
        using var game = new HeadlessGame(["--autodrive"], seed: 11 + level, new LogCapture { MinimumLevel = LogLevel.Information });
        game.Prefs.SetInt(PrefKeys.Nivel, level);
        SonidoFondo.estadoJuego = null;
        AdmobAds.mybanner = null;
        Assert.True(game.Load(SceneNames.Level(level)));
        game.Engine.RunFrame(0f);
        var race = game.Engine.ActiveScene.Find("PlayingLocal")!.GetComponent<PlayingLocal>()!;
        // The scripted driver at the wheel and the computer cars on their routes: kerbs, grass, medals, speed zones,
        // the clock and the dashboard every frame. Twenty seconds first: past the countdown, the skid-mark and smoke
        // pools grown to their size.
        game.RunFrames(1200);
        int allocating = 0;
        long bytes = 0;
        for (int i = 0; i < 600; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.RunFrames(1);
            long d = GC.GetAllocatedBytesForCurrentThread() - before;
            if (d > 0)
            {
                allocating++;
                bytes += d;
            }
        }
        Assert.Empty(game.Log.Problems);
        Assert.False(race.IsFinished, "the race ended inside the measured stretch");
        Assert.True(allocating == 0, $"level {level}: {allocating} of 600 frames allocated {bytes} bytes in all");
    }
}
