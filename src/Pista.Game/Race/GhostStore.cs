using System.Globalization;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Storage;

namespace Pista.Game.Race;

/// <summary>The levels' best-lap ghosts, one file each (<c>ghost1.bin</c> … <c>ghost8.bin</c>) beside the saved progress.</summary>
/// <remarks>
/// <para>A save writes the whole file durably (<see cref="DurableFile"/>). A file that is damaged or belongs to
/// something else is moved aside as <c>ghostN.bin.corrupt-yyyyMMddTHHmmssZ</c> with a warning, and the level races
/// without a ghost. File trouble is logged, never thrown.</para>
/// <para>A records reset drops a level's ghost by moving it to <c>ghostN.bin.undo</c>; the reset's undo moves it back.
/// The next saved ghost of that level removes the undo copy.</para>
/// </remarks>
public sealed class GhostStore
{
    public const string UndoSuffix = ".undo";

    private const int MaxFileBytes = GhostLap.HeaderSize + GhostLap.MaxPoses * GhostLap.PoseSize + 4;

    private readonly string _directory;
    private readonly ILogger _log;
    private readonly TimeProvider _clock;

    public GhostStore(string directory, ILogger logger, TimeProvider? clock = null)
    {
        _directory = Path.GetFullPath(directory);
        _log = logger;
        _clock = clock ?? TimeProvider.System;
    }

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

    /// <summary>Deletes the half-written ghosts a run killed during a save left behind; at start, while the data
    /// directory's lock keeps any other run from saving into it.</summary>
    /// <returns>How many were deleted.</returns>
    public int RemoveLeftovers() => DurableFile.RemoveLeftovers(_directory, IsGhostFileName);

    private static bool IsGhostFileName(string name) =>
        name.StartsWith("ghost", StringComparison.Ordinal) && name.EndsWith(".bin", StringComparison.Ordinal) &&
        name.Length > "ghost.bin".Length && !name.AsSpan(5, name.Length - "ghost.bin".Length).ContainsAnyExceptInRange('0', '9');

    public string PathOf(int level) => Path.Combine(_directory, "ghost" + level.ToString(CultureInfo.InvariantCulture) + ".bin");

    /// <summary>The level's ghost; null when it has none or its file was damaged (then set aside).</summary>
    public GhostLap? Load(int level)
    {
        string path = PathOf(level);
        // A ghost never gets near the cap; a bigger file, a FIFO or a device is not one, and is not read.
        switch (BoundedFile.Read(path, MaxFileBytes, out byte[] bytes, out string trouble))
        {
            case BoundedReadResult.Missing:
                return null;
            case BoundedReadResult.NotRegular or BoundedReadResult.TooLarge:
                return SetAside(path, trouble);
            case BoundedReadResult.Failed:
                _log.LogWarning("The ghost of level {Level} could not be read ({Reason}); racing without it", level, trouble);
                return null;
        }
        var lap = GhostLap.Decode(bytes, level, out string problem);
        return lap ?? SetAside(path, problem);
    }

    /// <summary>Saves <paramref name="lap"/> as its level's ghost; false (logged) when it could not be written.</summary>
    public bool Save(GhostLap lap)
    {
        string path = PathOf(lap.Level);
        try
        {
            DurableFile.Write(path, lap.Encode());
            TryDelete(path + UndoSuffix);
            _log.LogInformation("Saved the ghost of level {Level}: {Poses} poses over {Time:0.000} s", lap.Level, lap.Poses.Length, lap.LapTime);
            return true;
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            _log.LogError("Could not save the ghost of level {Level} to {Path} ({Reason})", lap.Level, path, FolderCheck.Reason(e, _directory));
            return false;
        }
    }

    /// <summary>A records reset of <paramref name="level"/>: its ghost goes, kept aside for <see cref="Undo"/>.</summary>
    public void Drop(int level)
    {
        string path = PathOf(level);
        if (File.Exists(path))
            Move(path, path + UndoSuffix, level);
        else
            TryDelete(path + UndoSuffix); // an older reset's copy must not come back with this reset's undo
    }

    /// <summary>Undoes <see cref="Drop"/>: the ghost the reset dropped comes back.</summary>
    public void Undo(int level)
    {
        string path = PathOf(level);
        if (File.Exists(path + UndoSuffix))
            Move(path + UndoSuffix, path, level);
    }

    /// <summary>The undo of a reset of <paramref name="level"/> is no longer offered: the dropped ghost goes for good.</summary>
    public void Forget(int level) => TryDelete(PathOf(level) + UndoSuffix);

    private void Move(string from, string to, int level)
    {
        try
        {
            File.Move(from, to, overwrite: true);
            DurableFile.FlushFolder(_directory);
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            _log.LogError("Could not move the ghost of level {Level} from {From} to {To} ({Reason})", level, from, to, e.Message);
        }
    }

    private GhostLap? SetAside(string path, string reason)
    {
        string stamp = _clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null; n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            // A folder left in the ghost's place would otherwise stay there, and no later best lap could be saved.
            var entry = new DirectoryInfo(path);
            if (entry.Exists && entry.LinkTarget is null)
                entry.MoveTo(aside);
            else
                BoundedFile.MoveFileOrLink(path, aside);
            _log.LogWarning("The ghost file {Path} is not a ghost of this level ({Reason}); moved aside to {Aside}, racing without a ghost",
                path, reason, aside);
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            _log.LogWarning("The ghost file {Path} is not a ghost of this level ({Reason}) and could not be moved aside ({Error}); racing without a ghost",
                path, reason, e.Message);
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
        }
    }

    private static bool IsFileTrouble(Exception e) => e is IOException or UnauthorizedAccessException;
}
