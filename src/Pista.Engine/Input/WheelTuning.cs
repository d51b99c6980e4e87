namespace Pista.Engine.Input;

/// <summary>How a steering wheel's axes become steering and pedals; the app fills it from the settings.</summary>
public sealed record WheelTuning
{
    /// <summary>"Any axis of the device's choosing" for <see cref="SteerAxis"/>, <see cref="ThrottleAxis"/> and
    /// <see cref="BrakeAxis"/>.</summary>
    public const int Automatic = -1;

    /// <summary>Steering nearer the centre than this (a fraction of half the lock) reads straight ahead.</summary>
    public float DeadZone { get; init; } = 0.02f;

    /// <summary>1 steers in proportion to the wheel; more is gentler about the centre and quicker at the lock
    /// (the output is the input raised to this power), less the other way round.</summary>
    public float Linearity { get; init; } = 1f;

    public PedalMode Pedals { get; init; } = PedalMode.Separate;

    /// <summary>Pedals that read their highest when released (or a combined axis the other way round); only
    /// for axes not calibrated, whose measurement already says which way they go.</summary>
    public bool InvertPedals { get; init; }

    /// <summary>Event axis codes (ABS_*); <see cref="Automatic"/> picks by what the device reports.</summary>
    public int SteerAxis { get; init; } = Automatic;
    public int ThrottleAxis { get; init; } = Automatic;
    public int BrakeAxis { get; init; } = Automatic;

    public WheelCalibration Calibration { get; init; }
}
