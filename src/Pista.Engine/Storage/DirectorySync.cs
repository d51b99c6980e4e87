using System.Runtime.InteropServices;

namespace Pista.Engine.Storage;

/// <summary>Flushes a directory entry to disk, so a rename inside it survives a power cut.</summary>
/// <remarks>.NET has no API for this; on Unix it is open + fsync on the directory. Anything that goes
/// wrong is ignored: the file data itself is already flushed, only the rename might be lost.</remarks>
internal static partial class DirectorySync
{
    private static bool s_unavailable = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD());

    public static void Flush(string directory)
    {
        if (s_unavailable)
            return;
        try
        {
            int fd = Open(directory, 0 /* O_RDONLY */);
            if (fd < 0)
                return;
            _ = Fsync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
