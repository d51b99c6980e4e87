using System.Runtime.InteropServices;

namespace Pista.Testing;

/// <summary>
/// A character device for tests that check a device is refused. Aimed at the system's own /dev/null, code with a
/// fault in its checks (as mutation testing makes it) can delete and replace that device with a regular file: run as
/// root, nothing stops it, and every process on the machine loses its null device. Root therefore gets a null
/// device of its own (the same major and minor numbers) inside the test's folder.
/// </summary>
/// <remarks>
/// Without root no device can be made. <see cref="ForReading"/> gives them the system's, which is safe to look at;
/// <see cref="ForWriting"/> gives them the system's only where they may not change the /dev folder (so cannot
/// replace what is in it), and otherwise none: the test then leaves out the check that would write at it.
/// </remarks>
public static partial class NullDevice
{
    private const uint CharacterDevice = 0x2000;
    private const uint ReadWriteForAll = 0x1b6;
    private const int WriteAccess = 2;
    private const ulong NullMajor = 1, NullMinor = 3;

    /// <summary>A device to stat, open or read but never to write, delete or rename at.</summary>
    public static string ForReading(TempDir dir, string name = "null") => Own(dir, name) ?? "/dev/null";

    /// <summary>A device the code under test may try to write over; null where no device is safe to aim at, and the
    /// write is then left out.</summary>
    public static string? ForWriting(TempDir dir, string name = "null") =>
        Own(dir, name) ?? (OperatingSystem.IsLinux() && Access("/dev", WriteAccess) != 0 ? "/dev/null" : null);

    private static string? Own(TempDir dir, string name)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        string path = dir.File(name);
        try
        {
            return Environment.IsPrivilegedProcess && Mknod(path, CharacterDevice | ReadWriteForAll, (NullMajor << 8) | NullMinor) == 0 ? path : null;
        }
        catch (EntryPointNotFoundException)
        {
            // A C library that keeps mknod behind a versioned name: no device, as for a user who is not root.
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "access", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Access(string path, int mode);

    [LibraryImport("libc", EntryPoint = "mknod", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Mknod(string path, uint mode, ulong device);
}
