using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Game.Ai;

/// <summary>The arithmetic the AI drivers share: caution, wanted speed, throttle, aim angle and steering.</summary>
public static class SteeringMath
{
    /// <summary>Radians to degrees, as the drivers turn an aim angle into steering.</summary>
    public const float DegreesPerRadian = 57.29578f;

    /// <summary>0 at and beyond <paramref name="maxDistance"/> from the target, 1 at the target; 0 when the range is 0.</summary>
    public static float DistanceCaution(float distance, float maxDistance) =>
        maxDistance == 0f ? 0f : MathX.Clamp((maxDistance - distance) / maxDistance, 0f, 1f);

    /// <summary>How much the car's spin calls for caution, 0…1; 0 when <paramref name="maxAngle"/> is 0.</summary>
    public static float SpinCaution(float angularSpeed, float angularVelocityFactor, float maxAngle) =>
        maxAngle == 0f ? 0f : MathX.Clamp(angularSpeed * angularVelocityFactor / maxAngle, 0f, 1f);

    /// <summary>The top speed, lowered towards <paramref name="cautiousFactor"/> of it as caution grows.</summary>
    public static float WantedSpeed(float top, float cautiousFactor, float caution) => top + (top * cautiousFactor - top) * caution;

    /// <summary>Throttle (positive) or brake (negative) towards the wanted speed, −1…1, before the throttle noise.</summary>
    public static float Accel(float wanted, float current, float accelSensitivity, float brakeSensitivity)
    {
        float sensitivity = wanted < current ? brakeSensitivity : accelSensitivity;
        return MathX.Clamp((wanted - current) * sensitivity, -1f, 1f);
    }

    /// <summary>The throttle noise: keeps between 1 − amount and all of the throttle.</summary>
    public static float Wander(float accel, float noise, float amount) => accel * ((1f - amount) + noise * amount);

    /// <summary>The angle to a point given in the car's own axes, degrees, positive to the right.</summary>
    public static float AimAngle(Vector3 local) => MathF.Atan2(local.X, local.Z) * DegreesPerRadian;

    /// <summary>Steering −1…1 for an aim angle; a negative speed would reverse it (a speed magnitude never is).</summary>
    public static float Steer(float angle, float sensitivity, float currentSpeed) =>
        MathX.Clamp(angle * sensitivity, -1f, 1f) * (currentSpeed < 0f ? -1f : 1f);

    /// <summary>A world point in the axes of a pose (x right, y up, z forward).</summary>
    public static Vector3 ToLocal(Vector3 point, Vector3 position, Quaternion rotation) =>
        Vector3.Transform(point - position, Quaternion.Conjugate(rotation));

    /// <summary>
    /// The avoidance after touching another car: half speed if it is ahead, and the aim point moved
    /// <paramref name="lateralDistance"/> away from its side (to the left when it is dead ahead or behind).
    /// </summary>
    public static (float Slowdown, float Offset) Avoidance(Vector3 position, Quaternion rotation, Vector3 other, float lateralDistance)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float slowdown = MathX.Angle(forward, other - position) < 90f ? 0.5f : 1f;
        var o = ToLocal(other, position, rotation);
        float side = MathF.Atan2(o.X, o.Z) < 0f ? -1f : 1f;
        return (slowdown, -lateralDistance * side);
    }
}
