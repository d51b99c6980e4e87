/*
 * Drives rumble by keeping one file descriptor and one effect id, with −1 meaning closed and not
 * yet uploaded. Opening yields an instance only when the descriptor is valid. Each rumble request
 * fills an effect buffer, uploads it by ioctl, stores the id the kernel wrote back and then writes
 * a play event. Stopping writes the same event with count 0, and disposal stops, removes the
 * effect and closes, in that order.
 */
using System.Runtime.InteropServices;

namespace Pista.Engine.Input;

/// <summary>A gamepad's rumble through its Linux event device: one rumble effect, uploaded again (same id) for each
/// change and started by writing a play event.</summary>
internal sealed unsafe partial class EvdevRumbleMotor : IRumbleMotor
{
    private const int ReadWrite = 2, NonBlocking = 0x800, CloseOnExec = 0x80000;

    private int _fd;
    private short _id = -1;

    private EvdevRumbleMotor(int fd) => _fd = fd;

    /// <summary>Opens <paramref name="path"/> for writing; null, with the system's reason, when that is not allowed.</summary>
    public static EvdevRumbleMotor? Open(string path, out string? error)
    {
        int fd = open(path, ReadWrite | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            error = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return null;
        }
        error = null;
        return new EvdevRumbleMotor(fd);
    }

    public bool Rumble(ushort strong, ushort weak, ushort lengthMs, out string? error)
    {
        error = null;
        if (_fd < 0)
        {
            error = "closed";
            return false;
        }
        // The span and the pointer cover the same stack bytes, so the id the kernel writes through
        // the pointer can be read from the span afterwards.
        byte* effect = stackalloc byte[ForceFeedback.EffectSize];
        var span = new Span<byte>(effect, ForceFeedback.EffectSize);
        ForceFeedback.WriteRumble(span, _id, strong, weak, lengthMs);
        if (ioctl(_fd, ForceFeedback.UploadEffect, effect) < 0)
        {
            error = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return false;
        }
        // The first upload sends −1 and gets, say, 0; later uploads send 0 and so change that
        // effect instead of taking another slot.
        _id = ForceFeedback.ReadId(span);
        return Play(1, out error);
    }

    public void Stop()
    {
        if (_fd >= 0 && _id >= 0)
            Play(0, out _);
    }

    public void Dispose()
    {
        if (_fd < 0)
            return;
        if (_id >= 0)
        {
            Play(0, out _);
            // Passes the id by value through the nint overload, while the descriptor is still
            // open.
            ioctl(_fd, ForceFeedback.RemoveEffect, (nint)_id);
        }
        close(_fd);
        // Makes a second Dispose do nothing and Rumble report "closed", since the system may reuse
        // the descriptor's number.
        _fd = -1;
        _id = -1;
    }

    private bool Play(int count, out string? error)
    {
        byte* ev = stackalloc byte[ForceFeedback.EventSize];
        ForceFeedback.WritePlay(new Span<byte>(ev, ForceFeedback.EventSize), _id, count);
        if (write(_fd, ev, ForceFeedback.EventSize) != ForceFeedback.EventSize)
        {
            error = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return false;
        }
        error = null;
        return true;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    private static partial int ioctl(int fd, nuint request, byte* arg);

    [LibraryImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    private static partial int ioctl(int fd, nuint request, nint arg);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint write(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}
