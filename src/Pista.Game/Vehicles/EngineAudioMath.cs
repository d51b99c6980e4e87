using Pista.Engine.Core;

namespace Pista.Game.Vehicles;

/// <summary>How revs and throttle become engine pitch and, for the four-channel sound, the four volumes.</summary>
public static class EngineAudioMath
{
    /// <summary>Revs below this are all low-revs sound in the four-channel mix.</summary>
    public const float HighFadeStart = 0.2f;

    /// <summary>Revs above this are all high-revs sound in the four-channel mix.</summary>
    public const float HighFadeEnd = 0.8f;

    /// <summary>The engine pitch before the per-source factors, never above <paramref name="lowPitchMax"/>.</summary>
    public static float Pitch(float revs, float lowPitchMin, float lowPitchMax) =>
        MathF.Min(lowPitchMax, DriveMath.ULerp(lowPitchMin, lowPitchMax, revs));

    /// <summary>The four volumes of the cross-fade by revs (low/high) and throttle (accelerating/decelerating).</summary>
    /// <remarks>Each fade is eased with 1 − (1 − x)² before the products, so a half fade is already three quarters loud.</remarks>
    public static void FourChannelVolumes(float revs, float accelInput, out float lowAccel, out float lowDecel,
        out float highAccel, out float highDecel)
    {
        float acc = MathF.Abs(accelInput);
        float dec = 1f - acc;
        float high = MathX.InverseLerp(HighFadeStart, HighFadeEnd, revs);
        float low = 1f - high;
        acc = DriveMath.CurveFactor(acc);
        dec = DriveMath.CurveFactor(dec);
        high = DriveMath.CurveFactor(high);
        low = DriveMath.CurveFactor(low);
        lowAccel = low * acc;
        lowDecel = low * dec;
        highAccel = high * acc;
        highDecel = high * dec;
    }
}
