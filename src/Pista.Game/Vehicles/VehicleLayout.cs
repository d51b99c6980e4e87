using System.Numerics;

namespace Pista.Game.Vehicles;

/// <summary>
/// Where a car model's parts sit, in the car's local space (x right, y up, z forward, origin on the ground under the
/// middle of the car): the body shell's box and the four wheel centres at rest, in the drive model's wheel order.
/// </summary>
public sealed class VehicleLayout
{
    /// <summary>Front left, front right, rear left, rear right: the wheel order of the drive model.</summary>
    public Vector3[] WheelCentres { get; init; } =
    [
        new(-0.78f, 0.33f, 1.30f),
        new(0.78f, 0.33f, 1.30f),
        new(-0.78f, 0.33f, -1.25f),
        new(0.78f, 0.33f, -1.25f),
    ];

    public float WheelRadius { get; init; } = 0.33f;

    /// <summary>Width of a tyre, metres (the visible wheel and the skid mark).</summary>
    public float WheelWidth { get; init; } = 0.24f;

    /// <summary>Points whose convex hull is the body's collision shape; null uses the box below.</summary>
    public Vector3[]? BodyHull { get; init; }

    /// <summary>Centre and full size of the body's collision box (and of the stand-in body's looks).</summary>
    public Vector3 BodyCentre { get; init; } = new(0f, 0.72f, 0f);
    public Vector3 BodySize { get; init; } = new(1.8f, 0.75f, 4.2f);

    /// <summary>Where the brake lights sit (centre of the pair) and how big the pair is.</summary>
    public Vector3 BrakeLightCentre { get; init; } = new(0f, 0.85f, -2.11f);
    public Vector3 BrakeLightSize { get; init; } = new(1.5f, 0.12f, 0.04f);
}
