namespace Pista.Engine.Input;

/// <summary>An event device recognised as a steering wheel.</summary>
/// <param name="Path">The device file to open.</param>
/// <param name="Name">The name the system gives it.</param>
/// <param name="Axes">Bit n set: the device reports absolute axis n (ABS_*; the wheels' axes all lie below 64).</param>
/// <param name="Effects">The force-feedback effects it offers.</param>
public readonly record struct WheelDeviceInfo(string Path, string Name, ulong Axes, WheelEffects Effects)
{
    public bool Has(int axis) => axis is >= 0 and < 64 && (Axes >> axis & 1) == 1;

    /// <summary>The steering axis: the one chosen, else a dedicated wheel axis, else X.</summary>
    public int SteerAxis(WheelTuning t) => Pick(t.SteerAxis, WheelMapping.AbsWheel, WheelMapping.AbsX, -1);

    /// <summary>The throttle's axis; in <see cref="PedalMode.Combined"/> the one axis of both pedals.</summary>
    public int ThrottleAxis(WheelTuning t) => t.Pedals == PedalMode.Combined
        ? Pick(t.ThrottleAxis, WheelMapping.AbsY, -1, -1)
        : Pick(t.ThrottleAxis, WheelMapping.AbsGas, WheelMapping.AbsZ, WheelMapping.AbsY);

    /// <summary>The brake's axis; none in <see cref="PedalMode.Combined"/>.</summary>
    public int BrakeAxis(WheelTuning t) => t.Pedals == PedalMode.Combined ? -1
        : Pick(t.BrakeAxis, WheelMapping.AbsBrake, WheelMapping.AbsRz, -1);

    private int Pick(int chosen, int first, int second, int third)
    {
        if (chosen != WheelTuning.Automatic)
            return Has(chosen) ? chosen : -1;
        return Has(first) ? first : Has(second) ? second : Has(third) ? third : -1;
    }
}
