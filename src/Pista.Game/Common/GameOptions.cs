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

    /// <summary>Writes a level's best-lap ghost to a file to share, then ends the run.</summary>
    public static readonly CommandOption<(int Number, string Text)> ExportGhost = CommandOption.NumberAndText("--export-ghost", "LEVEL FILE", 1,
        PrefKeys.LevelCount, "write level LEVEL's best-lap ghost to FILE to share, then stop");

    /// <summary>Checks a shared ghost and copies it into the data folder's ghosts, then ends the run.</summary>
    public static readonly CommandOption<string> ImportGhost = CommandOption.Text("--import-ghost", "FILE",
        "check a shared ghost FILE and add it to the rivals of its level, then stop");

    /// <summary>The whole command line of the game: the engine's options, the start scene and the options above.</summary>
    public static CommandLine CreateCommandLine() =>
        new CommandLine(SceneNames.Inicio)
            .Add(Level)
            .Add(Car)
            .Add(Color)
            .Add(AutoDrive)
            .Add(ExportGhost)
            .Add(ImportGhost);
}
