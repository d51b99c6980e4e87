using System.Numerics;
using Pista.Content.Geometry;
using Pista.Engine.Geometry;

namespace Pista.Content.Cars;

/// <summary>
/// Builds the four low-poly car models. The body is lofted from side stations with wheel arches cut from its
/// silhouette, the cabin is a tapered box whose windows are framed by painted pillars, and the small parts are
/// boxes and cylinders. Generic shapes of each class of car, with no maker's design or badge.
/// </summary>
public static partial class CarModelBuilder
{
    /// <summary>The model names, indexed like <see cref="CarBodyStyle"/>.</summary>
    /// <remarks>The scene objects' names; the player reads <see cref="DisplayNames"/>.</remarks>
    public static readonly string[] ModelNames = ["Mustang", "Citroen", "Lamborllini", "Nissan"];

    /// <summary>The names the player reads for the models, in the same order: the game's own, so that what a free
    /// game shows carries no maker's name.</summary>
    public static readonly string[] DisplayNames = ["Rumble", "Pebble", "Vireo", "Ronin"];

    private static readonly Vector4 Trim = new(0.1f, 0.1f, 0.11f, 1f);
    private static readonly Vector4 Black = new(0.03f, 0.03f, 0.035f, 1f);
    private static readonly Vector4 Interior = new(0.14f, 0.13f, 0.13f, 1f);
    private static readonly Vector4 Chrome = new(0.72f, 0.74f, 0.78f, 1f);
    private static readonly Vector4 Lamp = new(1f, 0.97f, 0.86f, 1f);
    private static readonly Vector4 Plate = new(0.93f, 0.93f, 0.9f, 1f);
    private static readonly Vector4 Tyre = new(0.07f, 0.07f, 0.075f, 1f);

    public static CarModel Build(string name)
    {
        int i = Array.IndexOf(ModelNames, name);
        if (i < 0)
            throw new ArgumentException($"No car model named '{name}'.", nameof(name));
        return Build((CarBodyStyle)i);
    }

    public static CarModel Build(CarBodyStyle style)
    {
        var shape = CarShape.For(style);
        var body = new MeshData();
        var glass = new MeshData();
        var details = new MeshData();
        var brake = new MeshData();
        var loft = new Loft(shape);
        loft.AddLowerBody(body);
        var cabin = AddCabin(shape, loft, body, glass, details);
        AddDetails(shape, loft, body, details, brake, cabin);
        var (wheelPos, hull) = Frame(shape, loft, cabin);

        var (bmin, bmax) = body.Bounds();
        var steering = SteeringWheelPosition(shape, loft);
        MeshShapes.AddCylinder(details, steering + new Vector3(0f, -0.08f, 0.32f), steering + new Vector3(0f, 0f, 0.02f), 0.035f, 0.03f, 6, Trim);
        float rear = shape.Stations[^1].X, front = shape.Stations[0].X;
        return new CarModel
        {
            Name = ModelNames[(int)style],
            Style = style,
            Body = body,
            Glass = glass,
            Details = details,
            BrakeLight = brake,
            WheelLeft = Wheel(shape, -1f),
            WheelRight = Wheel(shape, 1f),
            SteeringWheel = SteeringWheel(),
            SteeringWheelPosition = steering,
            SteeringWheelTilt = 22f,
            WheelPositions = wheelPos,
            WheelRadius = shape.WheelRadius,
            WheelWidth = shape.WheelWidth,
            CollisionHull = hull,
            PickupBoxCenter = (bmin + bmax) * 0.5f,
            PickupBoxSize = bmax - bmin,
            Length = front - rear,
            Width = bmax.X - bmin.X,
            Height = bmax.Y,
            Wheelbase = shape.Wheelbase,
            TrackWidth = shape.TrackWidth,
            GroundClearance = shape.Sill,
            CentreOfMass = new Vector3(0f, shape.Sill + 0.2f, -0.1f),
        };
    }

    private static Vector3 SteeringWheelPosition(CarShape s, Loft loft)
    {
        float z = s.WindscreenBase - 0.5f;
        return new Vector3(-s.TrackWidth * 0.22f, loft.Top(s.WindscreenBase) + 0.04f, z);
    }

    private static (Vector3[] Wheels, Vector3[] Hull) Frame(CarShape s, Loft loft, Cabin cabin)
    {
        float hz = s.Wheelbase * 0.5f, hx = s.TrackWidth * 0.5f, y = s.WheelRadius;
        Vector3[] wheels = [new(-hx, y, hz), new(hx, y, hz), new(-hx, y, -hz), new(hx, y, -hz)];
        var hull = new List<Vector3>();
        foreach (var st in s.Stations)
        {
            float z = st.X;
            float top = loft.Top(z), hw = loft.HalfWidth(z);
            foreach (float side in new[] { -1f, 1f })
            {
                hull.Add(new Vector3(side * hw * 0.92f, s.Sill, z));
                // The shell is widest at the height of the axles, where each model's centre of mass sits: a wall or
                // another car then pushes the car aside through its centre of mass. Pushed higher up, a car held
                // against a wall at speed is rolled away from it onto its side.
                hull.Add(new Vector3(side * hw, WidestHeight(s), z));
                hull.Add(new Vector3(side * hw * 0.86f, top, z));
            }
        }
        hull.AddRange([cabin.TopFrontLeft, cabin.TopFrontRight, cabin.TopRearLeft, cabin.TopRearRight]);
        return (wheels, [.. hull]);
    }

    /// <summary>How high above the ground the collision shell of <paramref name="s"/> is widest: the axles' height.</summary>
    internal static float WidestHeight(CarShape s) => MathF.Max(s.WheelRadius, s.Sill + 0.02f);

    /// <summary>The wheel: a rounded tyre with a bright five-hole rim on the outer side.</summary>
    private static MeshData Wheel(CarShape s, float side)
    {
        var m = new MeshData();
        float r = s.WheelRadius, hw = s.WheelWidth * 0.5f;
        MeshShapes.AddCylinder(m, new Vector3(-hw, 0f, 0f), new Vector3(hw, 0f, 0f), r, r, 16, Tyre, caps: true);
        // Sidewall bulge: a slightly smaller, wider ring each side softens the tyre's edge.
        MeshShapes.AddCylinder(m, new Vector3(-hw - 0.015f, 0f, 0f), new Vector3(hw + 0.015f, 0f, 0f), r * 0.9f, r * 0.9f, 16, Tyre, caps: true);
        float outer = side * (hw + 0.017f);
        var rimIn = new Vector3(outer - side * 0.02f, 0f, 0f);
        var rimOut = new Vector3(outer + side * 0.004f, 0f, 0f);
        MeshShapes.AddCylinder(m, rimIn, rimOut, r * 0.64f, r * 0.64f, 16, Chrome, caps: true);
        var hole = new Vector4(0.2f, 0.2f, 0.22f, 1f);
        for (int k = 0; k < 5; k++)
        {
            float a = MathF.Tau * k / 5f;
            var c = new Vector3(0f, MathF.Cos(a), MathF.Sin(a)) * (r * 0.38f);
            MeshShapes.AddCylinder(m, rimOut + c - new Vector3(side * 0.002f, 0f, 0f), rimOut + c + new Vector3(side * 0.004f, 0f, 0f), r * 0.14f, r * 0.14f, 7, hole, caps: true);
        }
        MeshShapes.AddCylinder(m, rimOut, rimOut + new Vector3(side * 0.012f, 0f, 0f), r * 0.13f, r * 0.1f, 8, Chrome, caps: true);
        return m;
    }

    /// <summary>A three-spoke wheel in the xy plane, hub at the origin.</summary>
    private static MeshData SteeringWheel()
    {
        var m = new MeshData();
        const float radius = 0.18f, tube = 0.022f;
        const int segments = 14;
        for (int k = 0; k < segments; k++)
        {
            float a0 = MathF.Tau * k / segments, a1 = MathF.Tau * (k + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * radius;
            var p1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f) * radius;
            MeshShapes.AddCylinder(m, p0, p1, tube, tube, 5, Trim, caps: false);
        }
        MeshShapes.AddCylinder(m, new Vector3(0f, 0f, -0.02f), new Vector3(0f, 0f, 0.03f), 0.05f, 0.05f, 8, Trim);
        foreach (float a in new[] { 0f, MathF.PI, MathF.PI * 1.5f })
        {
            var tip = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * radius;
            MeshShapes.AddCylinder(m, Vector3.Zero, tip, 0.016f, 0.016f, 4, Trim, caps: false);
        }
        return m;
    }
}
