/*
 * Wraps one libc file descriptor for a wheel's event device and turns each call into a single
 * system call. Open is the only way in: it tries read-write, then read-only, and records in
 * Writable which one worked. The byte layouts and ioctl request numbers come from ForceFeedback,
 * so the methods here only pin the caller's span and translate the result. Failures come back as
 * return values, with the system's message where there is an error parameter. After Dispose the
 * descriptor is -1, and every call then fails or does nothing.
 */
using System.Runtime.InteropServices;

namespace Pista.Engine.Input;

/// <summary>A wheel's Linux event device, read without blocking and written for force feedback.</summary>
internal sealed unsafe partial class EvdevWheelNode : IWheelNode
{
    private const int ReadOnly = 0, ReadWrite = 2, NonBlocking = 0x800, CloseOnExec = 0x80000;
    private const int TryAgain = 11; // EAGAIN

    private int _fd;

    private EvdevWheelNode(int fd, bool writable)
    {
        _fd = fd;
        Writable = writable;
    }

    public bool Writable { get; }

    /// <summary>Opens <paramref name="path"/> to read and write, or to read only when writing is not allowed
    /// (<paramref name="writeError"/> says why); null, with the system's reason, when not even that is.</summary>
    public static EvdevWheelNode? Open(string path, out string? error, out string? writeError)
    {
        // Stays null only when the read-write attempt succeeds; if both attempts fail, the caller
        // gets both reasons.
        writeError = null;
        int fd = open(path, ReadWrite | NonBlocking | CloseOnExec);
        if (fd >= 0)
        {
            error = null;
            return new EvdevWheelNode(fd, true);
        }
        // Fetched before the second open, which would overwrite the stored error number.
        writeError = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        fd = open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            error = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return null;
        }
        error = null;
        return new EvdevWheelNode(fd, false);
    }

    public bool GetAbsInfo(int axis, Span<byte> info)
    {
        // The kernel fills 24 bytes through the pointer, so a shorter span would be written past
        // its end.
        if (_fd < 0 || info.Length < ForceFeedback.AbsInfoSize)
            return false;
        fixed (byte* p = info)
            return ioctl(_fd, ForceFeedback.GetAbsInfo(axis), p) >= 0;
    }

    public int Read(Span<byte> buffer)
    {
        if (_fd < 0)
            return -1;
        nint n;
        fixed (byte* p = buffer)
            n = read(_fd, p, buffer.Length);
        if (n >= 0)
            return n == 0 ? -1 : (int)n; // end of file: the device was unplugged
        // An empty queue fails with EAGAIN, which is no fault: it gives 0, while another error
        // such as ENODEV (19) gives -1.
        return Marshal.GetLastPInvokeError() == TryAgain ? 0 : -1;
    }

    public bool Upload(Span<byte> effect, out string? error)
    {
        error = null;
        if (_fd < 0)
        {
            error = "closed";
            return false;
        }
        // The kernel stores the chosen id in these same bytes, where ForceFeedback.ReadId finds
        // it.
        fixed (byte* p = effect)
        {
            if (ioctl(_fd, ForceFeedback.UploadEffect, p) >= 0)
                return true;
        }
        error = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        return false;
    }

    public bool Write(ReadOnlySpan<byte> ev, out string? error)
    {
        error = null;
        if (_fd < 0)
        {
            error = "closed";
            return false;
        }
        fixed (byte* p = ev)
        {
            if (write(_fd, p, ev.Length) == ev.Length)
                return true;
        }
        error = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        return false;
    }

    public void Remove(short id)
    {
        // The cast to nint picks the ioctl overload that passes the id by value; a negative id
        // names no uploaded effect.
        if (_fd >= 0 && id >= 0)
            ioctl(_fd, ForceFeedback.RemoveEffect, (nint)id);
    }

    public void Dispose()
    {
        if (_fd < 0)
            return;
        close(_fd);
        // Makes a second Dispose harmless and keeps later calls off a descriptor number the system
        // may have handed out again.
        _fd = -1;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    private static partial int ioctl(int fd, nuint request, byte* arg);

    [LibraryImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    private static partial int ioctl(int fd, nuint request, nint arg);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static partial nint read(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint write(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}
