using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Pista.Engine.Storage;

/// <summary>The preference store kept in <c>prefs.json</c> in the data directory.</summary>
/// <remarks>
/// <para>Every set that changes a value is on disk when it returns: the whole table goes to a fresh
/// temporary file in the same directory, is flushed, and is renamed over <c>prefs.json</c>, so a crash at
/// any moment leaves either the old file or the new one. Temporary files left by such a crash are
/// deleted on open.</para>
/// <para>The store never throws for file trouble. A file that cannot be read or parsed is moved aside to
/// <c>prefs.json.corrupt-yyyyMMddTHHmmssZ</c> (warning) and the store starts empty; if even that fails,
/// the store runs in memory and leaves the file alone. A directory that cannot be written is logged as an
/// error once, and the store keeps its values in memory and tries again on the next change.</para>
/// </remarks>
public sealed class PreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly ILogger _logger;
    private readonly string _directory;
    private PreferenceTable _table = new();
    private bool _saveDisabled;
    private bool _saveFailing;

    /// <param name="directory">The data directory; created when missing.</param>
    /// <param name="logger">Receives the warnings and errors described above.</param>
    /// <param name="clock">Stamps the name of a file moved aside; the system clock when null.</param>
    public PreferenceStore(string directory, ILogger logger, TimeProvider? clock = null)
    {
        _logger = logger;
        _directory = Path.GetFullPath(directory);
        FilePath = Path.Combine(_directory, FileName);
        try
        {
            Directory.CreateDirectory(_directory);
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            ReportSaveFailure(e);
            return;
        }
        RemoveLeftoverTempFiles();
        Load(clock ?? TimeProvider.System);
    }

    public string FilePath { get; }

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

    private void Load(TimeProvider clock)
    {
        string reason;
        try
        {
            _table = PreferenceTable.Parse(File.ReadAllBytes(FilePath));
            return;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // first run
        }
        catch (Exception e) when (e is JsonException or FormatException || IsFileTrouble(e))
        {
            reason = e.Message;
        }
        SetAside(reason, clock);
    }

    private void SetAside(string reason, TimeProvider clock)
    {
        string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(FilePath, aside);
            _logger.LogWarning(
                "Saved preferences {Path} could not be read ({Reason}); moved aside to {Aside}, starting with empty preferences",
                FilePath, reason, aside);
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            // Saving now would overwrite the only copy of the player's progress.
            _saveDisabled = true;
            _logger.LogError(
                "Saved preferences {Path} could not be read ({Reason}) nor moved aside ({MoveError}); this run keeps preferences in memory only and leaves the file alone",
                FilePath, reason, e.Message);
        }
    }

    private void Save()
    {
        if (_saveDisabled)
            return;
        string temp = $"{FilePath}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(_directory);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(_table.ToJson());
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            DirectorySync.Flush(_directory);
            if (_saveFailing)
            {
                _saveFailing = false;
                _logger.LogInformation("Preferences are saved to {Path} again", FilePath);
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
            FilePath, e.Message);
    }

    private void RemoveLeftoverTempFiles()
    {
        try
        {
            foreach (string leftover in Directory.EnumerateFiles(_directory, FileName + ".*.tmp"))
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
