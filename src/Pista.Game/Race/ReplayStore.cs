using Microsoft.Extensions.Logging;
using Pista.Engine.Core;

namespace Pista.Game.Race;

/// <summary>The replays of the levels' best laps, one file each (<c>replay1.bin</c> … <c>replay8.bin</c>) beside the ghosts.</summary>
/// <remarks>Kept as <see cref="LevelFileStore"/> keeps its files, the ghosts' way; a records reset drops and undoes the
/// replay with the level's ghost.</remarks>
public sealed class ReplayStore(string directory, ILogger logger, TimeProvider? clock = null)
    : LevelFileStore(directory, logger, clock, "replay", ReplayTape.HeaderSize + ReplayTape.MaxSteps * ReplayTape.StepSize + 4)
{
    /// <summary>The engine's store, in the ghosts' folder; null when the ghosts have none (progress in memory only).</summary>
    public static ReplayStore? Of(GameEngine engine)
    {
        var store = engine.GetService<ReplayStore>();
        if (store is not null)
            return store;
        var ghosts = GhostStore.Of(engine);
        if (ghosts is null)
            return null;
        store = new ReplayStore(Path.GetDirectoryName(ghosts.PathOf(1))!, engine.LoggerFactory.CreateLogger("Pista.Replay"));
        engine.SetService(store);
        return store;
    }

    /// <summary>The replay of the level's best lap; null when it has none or its file was damaged (then set aside).</summary>
    public ReplayTape? Load(int level) => Load(level, (byte[] bytes, out string problem) => ReplayTape.Decode(bytes, level, out problem));

    /// <summary>Saves <paramref name="tape"/> as its level's best-lap replay; false (logged) when it could not be written.</summary>
    public bool Save(ReplayTape tape)
    {
        if (!Write(tape.Level, tape.Encode()))
            return false;
        Log.LogInformation("Saved the replay of level {Level}: {Steps} steps over {Time:0.00} s", tape.Level, tape.Count, tape.Duration);
        return true;
    }
}
