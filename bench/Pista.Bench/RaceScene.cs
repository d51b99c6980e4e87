using Microsoft.Extensions.Logging;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Testing;

namespace Pista.Bench;

/// <summary>A level's race as the game runs it, with the scripted driver at the wheel of the player's car.</summary>
public static class RaceScene
{
    /// <summary>The whole game headless, set to race level <paramref name="level"/> with the scripted driver.</summary>
    public static HeadlessGame Create(int level)
    {
        // Logged as the game logs, without debug lines: a debug line formats its arguments, which the game never does.
        var game = new HeadlessGame(["--autodrive"], seed: 1, new LogCapture { MinimumLevel = LogLevel.Information });
        game.Prefs.SetInt(PrefKeys.Nivel, level);
        return game;
    }

    /// <summary>Loads level <paramref name="level"/>'s race on <paramref name="game"/> and runs its first frame.</summary>
    public static PlayingLocal Load(HeadlessGame game, int level)
    {
        game.Prefs.SetInt(PrefKeys.Nivel, level);
        if (!game.Load(SceneNames.Level(level)))
            throw new InvalidOperationException($"level {level} did not load");
        game.Engine.RunFrame(0f);
        return game.Engine.ActiveScene.Find("PlayingLocal")!.GetComponent<PlayingLocal>()!;
    }
}
