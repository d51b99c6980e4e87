using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Pista.Engine.Storage;

public sealed partial class PreferenceStore
{
    private const int MaxDroppedShown = 5;

    private void Load(TimeProvider clock)
    {
        string reason;
        switch (BoundedFile.Read(TargetPath, BoundedFile.DefaultMaxBytes, out byte[] bytes, out string problem))
        {
            case BoundedReadResult.Missing:
                return; // first run
            case BoundedReadResult.Read:
                var dropped = new List<string>();
                try
                {
                    _table = PreferenceTable.Parse(bytes, dropped);
                    if (dropped.Count > 0)
                        CopyAside(dropped, clock);
                    return;
                }
                catch (Exception e) when (e is JsonException or FormatException)
                {
                    _table = new PreferenceTable();
                    reason = e.Message;
                }
                break;
            default:
                reason = problem;
                break;
        }
        MoveAside(reason, clock);
    }

    private void MoveAside(string reason, TimeProvider clock)
    {
        // Only the entry in the data directory is moved, never what a link points to: that may be any file of the
        // player's (or of the system, run as root) that is simply not a preferences file.
        string aside = AsideName(clock);
        try
        {
            BoundedFile.MoveFileOrLink(FilePath, aside);
            TargetPath = FilePath;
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

    private void CopyAside(List<string> dropped, TimeProvider clock)
    {
        string what = string.Join("; ", dropped.Take(MaxDroppedShown)) +
            (dropped.Count > MaxDroppedShown ? $"; and {dropped.Count - MaxDroppedShown} more" : "");
        string aside = AsideName(clock);
        try
        {
            // Copied, not moved: the good entries stay in place until the next save rewrites the file.
            File.Copy(TargetPath, aside);
            _logger.LogWarning(
                "Saved preferences {Path}: {Count} bad entries left out ({Entries}); the others are kept, and the file as it was is copied to {Aside}",
                TargetPath, dropped.Count, what, aside);
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            _saveDisabled = true;
            _logger.LogError(
                "Saved preferences {Path}: {Count} bad entries left out ({Entries}), and the file could not be copied aside ({CopyError}); this run keeps preferences in memory only and leaves the file alone",
                TargetPath, dropped.Count, what, e.Message);
        }
    }

    /// <summary>A name in the data directory that nothing has yet.</summary>
    private string AsideName(TimeProvider clock)
    {
        string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null; n++)
            aside = $"{FilePath}.corrupt-{stamp}-{n}";
        return aside;
    }
}
