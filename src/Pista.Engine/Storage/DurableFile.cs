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

    /// <summary>Flushes a folder's entries, so a rename inside it survives a power cut; trouble is ignored.</summary>
    public static void FlushFolder(string directory) => DirectorySync.Flush(directory);
}
