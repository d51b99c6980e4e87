using System.Numerics;

namespace Pista.Content.Cars;

/// <summary>The five paints a car can wear, by colour index (the stored "Color"): bright, and distinct on grey asphalt.</summary>
public static class CarPaints
{
    public static readonly Vector3[] Colors =
    [
        new(0.98f, 0.78f, 0.06f), // sunflower yellow
        new(0.82f, 0.06f, 0.07f), // racing red
        new(0.07f, 0.3f, 0.82f), // ocean blue
        new(0.08f, 0.62f, 0.3f), // emerald green
        new(0.93f, 0.94f, 0.95f), // pearl white
    ];

    public static readonly string[] Names = ["Yellow", "Red", "Blue", "Green", "White"];
}
