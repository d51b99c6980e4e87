namespace Pista.Engine.Input;

/// <summary>An opened wheel: the kernel's event device on Linux, or a fixture in tests. Each call mirrors one
/// system call on the device, with the kernel's byte layouts (<see cref="ForceFeedback"/>).</summary>
public interface IWheelNode : IDisposable
{
    /// <summary>Opened for writing too: force feedback is possible.</summary>
    bool Writable { get; }

    /// <summary>EVIOCGABS: fills <paramref name="info"/> (an <c>input_absinfo</c>); false when the axis is unknown.</summary>
    bool GetAbsInfo(int axis, Span<byte> info);

    /// <summary>Reads waiting <c>input_event</c>s into <paramref name="buffer"/> without blocking: the bytes read,
    /// 0 when none wait, −1 when the device has gone.</summary>
    int Read(Span<byte> buffer);

    /// <summary>EVIOCSFF: uploads an <c>ff_effect</c>; the kernel writes the effect's id back into it.</summary>
    bool Upload(Span<byte> effect, out string? error);

    /// <summary>Writes one <c>input_event</c> (play, stop, autocentre).</summary>
    bool Write(ReadOnlySpan<byte> ev, out string? error);

    /// <summary>EVIOCRMFF: frees an uploaded effect.</summary>
    void Remove(short id);
}
