using Pista.Engine.Audio;
using Pista.Engine.Geometry;
using Pista.Engine.Rendering;

namespace Pista.Game.Vehicles;

/// <summary>
/// What a car looks and sounds like: its meshes, paint, brake-light materials and clips. Anything left null gets a
/// plain stand-in, so a car also builds headless or before its model exists.
/// </summary>
public sealed class CarLook
{
    /// <summary>The body, in the car's local space (origin on the ground under its middle, z forward).</summary>
    public MeshData? BodyMesh { get; init; }

    /// <summary>The paint (and any other material) the body is drawn with.</summary>
    public Material? BodyMaterial { get; init; }

    /// <summary>Further parts fixed to the body (glass, lamps, trim), each with its own material.</summary>
    public IReadOnlyList<(MeshData Mesh, Material Material)> Parts { get; init; } = [];

    /// <summary>A left-hand wheel centred on its hub, axle along x (wheels 0 and 2).</summary>
    public MeshData? WheelMesh { get; init; }

    /// <summary>The right-hand wheel (wheels 1 and 3); null uses <see cref="WheelMesh"/>.</summary>
    public MeshData? WheelMeshRight { get; init; }
    public Material? WheelMaterial { get; init; }

    /// <summary>The brake lights' mesh in the car's local space; null puts a thin bar at the layout's place.</summary>
    public MeshData? BrakeLightMesh { get; init; }

    /// <summary>Brake-light materials: [0] off, [1] braking, [2] reversing.</summary>
    public Material[]? BrakeLightMaterials { get; init; }

    public AudioClip? EngineClip { get; init; }
    public AudioClip? SkidClip { get; init; }
}
