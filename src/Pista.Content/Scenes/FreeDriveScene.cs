using System.Numerics;
using Pista.Content.Cars;
using Pista.Content.Materials;
using Pista.Content.Sounds;
using Pista.Content.Tracks;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Vehicles;

namespace Pista.Content.Scenes;

/// <summary>
/// A developer's scene for feeling and filming the handling: one car on a track, no race, driven with the keyboard
/// or a gamepad, behind the chase camera, with its speed in miles per hour and its gear on screen.
/// </summary>
/// <remarks>
/// <c>--scene freedrive --level N --car M --color C</c> picks the track (1–8), the car model (0–3) and the paint
/// (0–4); left out they are 1, 0 and 0. It builds the same with and without a window, so it also runs headless.
/// </remarks>
public static class FreeDriveScene
{
    public const string Name = "freedrive";

    /// <summary>The car's object: named as the player's car is on a race track.</summary>
    public const string CarName = TrackObjectNames.PlayerCar;

    public static void Build(Scene scene)
    {
        var options = scene.Engine.GetService<AppOptions>();
        int level = options?.Level ?? 1;
        int model = options?.Car ?? 0;
        int paint = options?.Color ?? 0;

        var track = TrackBuilder.Build(TrackCatalog.Get(level));
        Light(scene, track.Definition.Look);
        BuildTrack(scene, track);

        // The car's engine sound listens for the race camera by this name, so the camera comes first.
        var rig = scene.CreateObject("CameraRig");
        var follow = rig.AddComponent<FollowCamera>();
        var cameraObject = rig.CreateChild(SingleClipEngineSound.ListenerName);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClipPlane = 1500f;
        cameraObject.AddComponent<AudioListener>();

        var car = BuildCar(scene, model, paint, track.Car3);
        car.GameObject.AddComponent<FreeDriveHarness>();
        follow.SetTarget(car.Transform);

        BuildReadout(scene, car, $"{CarModelBuilder.ModelNames[Math.Clamp(model, 0, CarTuning.ModelCount - 1)]} · {track.Definition.Name}");
    }

    /// <summary>A drivable car of model <paramref name="model"/> in paint <paramref name="paint"/>, standing at <paramref name="at"/>.</summary>
    public static CarControllerAI BuildCar(Scene scene, int model, int paint, Placement at)
    {
        model = Math.Clamp(model, 0, CarTuning.ModelCount - 1);
        var carModel = CarModelBuilder.Build(CarModelBuilder.ModelNames[model]);
        var paints = GameMaterials.CarPaints();
        var body = ToMaterial(paints[Math.Clamp(paint, 0, paints.Length - 1)]);
        body.Specular = 0.8f;
        body.Shininess = 48f;
        var trim = ToMaterial(GameMaterials.VertexColored("car_trim"));
        var look = new CarLook
        {
            BodyMesh = carModel.Body,
            BodyMaterial = body,
            Parts = [(carModel.Details, trim), (carModel.Glass, ToMaterial(GameMaterials.CarGlass()))],
            WheelMesh = carModel.WheelLeft,
            WheelMeshRight = carModel.WheelRight,
            WheelMaterial = trim,
            BrakeLightMesh = carModel.BrakeLight,
            BrakeLightMaterials = Array.ConvertAll(GameMaterials.BrakeLights(), ToMaterial),
            EngineClip = GameSounds.Engine(),
            SkidClip = GameSounds.Skid(),
        };
        return CarBuilder.Build<CarControllerAI>(scene, CarName, CarTuning.For(model), CarTuning.Layout(carModel), look,
            at.Position, at.Rotation);
    }

    private static void Light(Scene scene, TrackLook look)
    {
        var l = RenderWorld.Of(scene).Lighting;
        l.SunDirection = look.SunDirection;
        l.SunColor = look.SunColor;
        l.SkyAmbient = look.AmbientColor;
        l.SkyColor = look.SkyTop;
        l.HorizonColor = look.SkyHorizon;
        l.FogColor = look.FogColor;
    }

    private static void BuildTrack(Scene scene, TrackLayout track)
    {
        var materials = new Dictionary<string, Material>();
        foreach (var (name, data) in GameMaterials.Track(track.Definition.Look))
            materials[name] = ToMaterial(data);
        var root = scene.CreateObject("Track");
        foreach (var piece in track.Meshes)
        {
            var go = root.CreateChild(piece.Name);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = piece.Mesh;
            renderer.Material = materials.TryGetValue(piece.Material, out var m) ? m : MeshRenderer.DefaultMaterial;
            renderer.IsStatic = true;
            renderer.CastShadows = piece.Kind is not (TrackSurfaceKind.Sky or TrackSurfaceKind.Backdrop);
            if (piece.Collides)
                go.AddComponent<MeshCollider>().SetMesh(piece.Mesh);
        }
    }

    private static void BuildReadout(Scene scene, CarControllerAI car, string title)
    {
        var canvas = UiFactory.CreateCanvas(scene, "Readout");
        var root = canvas.Transform;
        var white = Material.Rgb(255, 255, 255);
        // Anchored to the bottom-right corner, each rectangle measured from it.
        UiFactory.CreatePanel(root, "Plate", new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(230f, 124f),
            new Vector4(0f, 0f, 0f, 0.45f));
        var speed = UiFactory.CreateText(root, "Speed", "0 mph", 44f, new Vector2(1f, 0f), new Vector2(-29f, 84f),
            new Vector2(220f, 56f), TextAnchor.MiddleCenter, white);
        var gear = UiFactory.CreateText(root, "Gear", "1", 26f, new Vector2(1f, 0f), new Vector2(-29f, 36f),
            new Vector2(220f, 40f), TextAnchor.MiddleCenter, Material.Rgb(255, 210, 80));
        UiFactory.CreateText(root, "Help", title + "   arrows or WASD drive · down brakes, then reverses · R reset · Esc quit",
            18f, new Vector2(0f, 1f), new Vector2(20f, -12f), new Vector2(1200f, 28f), TextAnchor.MiddleLeft, white);
        var readout = canvas.GameObject.AddComponent<DriveReadout>();
        readout.Car = car;
        readout.Speed = speed;
        readout.Gear = gear;
    }

    /// <summary>The engine's material for a content material: emission 1 or more draws in full colour, unlit.</summary>
    private static Material ToMaterial(MaterialData data) => new(data.Name)
    {
        Color = data.Color,
        Texture = data.Texture,
        Transparent = data.Transparent,
        Unlit = data.Emission >= 1f,
        Emission = data.Emission is > 0f and < 1f ? new Vector3(data.Color.X, data.Color.Y, data.Color.Z) * data.Emission : Vector3.Zero,
    };
}
