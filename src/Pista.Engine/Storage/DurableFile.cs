namespace Pista.Engine.Storage;

/// <summary>Writes a whole file so that a crash, a power cut or <c>kill -9</c> leaves the old file or the new one,
/// never a mix: a fresh temporary file beside it, flushed to disk, renamed over it, and the folder flushed.</summary>
public static class DurableFile
{
    /// <summary>The suffix of temporary files; one left by a crash may be deleted.</summary>
    public const string TempSuffix = ".tmp";

    /// <exception cref="IOException">The folder or file could not be written (the old file is untouched).</exception>
    /// <exception cref="UnauthorizedAccessException">Likewise.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string directory = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(directory);
        string temp = $"{full}.{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
        DirectorySync.Flush(directory);
    }

    /// <summary>Deletes the temporary files that writes into <paramref name="directory"/> left when the process died
    /// half-way: those of the files whose names <paramref name="writtenHere"/> accepts, and nothing else.</summary>
    /// <remarks>Call it only while no other process can be writing there (with the data directory's lock held): a
    /// write in progress has a temporary file too. Trouble is ignored; a leftover is harmless but for its room.</remarks>
    /// <returns>How many were deleted.</returns>
    public static int RemoveLeftovers(string directory, Func<string, bool> writtenHere)
    {
        int removed = 0;
        try
        {
            foreach (string leftover in Directory.EnumerateFiles(directory, "*" + TempSuffix))
            {
                if (TargetOf(Path.GetFileName(leftover)) is { } target && writtenHere(target) && TryDelete(leftover))
                    removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return removed;
    }

    /// <summary>The name of the file a temporary file of <see cref="Write"/> was for, or null when it is not one.</summary>
    private static string? TargetOf(string tempName)
    {
        const int guidLength = 32;
        int end = tempName.Length - TempSuffix.Length;
        int dot = end - guidLength - 1;
        if (dot < 1 || tempName[dot] != '.' || !tempName.EndsWith(TempSuffix, StringComparison.Ordinal))
            return null;
        foreach (char c in tempName.AsSpan(dot + 1, guidLength))
        {
            if (!char.IsAsciiHexDigitLower(c))
                return null;
        }
        return tempName[..dot];
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Flushes a folder's entries, so a rename inside it survives a power cut; trouble is ignored.</summary>
    public static void FlushFolder(string directory) => DirectorySync.Flush(directory);
}
