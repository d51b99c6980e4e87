using Pista.Engine.Platform;

namespace Pista.Game.Common;

/// <summary>The game's own command-line options, added to the engine's.</summary>
public static class GameOptions
{
    public static readonly CommandOption<int> Level =
        CommandOption.Number("--level", "N", 1, PrefKeys.LevelCount, "level 1..8 for developer scenes (freedrive)");

    public static readonly CommandOption<int> Car = CommandOption.Number("--car", "M", 0, 3, "car model 0..3 for developer scenes");

    public static readonly CommandOption<int> Color = CommandOption.Number("--color", "C", 0, 4, "paint 0..4 for developer scenes");

    /// <summary>A scripted driver drives the player's car in the races, for headless runs and benchmarks.</summary>
    public static readonly CommandOption<bool> AutoDrive =
        CommandOption.Flag("--autodrive", "a scripted driver drives the player's car in the races");

    /// <summary>The whole command line of the game: the engine's options, the start scene and the options above.</summary>
    public static CommandLine CreateCommandLine() =>
        new CommandLine(SceneNames.Inicio)
            .Add(Level)
            .Add(Car)
            .Add(Color)
            .Add(AutoDrive);
}
