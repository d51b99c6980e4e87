using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Pista.Engine.Platform;

/// <summary>A file opened for appending in the system's sense: every write lands at the end as it is then, so two
/// processes writing the same log interleave their lines instead of overwriting each other's.</summary>
/// <remarks>.NET's <see cref="FileMode.Append"/> only seeks to the end once, at open; on Linux the file is opened
/// here with <c>O_APPEND</c>. Elsewhere it falls back to <see cref="FileMode.Append"/>.</remarks>
internal static partial class AppendOnlyFile
{
    public static Stream Open(string path)
    {
        if (!OperatingSystem.IsLinux())
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        // Non-blocking so that a FIFO in the log's place fails at once instead of waiting for a reader.
        const int flags = 0x1 /* O_WRONLY */ | 0x40 /* O_CREAT */ | 0x400 /* O_APPEND */ | 0x800 /* O_NONBLOCK */ | 0x80000 /* O_CLOEXEC */;
        int fd = OpenFile(path, flags, 420 /* 0644 */);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string what = errno switch
            {
                21 /* EISDIR */ => "it is a folder",
                6 /* ENXIO */ => "it is a FIFO that nothing reads",
                _ => Marshal.GetPInvokeErrorMessage(errno),
            };
            throw new IOException($"cannot open {path} for appending: {what}");
        }
        return new AppendStream(new SafeFileHandle(fd, ownsHandle: true));
    }

    private sealed unsafe class AppendStream(SafeFileHandle handle) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            fixed (byte* p = buffer)
            {
                int done = 0;
                while (done < buffer.Length)
                {
                    nint n = WriteFile(handle, p + done, buffer.Length - done);
                    if (n < 0)
                    {
                        int errno = Marshal.GetLastPInvokeError();
                        if (errno == 4 /* EINTR */)
                            continue;
                        throw new IOException($"cannot write the log: {Marshal.GetPInvokeErrorMessage(errno)}");
                    }
                    done += (int)n;
                }
            }
        }

        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
                handle.Dispose();
            base.Dispose(disposing);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint WriteFile(SafeFileHandle fd, byte* buffer, nint count);
}
