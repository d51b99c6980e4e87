using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Game.Vehicles;

/// <summary>
/// The arithmetic of the drive model with no physics in it: gears, revs, traction-control torque and the speed cap.
/// <see cref="DriveModel"/> runs these on its own state every step; kept apart so each rule can be checked alone.
/// </summary>
public static class DriveMath
{
    /// <summary>Metres per second to miles per hour: every car speed the game compares or shows is in mph.</summary>
    public const float MphPerMetrePerSecond = 2.2369363f;

    /// <summary>Below this speed (mph) the foot brake drives the car backwards instead of braking.</summary>
    public const float ReverseBelowMph = 5f;

    /// <summary>
    /// The fastest any car drives backwards, mph, whatever its model: reverse is for getting out of a corner, not a
    /// way round the track. The reverse torque fades out over the last <see cref="ReverseFadeMph"/> below it.
    /// </summary>
    public const float ReverseTopspeedMph = 20f;

    /// <summary>The speed band (mph) under <see cref="ReverseTopspeedMph"/> over which the reverse torque fades to none.</summary>
    public const float ReverseFadeMph = 4f;

    /// <summary>A car whose velocity is within this angle (degrees) of its nose is moving forwards.</summary>
    public const float ForwardMotionMaxAngle = 50f;

    /// <summary>A yaw change of this many degrees or more between two steer-helper passes is not followed.</summary>
    public const float SteerHelperMaxYawStep = 10f;

    /// <summary>Torque traction control takes away or gives back per wheel and step, times its strength.</summary>
    public const float TractionTorqueStep = 10f;

    /// <summary>How fast the gear factor follows its target, per second.</summary>
    public const float GearFactorRate = 5f;

    /// <summary>The largest finite float: the handbrake's torque, so it always locks the rear wheels.</summary>
    public const float LockingBrakeTorque = float.MaxValue;

    /// <summary>Eases in: 0 at 0, 1 at 1, steep at the start.</summary>
    public static float CurveFactor(float x) => 1f - (1f - x) * (1f - x);

    /// <summary>Linear interpolation that does not clamp <paramref name="t"/>.</summary>
    public static float ULerp(float from, float to, float t) => (1f - t) * from + t * to;

    public static float ToMph(float metresPerSecond) => metresPerSecond * MphPerMetrePerSecond;

    /// <summary>Where the speed ratio lies within the band of <paramref name="gear"/>, 0…1.</summary>
    public static float GearFactorTarget(float speedRatio, int gear, int gears) =>
        MathX.InverseLerp(gear / (float)gears, (gear + 1) / (float)gears, speedRatio);

    /// <summary>The gear factor after <paramref name="dt"/> seconds of following its target.</summary>
    public static float NextGearFactor(float gearFactor, float target, float dt) =>
        MathX.Lerp(gearFactor, target, dt * GearFactorRate);

    /// <summary>Engine revs 0…1: the gear's rev range, walked by the gear factor.</summary>
    /// <remarks>With a boundary of 1 every gear tops out at 1 and gear g starts at 1 − (1 − g/N)².</remarks>
    public static float Revs(int gear, int gears, float revRangeBoundary, float gearFactor)
    {
        float x = gear / (float)gears;
        float lowest = ULerp(0f, revRangeBoundary, CurveFactor(x));
        float highest = ULerp(revRangeBoundary, 1f, x);
        return ULerp(lowest, highest, gearFactor);
    }

    /// <summary>
    /// The gear after one shift check: down one below the band, up one above it, never both and never past the
    /// top gear. The band edges belong to the lower gear; there is no hysteresis.
    /// </summary>
    public static int ShiftGear(int gear, float speedRatio, int gears)
    {
        int next = gear;
        if (gear > 0 && speedRatio < gear / (float)gears)
            next--;
        if (speedRatio > (gear + 1) / (float)gears && next < gears - 1)
            next++;
        return next;
    }

    /// <summary>
    /// One traction-control adjustment for one wheel: a slipping wheel takes torque away, a gripping one gives it
    /// back up to the full torque.
    /// </summary>
    /// <remarks>
    /// There is deliberately no floor: the decrease is allowed only while the torque is not negative, so a
    /// decrease may take it below zero once, and the next adjustment raises it again.
    /// </remarks>
    public static float AdjustTorque(float currentTorque, float forwardSlip, float slipLimit, float tractionControl,
        float fullTorque)
    {
        if (forwardSlip >= slipLimit && currentTorque >= 0f)
            return currentTorque - TractionTorqueStep * tractionControl;
        float raised = currentTorque + TractionTorqueStep * tractionControl;
        return raised > fullTorque ? fullTorque : raised;
    }

    /// <summary>The share of the reverse torque a car gets moving backwards at <paramref name="backwardsMph"/>: all of
    /// it up to the fade, none from <see cref="ReverseTopspeedMph"/> on.</summary>
    public static float ReverseShare(float backwardsMph) =>
        Math.Clamp((ReverseTopspeedMph - backwardsMph) / ReverseFadeMph, 0f, 1f);

    /// <summary>The velocity held to <paramref name="topSpeedMph"/>: unchanged below it, else the cap in the same direction.</summary>
    public static Vector3 CapVelocity(Vector3 velocity, float topSpeedMph)
    {
        float speed = velocity.Length() * MphPerMetrePerSecond;
        if (speed > topSpeedMph)
            return velocity / velocity.Length() * (topSpeedMph / MphPerMetrePerSecond);
        return velocity;
    }
}
