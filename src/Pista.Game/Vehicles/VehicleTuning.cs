using System.Numerics;
using Pista.Engine.Physics;

namespace Pista.Game.Vehicles;

/// <summary>
/// Every number that makes one car model drive the way it does: the body, the wheels, the drive model's tunables,
/// the anti-roll bars, the computer car's speed caps and the engine sound. <see cref="CarBuilder"/> reads it; the
/// values of each model are data kept with the game's content.
/// </summary>
/// <remarks>The defaults are a plain, safe saloon: every model starts from them and changes what makes it itself.</remarks>
public sealed class VehicleTuning
{
    public string Name { get; init; } = "Car";

    // Body.

    /// <summary>Kilograms.</summary>
    public float Mass { get; init; } = 1300f;

    /// <summary>Linear damping, 1/s: the air's share of the top speed and of the coast-down.</summary>
    public float Drag { get; init; } = 0.02f;

    public float AngularDrag { get; init; } = 0.3f;

    /// <summary>Centre of mass in the car's local space; the car's origin is on the ground under its middle.</summary>
    public Vector3 CentreOfMassOffset { get; init; } = new(0f, 0.42f, 0f);

    /// <summary>Friction of the body shell against walls and other cars in the contact solver: low, so a car glances
    /// off a barrier instead of snagging; what a wall costs in speed is <see cref="WallScrub"/>'s.</summary>
    public float BodyFriction { get; init; } = 0.1f;

    // Wheels.

    public float WheelMass { get; init; } = 20f;
    public float SuspensionDistance { get; init; } = 0.22f;
    public float Spring { get; init; } = 38000f;
    public float Damper { get; init; } = 4200f;
    public WheelFrictionCurve ForwardFriction { get; init; } = new()
    {
        ExtremumSlip = 0.35f, ExtremumValue = 1.15f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.85f, Stiffness = 1f,
    };
    public WheelFrictionCurve SidewaysFriction { get; init; } = new()
    {
        ExtremumSlip = 0.2f, ExtremumValue = 1.1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.85f, Stiffness = 1f,
    };

    /// <summary>How far above the contact the tyre forces act; some height keeps a car from tipping in a slide.</summary>
    public float ForceAppPointDistance { get; init; } = 0.1f;

    // Drive model.

    public float MaximumSteerAngle { get; init; } = 28f;
    public float SteerHelper { get; init; } = 0.65f;
    public float TractionControl { get; init; } = 0.5f;
    public float FullTorqueOverAllWheels { get; init; } = 2200f;
    public float ReverseTorque { get; init; } = 450f;
    public float Downforce { get; init; } = 60f;

    /// <summary>Speed cap, mph.</summary>
    public float Topspeed { get; init; } = 120f;
    public float RevRangeBoundary { get; init; } = 1f;
    public float SlipLimit { get; init; } = 0.35f;
    public float BrakeTorque { get; init; } = 1500f;

    // Anti-roll bars.

    public float AntiRollFront { get; init; } = 9000f;
    public float AntiRollRear { get; init; } = 7000f;

    // Computer car caps, mph.

    public float TopspeedCurva { get; init; } = 55f;
    public float TopspeedRecta { get; init; } = 110f;

    // Engine sound.

    public float PitchMultiplier { get; init; } = 1f;
    public float LowPitchMin { get; init; } = 1f;
    public float LowPitchMax { get; init; } = 6f;
    public float HighPitchMultiplier { get; init; } = 0.25f;
    public float MaxRolloffDistance { get; init; } = 60f;
}
