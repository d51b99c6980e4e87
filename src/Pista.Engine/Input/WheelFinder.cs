namespace Pista.Engine.Input;

/// <summary>Finds a steering wheel among the event devices listed in sysfs.</summary>
/// <remarks>
/// A wheel is a joystick without a gamepad's buttons that has a steering axis and at least one pedal axis, and
/// says it is a wheel: by a dedicated wheel axis, by gas and brake axes, or by "wheel" in its name. A gamepad
/// (BTN_GAMEPAD) is left to the window library, and a flight stick (a throttle or rudder axis, no wheel in its
/// name) is not mistaken for one.
/// </remarks>
internal static class WheelFinder
{
    private const int ButtonGamepad = 0x130; // BTN_GAMEPAD, BTN_SOUTH: the first face button of every pad

    /// <summary>The first wheel by event number; null when there is none or sysfs cannot be read.</summary>
    public static WheelDeviceInfo? Find(string sysClassInput, string devInput)
    {
        string[] entries;
        try
        {
            entries = Directory.GetFileSystemEntries(sysClassInput, "event*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var numbered = new List<int>();
        foreach (string entry in entries)
        {
            if (int.TryParse(Path.GetFileName(entry).AsSpan(5), System.Globalization.NumberStyles.None, null, out int n))
                numbered.Add(n);
        }
        numbered.Sort();
        foreach (int number in numbered)
        {
            string node = "event" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string device = Path.Combine(sysClassInput, node, "device");
            if (Recognise(device, Path.Combine(devInput, node)) is { } wheel)
                return wheel;
        }
        return null;
    }

    /// <summary>The device described by the sysfs folder <paramref name="device"/>, when it is a wheel.</summary>
    public static WheelDeviceInfo? Recognise(string device, string path)
    {
        string name = ReadLine(Path.Combine(device, "name")) ?? "";
        string caps = Path.Combine(device, "capabilities");
        string? ev = ReadLine(Path.Combine(caps, "ev"));
        string? abs = ReadLine(Path.Combine(caps, "abs"));
        if (ev is null || abs is null || !ForceFeedback.HasBit(ev, ForceFeedback.EventTypeAbsolute))
            return null;
        string? key = ReadLine(Path.Combine(caps, "key"));
        if (key is not null && ForceFeedback.HasBit(key, ButtonGamepad))
            return null;
        ulong axes = 0;
        for (int a = 0; a < 64; a++)
        {
            if (ForceFeedback.HasBit(abs, a))
                axes |= 1ul << a;
        }
        var info = new WheelDeviceInfo(path, name, axes, Effects(ev, ReadLine(Path.Combine(caps, "ff"))));
        var auto = new WheelTuning();
        if (info.SteerAxis(auto) < 0 || (info.ThrottleAxis(auto) < 0 && info.BrakeAxis(auto) < 0))
            return null;
        bool named = name.Contains("wheel", StringComparison.OrdinalIgnoreCase);
        bool wheelAxes = info.Has(WheelMapping.AbsWheel) || (info.Has(WheelMapping.AbsGas) && info.Has(WheelMapping.AbsBrake));
        bool flightStick = info.Has(WheelMapping.AbsThrottle) || info.Has(WheelMapping.AbsRudder);
        return named || (wheelAxes && !flightStick) ? info : null;
    }

    private static WheelEffects Effects(string ev, string? ff)
    {
        if (ff is null || !ForceFeedback.HasBit(ev, ForceFeedback.EventTypeForceFeedback))
            return WheelEffects.None;
        var e = WheelEffects.None;
        if (ForceFeedback.HasBit(ff, ForceFeedback.EffectSpring)) e |= WheelEffects.Spring;
        if (ForceFeedback.HasBit(ff, ForceFeedback.EffectConstant)) e |= WheelEffects.Constant;
        if (ForceFeedback.HasBit(ff, ForceFeedback.EffectPeriodic) && ForceFeedback.HasBit(ff, ForceFeedback.WaveSine)) e |= WheelEffects.Periodic;
        if (ForceFeedback.HasBit(ff, ForceFeedback.EffectRumble)) e |= WheelEffects.Rumble;
        if (ForceFeedback.HasBit(ff, ForceFeedback.Autocenter)) e |= WheelEffects.Autocenter;
        return e;
    }

    private static string? ReadLine(string path)
    {
        try
        {
            // sysfs attributes are one short line.
            return File.ReadAllText(path).TrimEnd('\n', '\r', ' ', '\0');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
