using System.Globalization;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Storage;

namespace Pista.Game.Race;

/// <summary>The replays of the levels' best laps, one file each (<c>replay1.bin</c> … <c>replay8.bin</c>) beside the ghosts.</summary>
/// <remarks>Kept as the ghosts are: a save writes the whole file durably (<see cref="DurableFile"/>); a file that is
/// damaged or belongs to something else is moved aside as <c>replayN.bin.corrupt-yyyyMMddTHHmmssZ</c> with a warning.
/// File trouble is logged, never thrown. A records reset drops and undoes the replay with the level's ghost:
/// it moves to <c>replayN.bin.undo</c>, back again on the undo, and the next saved replay of the level removes the copy.</remarks>
public sealed class ReplayStore
{
    public const string UndoSuffix = GhostStore.UndoSuffix;

    private const int MaxFileBytes = ReplayTape.HeaderSize + ReplayTape.MaxSteps * ReplayTape.StepSize + 4;

    private readonly string _directory;
    private readonly ILogger _log;
    private readonly TimeProvider _clock;

    public ReplayStore(string directory, ILogger logger, TimeProvider? clock = null)
    {
        _directory = Path.GetFullPath(directory);
        _log = logger;
        _clock = clock ?? TimeProvider.System;
    }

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

    /// <summary>Deletes the half-written replays a run killed during a save left behind.</summary>
    public int RemoveLeftovers() => DurableFile.RemoveLeftovers(_directory, IsReplayFileName);

    private static bool IsReplayFileName(string name) =>
        name.StartsWith("replay", StringComparison.Ordinal) && name.EndsWith(".bin", StringComparison.Ordinal) &&
        name.Length > "replay.bin".Length && !name.AsSpan(6, name.Length - "replay.bin".Length).ContainsAnyExceptInRange('0', '9');

    public string PathOf(int level) => Path.Combine(_directory, "replay" + level.ToString(CultureInfo.InvariantCulture) + ".bin");

    /// <summary>The replay of the level's best lap; null when it has none or its file was damaged (then set aside).</summary>
    public ReplayTape? Load(int level)
    {
        string path = PathOf(level);
        switch (BoundedFile.Read(path, MaxFileBytes, out byte[] bytes, out string trouble))
        {
            case BoundedReadResult.Missing:
                return null;
            case BoundedReadResult.NotRegular or BoundedReadResult.TooLarge:
                return SetAside(path, trouble);
            case BoundedReadResult.Failed:
                _log.LogWarning("The replay of level {Level} could not be read ({Reason})", level, trouble);
                return null;
        }
        return ReplayTape.Decode(bytes, level, out string problem) ?? SetAside(path, problem);
    }

    /// <summary>Saves <paramref name="tape"/> as its level's best-lap replay; false (logged) when it could not be written.</summary>
    public bool Save(ReplayTape tape)
    {
        string path = PathOf(tape.Level);
        try
        {
            DurableFile.Write(path, tape.Encode());
            TryDelete(path + UndoSuffix);
            _log.LogInformation("Saved the replay of level {Level}: {Steps} steps over {Time:0.00} s", tape.Level, tape.Count, tape.Duration);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError("Could not save the replay of level {Level} to {Path} ({Reason})", tape.Level, path, FolderCheck.Reason(e, _directory));
            return false;
        }
    }

    /// <summary>A records reset of <paramref name="level"/>: its replay goes, kept aside for <see cref="Undo"/>.</summary>
    public void Drop(int level)
    {
        string path = PathOf(level);
        if (File.Exists(path))
            Move(path, path + UndoSuffix, level);
        else
            TryDelete(path + UndoSuffix); // an older reset's copy must not come back with this reset's undo
    }

    /// <summary>Undoes <see cref="Drop"/>: the replay the reset dropped comes back.</summary>
    public void Undo(int level)
    {
        string path = PathOf(level);
        if (File.Exists(path + UndoSuffix))
            Move(path + UndoSuffix, path, level);
    }

    /// <summary>The undo of a reset of <paramref name="level"/> is no longer offered: the dropped replay goes for good.</summary>
    public void Forget(int level) => TryDelete(PathOf(level) + UndoSuffix);

    private void Move(string from, string to, int level)
    {
        try
        {
            File.Move(from, to, overwrite: true);
            DurableFile.FlushFolder(_directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError("Could not move the replay of level {Level} from {From} to {To} ({Reason})", level, from, to, e.Message);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private ReplayTape? SetAside(string path, string reason)
    {
        string stamp = _clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null; n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            var entry = new DirectoryInfo(path);
            if (entry.Exists && entry.LinkTarget is null)
                entry.MoveTo(aside);
            else
                BoundedFile.MoveFileOrLink(path, aside);
            _log.LogWarning("The replay file {Path} is not a replay of this level ({Reason}); moved aside to {Aside}", path, reason, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("The replay file {Path} is not a replay of this level ({Reason}) and could not be moved aside ({Error})",
                path, reason, e.Message);
        }
        return null;
    }
}
