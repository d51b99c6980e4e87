using System.Runtime.InteropServices;

namespace Pista.Engine.Storage;

/// <summary>What <see cref="BoundedFile.Read"/> found.</summary>
public enum BoundedReadResult
{
    Read,
    Missing,
    /// <summary>A directory, FIFO, socket or device: opening it could block or never end.</summary>
    NotRegular,
    TooLarge,
    /// <summary>It exists but could not be read (permissions, I/O error, a link loop).</summary>
    Failed,
}

/// <summary>Reads a whole file the player could have replaced with anything: regular files only, up to a size.</summary>
/// <remarks>
/// The file's kind is asked of the system before it is opened, because opening a FIFO for reading waits for a
/// writer that may never come. Symbolic links are followed. Where the kind cannot be asked (not Linux, or an old
/// C library), anything but a directory counts as regular and only the size cap protects the read.
/// </remarks>
public static partial class BoundedFile
{
    /// <summary>The cap used for settings and saved progress: far above any real file.</summary>
    public const int DefaultMaxBytes = 1 << 20;

    /// <summary>Renames the file or link at <paramref name="path"/>; a link of any kind moves itself, never what it
    /// points to.</summary>
    public static void MoveFileOrLink(string path, string to)
    {
        // File.Move refuses a link to a folder; Directory.Move renames the link, as File.Move does any other.
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget is not null)
            Directory.Move(path, to);
        else
            File.Move(path, to);
    }

    private static bool s_noStatx = !OperatingSystem.IsLinux();

    /// <param name="problem">Why the file was not read, for the log; empty on success or when missing.</param>
    public static BoundedReadResult Read(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        try
        {
            switch (KindOf(path, out long size))
            {
                case Kind.Missing:
                    return BoundedReadResult.Missing;
                case Kind.Other:
                    problem = "it is not a regular file";
                    return BoundedReadResult.NotRegular;
            }
            if (size > maxBytes)
            {
                problem = $"it is larger than {maxBytes} bytes";
                return BoundedReadResult.TooLarge;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            // The size can change between the look and the read: read one byte past the cap to notice.
            var buffer = new byte[Math.Min(maxBytes, Math.Max(0, size)) + 1];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes)
                    {
                        problem = $"it is larger than {maxBytes} bytes";
                        return BoundedReadResult.TooLarge;
                    }
                    Array.Resize(ref buffer, Math.Min(maxBytes + 1, buffer.Length * 2));
                }
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0)
                    break;
                total += n;
            }
            bytes = buffer.AsSpan(0, total).ToArray();
            return BoundedReadResult.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return BoundedReadResult.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return BoundedReadResult.Failed;
        }
    }

    /// <summary>Whether <paramref name="path"/> (links followed) is a regular file; false for anything else or nothing.</summary>
    public static bool IsRegularFile(string path)
    {
        try
        {
            return KindOf(path, out _) == Kind.Regular;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Whether nothing at all is at <paramref name="path"/> (links followed): not a file, directory or device.</summary>
    public static bool IsMissing(string path)
    {
        try
        {
            return KindOf(path, out _) == Kind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>What is at <paramref name="path"/> (links followed), in words for a message: "a file", "a folder",
    /// "a device", "a FIFO", "a socket"; null when nothing is, or it cannot be looked at.</summary>
    public static string? WhatIsAt(string path)
    {
        try
        {
            if (KindOf(path, out _, out int mode) == Kind.Missing)
                return null;
            return (mode & S_IFMT) switch
            {
                S_IFREG => "a file",
                S_IFDIR => "a folder",
                S_IFCHR or S_IFBLK => "a device",
                S_IFIFO => "a FIFO",
                S_IFSOCK => "a socket",
                _ => Directory.Exists(path) ? "a folder" : "a file",
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private enum Kind { Missing, Regular, Other }

    private static Kind KindOf(string path, out long size) => KindOf(path, out size, out _);

    /// <param name="mode">The type bits (<c>S_IFMT</c>), or 0 where the system was not asked.</param>
    private static Kind KindOf(string path, out long size, out int mode)
    {
        size = 0;
        mode = 0;
        if (!s_noStatx)
        {
            try
            {
                var st = new StatxBuffer();
                if (Statx(AtFdCwd, path, 0, StatxTypeAndSize, ref st) != 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno is ENOENT or ENOTDIR)
                        return Kind.Missing;
                    if (errno != ENOSYS)
                        throw new IOException($"cannot look at it: {Marshal.GetPInvokeErrorMessage(errno)}");
                    s_noStatx = true;
                }
                else
                {
                    size = (long)st.Size;
                    mode = st.Mode & S_IFMT;
                    return (st.Mode & S_IFMT) == S_IFREG ? Kind.Regular : Kind.Other;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                s_noStatx = true;
            }
        }
        var info = new FileInfo(path);
        if (Directory.Exists(path))
            return Kind.Other;
        if (!info.Exists)
            return info.Attributes == (FileAttributes)(-1) ? Kind.Missing : Kind.Other;
        size = info.Length;
        return Kind.Regular;
    }

    private const int AtFdCwd = -100;
    private const uint StatxTypeAndSize = 0x1 /* STATX_TYPE */ | 0x200 /* STATX_SIZE */;
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;
    private const int S_IFDIR = 0x4000;
    private const int S_IFCHR = 0x2000;
    private const int S_IFBLK = 0x6000;
    private const int S_IFIFO = 0x1000;
    private const int S_IFSOCK = 0xC000;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;
    private const int ENOSYS = 38;

    // struct statx has one layout on every Linux architecture, unlike struct stat.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxBuffer
    {
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(40)] public ulong Size;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, ref StatxBuffer buffer);
}
