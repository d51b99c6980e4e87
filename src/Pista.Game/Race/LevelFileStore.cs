using System.Globalization;
using Microsoft.Extensions.Logging;
using Pista.Engine.Storage;

namespace Pista.Game.Race;

/// <summary>What a level keeps of its best lap, one file per level (<c>{kind}1.bin</c> … <c>{kind}8.bin</c>) in one
/// folder: the ghost, the replay.</summary>
/// <remarks>
/// <para>A save writes the whole file durably (<see cref="DurableFile"/>). A file that is damaged or belongs to
/// something else is moved aside as <c>{kind}N.bin.corrupt-yyyyMMddTHHmmssZ</c> with a warning. File trouble is
/// logged, never thrown.</para>
/// <para>A records reset drops a level's file by moving it to <c>{kind}N.bin.undo</c>; the reset's undo moves it back.
/// The next file saved for that level removes the undo copy.</para>
/// </remarks>
public abstract class LevelFileStore
{
    public const string UndoSuffix = ".undo";

    private readonly string _kind;
    private readonly int _maxFileBytes;
    private readonly TimeProvider _clock;
    private readonly string _unreadable;
    private readonly string _setAside;
    private readonly string _notSetAside;

    /// <param name="kind">The file's name before its level, and the word for it in the log.</param>
    /// <param name="maxFileBytes">A larger file is not one of these, and is not read.</param>
    /// <param name="unreadable">Said after a file that could not be read.</param>
    /// <param name="setAside">Said after a damaged file set aside.</param>
    /// <param name="notSetAside">Said after a damaged file that could not be set aside.</param>
    protected LevelFileStore(string directory, ILogger logger, TimeProvider? clock, string kind, int maxFileBytes,
        string unreadable = "", string setAside = "", string notSetAside = "")
    {
        Directory = Path.GetFullPath(directory);
        Log = logger;
        _clock = clock ?? TimeProvider.System;
        _kind = kind;
        _maxFileBytes = maxFileBytes;
        _unreadable = unreadable;
        _setAside = setAside;
        _notSetAside = notSetAside;
    }

    /// <summary>Reads a file's bytes as what the store keeps; null, with the reason, when they are not that.</summary>
    protected delegate T? Decoder<T>(byte[] bytes, out string problem) where T : class;

    protected string Directory { get; }

    protected ILogger Log { get; }

    /// <summary>Deletes the half-written files a run killed during a save left behind; at start, while the data
    /// directory's lock keeps any other run from saving into it.</summary>
    /// <returns>How many were deleted.</returns>
    public int RemoveLeftovers() => DurableFile.RemoveLeftovers(Directory, IsOwnFileName);

    private bool IsOwnFileName(string name) =>
        name.StartsWith(_kind, StringComparison.Ordinal) && name.EndsWith(".bin", StringComparison.Ordinal) &&
        name.Length > _kind.Length + ".bin".Length &&
        !name.AsSpan(_kind.Length, name.Length - _kind.Length - ".bin".Length).ContainsAnyExceptInRange('0', '9');

    public string PathOf(int level) => Path.Combine(Directory, _kind + level.ToString(CultureInfo.InvariantCulture) + ".bin");

    /// <summary>Reads and decodes the level's file: null when it has none, could not be read, or was damaged (then set aside).</summary>
    protected T? Load<T>(int level, Decoder<T> decode) where T : class
    {
        string path = PathOf(level);
        // A good file never gets near the cap; a bigger file, a FIFO or a device is not one, and is not read.
        switch (BoundedFile.Read(path, _maxFileBytes, out byte[] bytes, out string trouble))
        {
            case BoundedReadResult.Missing:
                return null;
            case BoundedReadResult.NotRegular or BoundedReadResult.TooLarge:
                SetAside(path, trouble);
                return null;
            case BoundedReadResult.Failed:
                Log.LogWarning("The {Kind} of level {Level} could not be read ({Reason}){Consequence}", _kind, level, trouble, _unreadable);
                return null;
        }
        var item = decode(bytes, out string problem);
        if (item is null)
            SetAside(path, problem);
        return item;
    }

    /// <summary>Writes <paramref name="bytes"/> as the level's file; false (logged) when it could not be written.</summary>
    protected bool Write(int level, byte[] bytes)
    {
        string path = PathOf(level);
        try
        {
            DurableFile.Write(path, bytes);
            TryDelete(path + UndoSuffix);
            return true;
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            Log.LogError("Could not save the {Kind} of level {Level} to {Path} ({Reason})", _kind, level, path, FolderCheck.Reason(e, Directory));
            return false;
        }
    }

    /// <summary>A records reset of <paramref name="level"/>: its file goes, kept aside for <see cref="Undo"/>.</summary>
    public void Drop(int level)
    {
        string path = PathOf(level);
        if (File.Exists(path))
            Move(path, path + UndoSuffix, level);
        else
            TryDelete(path + UndoSuffix); // an older reset's copy must not come back with this reset's undo
    }

    /// <summary>Undoes <see cref="Drop"/>: the file the reset dropped comes back.</summary>
    public void Undo(int level)
    {
        string path = PathOf(level);
        if (File.Exists(path + UndoSuffix))
            Move(path + UndoSuffix, path, level);
    }

    /// <summary>The undo of a reset of <paramref name="level"/> is no longer offered: the dropped file goes for good.</summary>
    public void Forget(int level) => TryDelete(PathOf(level) + UndoSuffix);

    private void Move(string from, string to, int level)
    {
        try
        {
            File.Move(from, to, overwrite: true);
            DurableFile.FlushFolder(Directory);
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            Log.LogError("Could not move the {Kind} of level {Level} from {From} to {To} ({Reason})", _kind, level, from, to, e.Message);
        }
    }

    /// <summary>Moves a damaged file out of the way, so the next best lap can be saved in its place.</summary>
    private void SetAside(string path, string reason)
    {
        string stamp = _clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || System.IO.Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null; n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            // A folder left in the file's place would otherwise stay there, and no later best lap could be saved.
            var entry = new DirectoryInfo(path);
            if (entry.Exists && entry.LinkTarget is null)
                entry.MoveTo(aside);
            else
                BoundedFile.MoveFileOrLink(path, aside);
            Log.LogWarning("The {Kind} file {Path} is not a {Kind2} of this level ({Reason}); moved aside to {Aside}{Consequence}",
                _kind, path, _kind, reason, aside, _setAside);
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            Log.LogWarning("The {Kind} file {Path} is not a {Kind2} of this level ({Reason}) and could not be moved aside ({Error}){Consequence}",
                _kind, path, _kind, reason, e.Message, _notSetAside);
        }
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
