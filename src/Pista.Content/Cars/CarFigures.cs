using System.Globalization;
using Pista.Game.Vehicles;

namespace Pista.Content.Cars;

/// <summary>
/// A model's figures as the car chooser shows them, worked out from its tuning so that a retuned car shows its new
/// figures: the top speed it is held to, the time from rest to 60 mph, and the sideways grip at 60 mph.
/// </summary>
/// <remarks>The 0–60 time takes the engine's whole torque at the wheels, or as much as the tyres' peak forward grip
/// passes on, whichever is less, against the car's mass; the grip is the tyres' peak sideways grip, in g, with the
/// downforce at 60 mph added to the car's weight. They are figures for comparing the cars, not a drive on a road:
/// the handling bench measures those.</remarks>
public readonly record struct CarFigures(float TopSpeedMph, float ZeroToSixtySeconds, float GripG)
{
    private const float Gravity = 9.81f;

    /// <summary>60 mph in metres a second.</summary>
    public const float SixtyMph = 26.8224f;

    public static CarFigures From(VehicleTuning tuning, float wheelRadius)
    {
        float mass = MathF.Max(1f, tuning.Mass);
        var forward = tuning.ForwardFriction;
        float pushed = tuning.FullTorqueOverAllWheels / MathF.Max(0.05f, wheelRadius) / mass;
        float held = Gravity * forward.ExtremumValue * forward.Stiffness;
        float accel = MathF.Max(0.01f, MathF.Min(pushed, held));
        float weight = mass * Gravity;
        var side = tuning.SidewaysFriction;
        float grip = side.ExtremumValue * side.Stiffness * (weight + tuning.Downforce * SixtyMph) / weight;
        return new CarFigures(tuning.Topspeed, SixtyMph / accel, grip);
    }

    public string TopSpeedText => TopSpeedMph.ToString("0", CultureInfo.InvariantCulture) + " mph";
    public string ZeroToSixtyText => ZeroToSixtySeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";
    public string GripText => GripG.ToString("0.00", CultureInfo.InvariantCulture) + " g";
}
