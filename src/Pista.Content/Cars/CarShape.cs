/*
 * Supplies one fixed set of measurements per body style, from which CarModelBuilder derives the
 * meshes, wheel positions and collision hull. Its Build calls For once and passes the same record
 * to each step, so the drawn body and the hull follow the same numbers. In the car's frame y is 0
 * at the ground, z grows towards the nose and z = 0 lies midway between the axles. The properties
 * are init-only, and a style that leaves out a required one does not compile.
 */
using System.Numerics;

namespace Pista.Content.Cars;

/// <summary>
/// The numbers that make a body style: the side silhouette as stations from nose to tail, the cabin, the wheels
/// and the style's own touches. Heights and widths in metres in the car's frame.
/// </summary>
internal sealed record CarShape
{
    public required CarBodyStyle Style { get; init; }
    /// <summary>
    /// The axles sit at plus and minus half of this in z: 2.72 puts them at 1.36 and -1.36.
    /// </summary>
    public required float Wheelbase { get; init; }
    public required float TrackWidth { get; init; }
    /// <summary>
    /// Also the height of the wheel centres, which is what makes the tyres just touch y = 0.
    /// </summary>
    public required float WheelRadius { get; init; }
    public required float WheelWidth { get; init; }
    /// <summary>
    /// Height of the body's lower edge, used as the bottom of the collision hull and as the ground
    /// clearance.
    /// </summary>
    public required float Sill { get; init; }

    /// <summary>Lower body stations (z, top height, half width), nose first.</summary>
    public required Vector3[] Stations { get; init; }

    /// <summary>
    /// This and the next three are z positions that run from nose to tail, so each must be smaller
    /// than the one before: 0.85, 0.12, -0.72, -1.78 for the Mustang. The steering wheel hangs off
    /// this one, 0.5 behind it.
    /// </summary>
    public required float WindscreenBase { get; init; }
    public required float RoofFront { get; init; }
    public required float RoofRear { get; init; }
    public required float RearWindowBase { get; init; }
    /// <summary>
    /// Measured from the ground, not from the body top, so it has to exceed the station heights
    /// beneath the cabin.
    /// </summary>
    public required float RoofHeight { get; init; }
    public required float RoofHalfWidth { get; init; }

    /// <summary>Side windows split by a pillar into front and rear panes.</summary>
    public bool SplitSideWindow { get; init; }

    /// <summary>Headlamp width and height.</summary>
    public Vector2 Headlamp { get; init; } = new(0.34f, 0.12f);
    /// <summary>
    /// These switches are optional: a style that does not mention one gets false.
    /// </summary>
    public bool HoodScoop { get; init; }
    public bool RearWing { get; init; }
    public bool SideIntakes { get; init; }
    public bool RoofRails { get; init; }
    public bool DuckTail { get; init; }

    /// <summary>
    /// Builds a new record on each call. The last arm serves the Lamborllini and also any value
    /// without an arm of its own, while Style still keeps the value passed in.
    /// </summary>
    public static CarShape For(CarBodyStyle style) => style switch
    {
        CarBodyStyle.Mustang => new CarShape
        {
            Style = style,
            Wheelbase = 2.72f,
            TrackWidth = 1.6f,
            WheelRadius = 0.34f,
            WheelWidth = 0.27f,
            Sill = 0.3f,
            Stations =
            [
                new(2.41f, 0.74f, 0.86f), new(2.28f, 0.84f, 0.93f), new(1.6f, 0.9f, 0.95f), new(0.9f, 0.93f, 0.95f),
                new(-1.3f, 0.96f, 0.96f), new(-1.9f, 0.97f, 0.95f), new(-2.34f, 0.92f, 0.9f),
            ],
            WindscreenBase = 0.85f,
            RoofFront = 0.12f,
            RoofRear = -0.72f,
            RearWindowBase = -1.78f,
            RoofHeight = 1.36f,
            RoofHalfWidth = 0.66f,
            Headlamp = new Vector2(0.3f, 0.14f),
            HoodScoop = true,
            DuckTail = true,
        },
        CarBodyStyle.Citroen => new CarShape
        {
            Style = style,
            Wheelbase = 2.5f,
            TrackWidth = 1.48f,
            WheelRadius = 0.31f,
            WheelWidth = 0.22f,
            Sill = 0.3f,
            Stations =
            [
                new(2.07f, 0.7f, 0.8f), new(1.92f, 0.82f, 0.85f), new(1.2f, 0.92f, 0.87f), new(0.55f, 0.98f, 0.87f),
                new(-1.5f, 1f, 0.87f), new(-1.88f, 0.98f, 0.84f),
            ],
            WindscreenBase = 0.55f,
            RoofFront = -0.1f,
            RoofRear = -1.62f,
            RearWindowBase = -1.86f,
            RoofHeight = 1.5f,
            RoofHalfWidth = 0.7f,
            SplitSideWindow = true,
            Headlamp = new Vector2(0.34f, 0.17f),
            RoofRails = true,
        },
        CarBodyStyle.Nissan => new CarShape
        {
            Style = style,
            Wheelbase = 2.6f,
            TrackWidth = 1.56f,
            WheelRadius = 0.33f,
            WheelWidth = 0.25f,
            Sill = 0.28f,
            Stations =
            [
                new(2.28f, 0.6f, 0.8f), new(2.1f, 0.7f, 0.87f), new(1.4f, 0.78f, 0.91f), new(0.7f, 0.84f, 0.91f),
                new(-1.2f, 0.9f, 0.92f), new(-1.8f, 0.92f, 0.9f), new(-2.17f, 0.88f, 0.86f),
            ],
            WindscreenBase = 0.75f,
            RoofFront = -0.05f,
            RoofRear = -0.8f,
            RearWindowBase = -1.62f,
            RoofHeight = 1.3f,
            RoofHalfWidth = 0.64f,
            Headlamp = new Vector2(0.4f, 0.1f),
            RearWing = true,
        },
        _ => new CarShape
        {
            Style = style,
            Wheelbase = 2.65f,
            TrackWidth = 1.7f,
            WheelRadius = 0.34f,
            WheelWidth = 0.3f,
            Sill = 0.26f,
            Stations =
            [
                new(2.375f, 0.45f, 0.8f), new(2.15f, 0.56f, 0.93f), new(1.2f, 0.74f, 1f), new(0.6f, 0.8f, 1f),
                new(-0.5f, 0.9f, 1f), new(-1.4f, 0.93f, 1f), new(-2.125f, 0.88f, 0.95f),
            ],
            WindscreenBase = 1.1f,
            RoofFront = 0.2f,
            RoofRear = -0.45f,
            RearWindowBase = -1.55f,
            RoofHeight = 1.15f,
            RoofHalfWidth = 0.6f,
            Headlamp = new Vector2(0.42f, 0.06f),
            SideIntakes = true,
            DuckTail = true,
        },
    };
}
