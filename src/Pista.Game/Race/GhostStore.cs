using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Storage;

namespace Pista.Game.Race;

/// <summary>The levels' best-lap ghosts, one file each (<c>ghost1.bin</c> … <c>ghost8.bin</c>) beside the saved progress.</summary>
/// <remarks>Kept as <see cref="LevelFileStore"/> keeps its files; a level whose ghost is missing or damaged races
/// without one.</remarks>
public sealed class GhostStore(string directory, ILogger logger, TimeProvider? clock = null)
    : LevelFileStore(directory, logger, clock, "ghost", GhostLap.HeaderSize + GhostLap.MaxPoses * GhostLap.PoseSize + 4,
        unreadable: "; racing without it", setAside: ", racing without a ghost", notSetAside: "; racing without a ghost")
{
    /// <summary>The engine's store; made beside the saved progress on first use when none is registered, and null
    /// when the progress lives in memory only (tests), so nothing is written.</summary>
    public static GhostStore? Of(GameEngine engine)
    {
        var store = engine.GetService<GhostStore>();
        if (store is not null)
            return store;
        if (engine.GetService<IPreferenceStore>() is not PreferenceStore prefs)
            return null;
        store = new GhostStore(Path.GetDirectoryName(prefs.FilePath)!, engine.LoggerFactory.CreateLogger("Pista.Ghost"));
        engine.SetService(store);
        return store;
    }

    /// <summary>The level's ghost; null when it has none or its file was damaged (then set aside).</summary>
    public GhostLap? Load(int level) => Load(level, (byte[] bytes, out string problem) => GhostLap.Decode(bytes, level, out problem));

    /// <summary>Saves <paramref name="lap"/> as its level's ghost; false (logged) when it could not be written.</summary>
    public bool Save(GhostLap lap)
    {
        if (!Write(lap.Level, lap.Encode()))
            return false;
        Log.LogInformation("Saved the ghost of level {Level}: {Poses} poses over {Time:0.000} s", lap.Level, lap.Poses.Length, lap.LapTime);
        return true;
    }
}
