namespace Pista.Engine.Input;

/// <summary>An opened rumble device: the kernel's event device on Linux, or a recording fake in tests.</summary>
public interface IRumbleMotor : IDisposable
{
    /// <summary>Runs both motors (0..65535) for <paramref name="lengthMs"/>, replacing what was playing.</summary>
    /// <returns>False, with the reason, when the device refused or is gone.</returns>
    bool Rumble(ushort strong, ushort weak, ushort lengthMs, out string? error);

    void Stop();
}
