using System.Numerics;
using Pista.Engine.Geometry;

namespace Pista.Content.Cars;

/// <summary>
/// One car model as data, in the car's own frame: origin on the ground midway between the axles, +z forward, +y up,
/// +x to the driver's right. Meshes other than the wheels and the steering wheel are already in place in that frame.
/// </summary>
public sealed class CarModel
{
    public required string Name { get; init; }
    public required CarBodyStyle Style { get; init; }

    /// <summary>The paintable shell: the renderer whose material is swapped for a car paint. Vertex colours white.</summary>
    public required MeshData Body { get; init; }

    /// <summary>Windscreen, side and rear windows, for a see-through glass material.</summary>
    public required MeshData Glass { get; init; }

    /// <summary>Bumpers, grille, headlamps, plates, mirrors, wheel wells and the cabin inside; vertex-coloured.</summary>
    public required MeshData Details { get; init; }

    /// <summary>The rear lamps, whose material shows off / braking / reversing.</summary>
    public required MeshData BrakeLight { get; init; }

    /// <summary>Tyre and rim centred on the axle, axle along x, rim facing -x (for wheels 0 and 2).</summary>
    public required MeshData WheelLeft { get; init; }

    /// <summary>The same with the rim facing +x (for wheels 1 and 3).</summary>
    public required MeshData WheelRight { get; init; }

    /// <summary>A steering wheel centred on its hub; it turns about its own z axis (the column).</summary>
    public required MeshData SteeringWheel { get; init; }

    /// <summary>Where the steering wheel's hub sits, and its column's tilt about x in degrees, for the object that holds it.</summary>
    public required Vector3 SteeringWheelPosition { get; init; }
    public required float SteeringWheelTilt { get; init; }

    /// <summary>Wheel centres at rest: 0 front left, 1 front right, 2 rear left, 3 rear right.</summary>
    public required Vector3[] WheelPositions { get; init; }
    public required float WheelRadius { get; init; }
    public required float WheelWidth { get; init; }

    /// <summary>Points whose convex hull is the body's collision shape (above the wheels' contact, below the roof).</summary>
    public required Vector3[] CollisionHull { get; init; }

    /// <summary>Centre and full size of a box around the body, for the collider that collects medal pickups.</summary>
    public required Vector3 PickupBoxCenter { get; init; }
    public required Vector3 PickupBoxSize { get; init; }

    public required float Length { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }
    public required float Wheelbase { get; init; }
    public required float TrackWidth { get; init; }
    public required float GroundClearance { get; init; }

    /// <summary>A centre of mass low in the body, a little behind the middle, for a planted arcade feel.</summary>
    public required Vector3 CentreOfMass { get; init; }
}
