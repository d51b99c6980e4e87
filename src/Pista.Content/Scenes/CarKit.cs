using Pista.Content.Cars;
using Pista.Content.Materials;
using Pista.Content.Sounds;
using Pista.Content.Tracks;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Game.Vehicles;

namespace Pista.Content.Scenes;

/// <summary>
/// The parts every car of a scene shares — the four models, the paints and trims, the engine and skid loops —
/// made once (on any thread), and assembled into drivable cars by <see cref="CarBuilder"/>.
/// </summary>
public sealed class CarKit
{
    private CarKit()
    {
        var models = new CarModel[CarModelBuilder.ModelNames.Length];
        for (int i = 0; i < models.Length; i++)
            models[i] = CarModelBuilder.Build((CarBodyStyle)i);
        Models = models;
        Paints = SceneMaterials.CarPaints();
        Trim = SceneMaterials.From(GameMaterials.VertexColored("car_trim"));
        Glass = SceneMaterials.From(GameMaterials.CarGlass());
        BrakeLights = SceneMaterials.From(GameMaterials.BrakeLights());
        EngineClip = GameSounds.Engine();
        SkidClip = GameSounds.Skid();
    }

    /// <summary>The models by the stored car choice ("Coches"): 0 Mustang, 1 Citroen, 2 Lamborllini, 3 Nissan.</summary>
    public IReadOnlyList<CarModel> Models { get; }

    /// <summary>The five glossy paints (`coche`), index = colour.</summary>
    public Material[] Paints { get; }

    /// <summary>For the vertex-coloured parts: details, wheels, steering wheel.</summary>
    public Material Trim { get; }
    public Material Glass { get; }

    /// <summary>Off, braking, reversing (`freno`).</summary>
    public Material[] BrakeLights { get; }
    public AudioClip EngineClip { get; }
    public AudioClip SkidClip { get; }

    public static CarKit Create() => new();

    /// <summary>A computer-driven car (`CarControllerAI`) of <paramref name="model"/> in <paramref name="paint"/>, standing at <paramref name="at"/>.</summary>
    public CarControllerAI Build(Scene scene, string name, int model, int paint, Placement at)
    {
        model = Math.Clamp(model, 0, Models.Count - 1);
        var carModel = Models[model];
        var look = new CarLook
        {
            BodyMesh = carModel.Body,
            BodyMaterial = Paints[Math.Clamp(paint, 0, Paints.Length - 1)],
            Parts = [(carModel.Details, Trim), (carModel.Glass, Glass)],
            WheelMesh = carModel.WheelLeft,
            WheelMeshRight = carModel.WheelRight,
            WheelMaterial = Trim,
            BrakeLightMesh = carModel.BrakeLight,
            BrakeLightMaterials = BrakeLights,
            EngineClip = EngineClip,
            SkidClip = SkidClip,
        };
        return CarBuilder.Build<CarControllerAI>(scene, name, CarTuning.For(model), CarTuning.Layout(carModel), look,
            at.Position, at.Rotation);
    }
}
