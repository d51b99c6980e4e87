namespace Pista.Engine.Input;

/// <summary>A wheel's axes as the player measured them, in the device's own raw units.</summary>
/// <remarks>A pair of equal ends (the default, all zero) means "not measured": that axis uses the range the device
/// reports. A pedal's rest and full travel say its direction too, so a pedal that reads high when released needs
/// no other setting once calibrated.</remarks>
public readonly record struct WheelCalibration(
    int SteerLeft, int SteerCentre, int SteerRight,
    int ThrottleRest, int ThrottleFull,
    int BrakeRest, int BrakeFull)
{
    public bool SteerMeasured => SteerLeft != SteerRight;
    public bool ThrottleMeasured => ThrottleRest != ThrottleFull;
    public bool BrakeMeasured => BrakeRest != BrakeFull;
}
