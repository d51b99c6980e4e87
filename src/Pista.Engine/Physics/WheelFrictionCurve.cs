namespace Pista.Engine.Physics;

/// <summary>
/// Tyre grip as a function of slip: from zero it rises smoothly to (<see cref="ExtremumSlip"/>,
/// <see cref="ExtremumValue"/>), falls to (<see cref="AsymptoteSlip"/>, <see cref="AsymptoteValue"/>) and stays there.
/// The value is a friction coefficient: times <see cref="Stiffness"/> and the wheel's load it gives the force in newtons.
/// </summary>
/// <remarks>Forward slip is a slip ratio (see <see cref="WheelHit.ForwardSlip"/>); sideways slip is a slip angle in
/// radians (see <see cref="WheelHit.SidewaysSlip"/>).</remarks>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public static WheelFrictionCurve DefaultForward => new()
    {
        ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f,
    };

    public static WheelFrictionCurve DefaultSideways => new()
    {
        ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f,
    };

    /// <summary>Friction coefficient at a slip magnitude (the sign is ignored), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float v;
        if (s < ExtremumSlip)
        {
            // A parabola through the origin that meets the extremum with zero slope: grip builds linearly at first.
            float t = s / ExtremumSlip;
            v = ExtremumValue * t * (2f - t);
        }
        else if (s < AsymptoteSlip)
        {
            float t = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            t = t * t * (3f - 2f * t);
            v = ExtremumValue + (AsymptoteValue - ExtremumValue) * t;
        }
        else
            v = AsymptoteValue;
        return v * Stiffness;
    }

    /// <summary>The highest value the curve reaches, stiffness included.</summary>
    public readonly float Peak => MathF.Max(ExtremumValue, AsymptoteValue) * Stiffness;
}
