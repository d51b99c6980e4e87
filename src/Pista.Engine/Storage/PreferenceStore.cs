using Microsoft.Extensions.Logging;

namespace Pista.Engine.Storage;

/// <summary>The preference store kept in <c>prefs.json</c> in the data directory.</summary>
/// <remarks>
/// <para>Every set that changes a value is on disk when it returns: the whole table goes to a fresh
/// temporary file in the same directory, is flushed, and is renamed over <c>prefs.json</c>, so a crash at
/// any moment leaves either the old file or the new one. Temporary files left by such a crash are
/// deleted on open. When <c>prefs.json</c> is a symbolic link to a preferences file (or to where one is still
/// to be made), the link is kept and its target is the file written.</para>
/// <para>The store holds an exclusive lock on <c>prefs.json.lock</c> in the data directory from open to
/// <see cref="Dispose"/>, and when <c>prefs.json</c> is a link, on the lock file beside its target too; a second
/// store on the same directory or on the same file, in this process or another, throws
/// <see cref="DataDirectoryInUseException"/>.</para>
/// <para>Apart from that the store never throws for file trouble. Only regular files of up to 1 MB are
/// read. A file that cannot be read at all is moved aside to <c>prefs.json.corrupt-yyyyMMddTHHmmssZ</c> in the
/// data directory (warning; a link is moved, not its target) and the store starts empty; a file with some bad
/// entries keeps its good ones, drops and logs the others, and is first copied aside under the same name. If even that fails, the store runs in memory
/// and leaves the file alone. A directory that cannot be written is logged as an error once, and the store
/// keeps its values in memory and tries again on the next change.</para>
/// </remarks>
public sealed partial class PreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.json";
    public const string LockFileName = FileName + ".lock";

    private readonly ILogger _logger;
    private readonly string _directory;
    private readonly FileStream? _lock;
    private readonly FileStream? _targetLock;
    private PreferenceTable _table = new();
    private bool _saveDisabled;
    private bool _saveFailing;

    /// <param name="directory">The data directory; created when missing.</param>
    /// <param name="logger">Receives the warnings and errors described above.</param>
    /// <param name="clock">Stamps the name of a file moved aside; the system clock when null.</param>
    /// <exception cref="DataDirectoryInUseException">Another store has this directory open.</exception>
    public PreferenceStore(string directory, ILogger logger, TimeProvider? clock = null)
    {
        _logger = logger;
        _directory = Path.GetFullPath(directory);
        FilePath = Path.Combine(_directory, FileName);
        TargetPath = FilePath;
        try
        {
            Directory.CreateDirectory(_directory);
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            ReportSaveFailure(e);
            return;
        }
        _lock = TakeLock(Path.Combine(_directory, LockFileName), null);
        TargetPath = ResolveTarget();
        if (TargetPath != FilePath)
        {
            // Another data directory may link to the same file, or be where it lives: whoever writes it holds the
            // lock beside it as well.
            try
            {
                _targetLock = TakeLock(TargetPath + ".lock", TargetPath);
            }
            catch (DataDirectoryInUseException)
            {
                _lock?.Dispose();
                throw;
            }
        }
        RemoveLeftoverTempFiles();
        Load(clock ?? TimeProvider.System);
    }

    /// <summary><c>prefs.json</c> in the data directory.</summary>
    public string FilePath { get; }

    /// <summary>The file actually read and written: <see cref="FilePath"/>, or the target of the link it is.</summary>
    public string TargetPath { get; private set; }

    /// <summary>Whether the latest save failed (logged once until a save works again); the values are then in
    /// memory only.</summary>
    public bool SaveFailed => _saveFailing;

    public int GetInt(string key) => _table.GetInt(key);

    public float GetFloat(string key) => _table.GetFloat(key);

    public void SetInt(string key, int value)
    {
        if (_table.SetInt(key, value))
            Save();
    }

    public void SetFloat(string key, float value)
    {
        if (_table.SetFloat(key, value))
            Save();
    }

    /// <summary>Releases the data directory for another run. Values set afterwards are not saved.</summary>
    public void Dispose()
    {
        _saveDisabled = true;
        _targetLock?.Dispose();
        _lock?.Dispose();
    }

    /// <param name="sharedFile">The linked file the lock guards, or null for the data directory's own lock.</param>
    private FileStream? TakeLock(string path, string? sharedFile)
    {
        try
        {
            // FileShare.None is an advisory flock on Unix and a share mode on Windows: either way the system drops
            // it when the process ends, however it ends, so a crash never leaves the directory locked.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            throw new DataDirectoryInUseException(_directory, sharedFile);
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            // A read-only or lock-less file system: saves will report their own trouble.
            _logger.LogWarning("Cannot lock the data directory with {Path} ({Reason}); another run on it would not be noticed",
                path, e.Message);
            return null;
        }
    }

    // EWOULDBLOCK on Linux (11) and macOS (35), a sharing violation on Windows.
    private static bool IsLockConflict(IOException e) =>
        e.GetType() == typeof(IOException) && e.HResult is 11 or 35 or unchecked((int)0x80070020);

    private string ResolveTarget()
    {
        try
        {
            if (new FileInfo(FilePath).LinkTarget is null)
                return FilePath;
            FileSystemInfo? final = File.ResolveLinkTarget(FilePath, returnFinalTarget: true);
            if (final is null)
                return FilePath;
            // Written through to a regular file, or to where one is still to be made; a link to a directory,
            // device or FIFO is treated as the damaged file itself.
            return BoundedFile.IsMissing(final.FullName) || BoundedFile.IsRegularFile(final.FullName) ? final.FullName : FilePath;
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            return FilePath; // a loop of links: read fails and the link is set aside
        }
    }

    private void Save()
    {
        if (_saveDisabled)
            return;
        string directory = Path.GetDirectoryName(TargetPath)!;
        string temp = $"{TargetPath}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(directory);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(_table.ToJson());
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, TargetPath, overwrite: true);
            DirectorySync.Flush(directory);
            if (_saveFailing)
            {
                _saveFailing = false;
                _logger.LogInformation("Preferences are saved to {Path} again", TargetPath);
            }
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            TryDelete(temp);
            ReportSaveFailure(e);
        }
    }

    private void ReportSaveFailure(Exception e)
    {
        if (_saveFailing)
            return;
        _saveFailing = true;
        _logger.LogError(
            "Cannot save preferences to {Path} ({Reason}); changes are kept in memory for this run only",
            TargetPath, FolderCheck.Reason(e, Path.GetDirectoryName(TargetPath)!));
    }

    private void RemoveLeftoverTempFiles()
    {
        try
        {
            foreach (string leftover in Directory.EnumerateFiles(Path.GetDirectoryName(TargetPath)!, Path.GetFileName(TargetPath) + ".*.tmp"))
                TryDelete(leftover);
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            // Leftovers are harmless; the next save will report a directory that cannot be used.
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
