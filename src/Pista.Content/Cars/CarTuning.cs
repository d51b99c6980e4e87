using System.Numerics;
using Pista.Game.Vehicles;

namespace Pista.Content.Cars;

/// <summary>
/// How each of the four car models drives, by model index (the stored "Coches"), and where its parts sit. Each one starts from the plain
/// saloon of <see cref="VehicleTuning"/> and changes what gives it its character.
/// </summary>
/// <remarks>
/// The handling bench (<c>bench handling</c>) measures each of these on flat ground; the goals: 0–60 mph between
/// 3.5 and 8 s, a stop from 60 mph within 28–36 m on the road (a sports car's stop: about 33 m) and in well under
/// the 60 m the grass's grip alone would allow on it, no more than about 60 mph flat out on grass, 20 mph in reverse
/// (<see cref="DriveMath.ReverseTopspeedMph"/>, the same for every model), and no model spins or rolls in a
/// full-lock turn at top speed.
/// Its track cases drive each model off the road at full throttle on every circuit. The centres of mass sit at the
/// wheels' axles, which is also where the collision shell is widest: a wall the car is pressed against pushes
/// through the centre of mass and does not roll the car away from it, and sliding across a banked road and over
/// its kerbs at speed does not throw a car onto its side.
/// </remarks>
public static class CarTuning
{
    public const int ModelCount = 4;

    /// <summary>The muscle car: heavy, lots of torque, a long nose; quick in a straight line, wide in a bend.</summary>
    public static readonly VehicleTuning Mustang = new()
    {
        Name = "Mustang",
        Mass = 1650f,
        CentreOfMassOffset = new Vector3(0f, 0.35f, 0.1f),
        FullTorqueOverAllWheels = 3300f,
        TractionControl = 0.4f,
        BrakeTorque = 1900f,
        MaximumSteerAngle = 25f,
        SteerHelper = 0.3f,
        Topspeed = 128f,
        Downforce = 50f,
        AntiRollFront = 12000f,
        AntiRollRear = 6000f,
        TopspeedCurva = 58f,
        TopspeedRecta = 118f,
        PitchMultiplier = 0.85f,
    };

    /// <summary>The hatch: light and nimble, the widest steering lock, modest power and top speed.</summary>
    public static readonly VehicleTuning Citroen = new()
    {
        Name = "Citroen",
        Mass = 1050f,
        CentreOfMassOffset = new Vector3(0f, 0.32f, 0.15f),
        FullTorqueOverAllWheels = 1550f,
        TractionControl = 0.6f,
        BrakeTorque = 1200f,
        MaximumSteerAngle = 33f,
        SteerHelper = 0.45f,
        Topspeed = 105f,
        Downforce = 40f,
        AntiRollFront = 8000f,
        AntiRollRear = 8000f,
        TopspeedCurva = 56f,
        TopspeedRecta = 98f,
        PitchMultiplier = 1.15f,
    };

    /// <summary>The sports coupé: balanced, grippy and forgiving, quick everywhere.</summary>
    public static readonly VehicleTuning Nissan = new()
    {
        Name = "Nissan",
        Mass = 1450f,
        CentreOfMassOffset = new Vector3(0f, 0.33f, 0f),
        FullTorqueOverAllWheels = 2800f,
        TractionControl = 0.6f,
        BrakeTorque = 1700f,
        MaximumSteerAngle = 28f,
        SteerHelper = 0.4f,
        Topspeed = 138f,
        Downforce = 80f,
        AntiRollFront = 10000f,
        AntiRollRear = 9000f,
        TopspeedCurva = 62f,
        TopspeedRecta = 128f,
    };

    /// <summary>The supercar: the most power and the highest top speed, low and wide, with the least grip to spare.</summary>
    public static readonly VehicleTuning Lamborllini = new()
    {
        Name = "Lamborllini",
        Mass = 1450f,
        CentreOfMassOffset = new Vector3(0f, 0.34f, -0.1f),
        FullTorqueOverAllWheels = 4200f,
        TractionControl = 0.3f,
        BrakeTorque = 1800f,
        MaximumSteerAngle = 26f,
        SteerHelper = 0.25f,
        Topspeed = 165f,
        Downforce = 110f,
        SlipLimit = 0.3f,
        // Stiff bars: the fastest car is the one pressed hardest against a wall it runs into flat out.
        AntiRollFront = 22000f,
        AntiRollRear = 22000f,
        TopspeedCurva = 60f,
        TopspeedRecta = 150f,
        PitchMultiplier = 1.1f,
        LowPitchMax = 6.5f,
    };

    private static readonly VehicleTuning[] s_models = [Mustang, Citroen, Lamborllini, Nissan];

    /// <summary>The tuning of model <paramref name="model"/> (0–3, as <see cref="CarModelBuilder.ModelNames"/> orders
    /// them); any other number gets the first model's.</summary>
    public static VehicleTuning For(int model) => (uint)model < ModelCount ? s_models[model] : s_models[0];

    /// <summary>Where the parts of <paramref name="model"/> sit, for the car builder.</summary>
    public static VehicleLayout Layout(CarModel model)
    {
        var (min, max) = Bounds(model.CollisionHull);
        return new VehicleLayout
        {
            WheelCentres = (Vector3[])model.WheelPositions.Clone(),
            WheelRadius = model.WheelRadius,
            WheelWidth = model.WheelWidth,
            BodyHull = model.CollisionHull,
            BodyCentre = (min + max) * 0.5f,
            BodySize = max - min,
        };
    }

    private static (Vector3 Min, Vector3 Max) Bounds(Vector3[] points)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
