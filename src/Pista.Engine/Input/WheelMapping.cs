namespace Pista.Engine.Input;

/// <summary>
/// Raw wheel axes to steering (−1 full left .. 1 full right) and pedals (0 released .. 1 floored).
/// </summary>
/// <remarks>The whole lock is the whole range: a wheel turned to its stop reads ±1, whatever its degrees of
/// rotation, each side measured from the centre on its own so a centre off the middle still reaches both ends.</remarks>
public static class WheelMapping
{
    public const int AbsX = 0x00, AbsY = 0x01, AbsZ = 0x02, AbsRz = 0x05, AbsThrottle = 0x06, AbsRudder = 0x07,
        AbsWheel = 0x08, AbsGas = 0x09, AbsBrake = 0x0a;

    /// <summary>Pedal travel at rest that still reads released: worn pedals do not come back quite to their stop.</summary>
    public const float PedalDeadZone = 0.03f;

    public static float Steer(int raw, AxisRange range, WheelTuning tuning)
    {
        var c = tuning.Calibration;
        float left, centre, right;
        if (c.SteerMeasured)
            (left, centre, right) = (c.SteerLeft, c.SteerCentre, c.SteerRight);
        else
            (left, centre, right) = (range.Minimum, (range.Minimum + (float)range.Maximum) * 0.5f, range.Maximum);
        // A calibration taken turning right first, or a centre outside the ends, is still a wheel: the ends order it.
        bool mirrored = right < left;
        if (mirrored)
            (left, right) = (right, left);
        if (!(centre > left && centre < right))
            centre = (left + right) * 0.5f;
        float x = raw >= centre ? (raw - centre) / (right - centre) : (raw - centre) / (centre - left);
        if (!float.IsFinite(x))
            return 0f;
        x = Math.Clamp(x, -1f, 1f);
        if (mirrored)
            x = -x;
        float dz = Math.Clamp(tuning.DeadZone, 0f, 0.9f);
        float m = MathF.Abs(x);
        if (m <= dz)
            return 0f;
        m = (m - dz) / (1f - dz);
        float power = float.IsFinite(tuning.Linearity) ? Math.Clamp(tuning.Linearity, 0.2f, 5f) : 1f;
        return MathF.CopySign(MathF.Pow(m, power), x);
    }

    /// <summary>One pedal on an axis of its own: from <paramref name="rest"/> to <paramref name="full"/> when they
    /// differ, otherwise the device's range, upside down when <paramref name="invert"/>.</summary>
    public static float Pedal(int raw, AxisRange range, int rest, int full, bool invert)
    {
        float from = rest, to = full;
        if (rest == full)
            (from, to) = invert ? (range.Maximum, range.Minimum) : (range.Minimum, (float)range.Maximum);
        float p = (raw - from) / (to - from);
        if (!float.IsFinite(p))
            return 0f;
        p = Math.Clamp(p, 0f, 1f);
        return p <= PedalDeadZone ? 0f : (p - PedalDeadZone) / (1f - PedalDeadZone);
    }

    /// <summary>Both pedals on one axis, resting in the middle (or at the measured throttle rest); the throttle
    /// moves it towards the minimum (the measured throttle end), the brake towards the maximum (the brake end).</summary>
    public static (float Throttle, float Brake) Combined(int raw, AxisRange range, WheelTuning tuning)
    {
        var c = tuning.Calibration;
        int rest, throttle, brake;
        if (c.ThrottleMeasured && c.BrakeFull != c.ThrottleRest)
            (rest, throttle, brake) = (c.ThrottleRest, c.ThrottleFull, c.BrakeFull);
        else
        {
            rest = (int)(((long)range.Minimum + range.Maximum) / 2);
            (throttle, brake) = tuning.InvertPedals ? (range.Maximum, range.Minimum) : (range.Minimum, range.Maximum);
        }
        return (Pedal(raw, range, rest, throttle, false), Pedal(raw, range, rest, brake, false));
    }
}
