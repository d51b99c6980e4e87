namespace Pista.Engine.Input;

/// <summary>A steering device read beside the keyboard and pads: <see cref="InputService"/> polls it once a frame
/// and feeds "Horizontal" with its steering and "Vertical" with throttle minus brake.</summary>
public interface IWheelFeed
{
    /// <summary>The device's name as the system gives it; empty without one. The same text while it stays connected.</summary>
    string DeviceName { get; }

    /// <summary>Reads what the device did since the last poll.</summary>
    void Poll();

    /// <summary>−1 full left .. 1 full right; 0 without a device.</summary>
    float Steering { get; }

    /// <summary>0 released .. 1 floored; 0 without a device.</summary>
    float Throttle { get; }

    float Brake { get; }
}
