using System.Numerics;
using Pista.Content.Cars;
using Pista.Content.Sounds;
using Pista.Content.Textures;
using Pista.Content.Tracks;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Menus;

namespace Pista.Content.Scenes;

/// <summary>
/// The menu "menucarrera": the chosen car in its paint on a slowly turning stand, lit like the races, and the screens
/// over it: main, levels, car and paint, records, settings, and the quit dialog.
/// </summary>
/// <remarks>The car parts are made once per run (on a worker thread when <see cref="Prepare"/> is called early) and
/// reused each time the menu is entered again.</remarks>
public static partial class MenuScene
{
    public const string Name = SceneNames.Menucarrera;

    /// <summary>Degrees a second the stand turns: slow enough to look the car over.</summary>
    public const float StandSpeed = 16f;

    private static readonly Lazy<CarKit> s_kit = new(CarKit.Create, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Starts making the cars' parts on a worker thread.</summary>
    public static void Prepare() => Task.Run(() => s_kit.Value);

    public static void Build(Scene scene)
    {
        var kit = s_kit.Value;
        TrackScene.ApplyLook(RenderWorld.Of(scene).Lighting, TrackCatalog.Get(1).Look);
        var previews = BuildShowroom(scene, kit);

        var click = scene.CreateObject("sonidopulsar");
        var clickSource = click.AddComponent<AudioSource>();
        clickSource.Clip = GameSounds.ButtonClick();
        clickSource.Group = AudioGroup.Effects;

        var canvas = UiFactory.CreateCanvas(scene, "CanvasMenucarrera");
        // The menu as laid out at 100 %: the level cards four across with a margin, and the main column from the title
        // to the privacy button. Screens that rearrange (the main column, the levels, the best times, the settings)
        // take the rest of the UI scale through their scale layers; dialogs and columns that need less take it on
        // their own.
        canvas.FollowsUiScale = true;
        canvas.LayoutSize = new Vector2(1120f, 720f);
        var ui = new Screens(scene, canvas.Transform, click, kit, previews);
        ui.Build();
    }

    /// <summary>Floor, stand and the four preview cars (hidden: the car chooser shows one).</summary>
    private static Preview[] BuildShowroom(Scene scene, CarKit kit)
    {
        var floor = scene.CreateObject("Suelo");
        floor.AddComponent(new MeshRenderer
        {
            Mesh = Primitives.Plane(900f, 900f, 4, 4),
            Material = new Material("ShowroomDark") { Color = new Vector4(0.1f, 0.12f, 0.18f, 1f), Specular = 0.05f },
            IsStatic = true,
        });
        var pool = scene.CreateObject("Luz");
        pool.Transform.Position = new Vector3(0f, 0.005f, 0f);
        pool.AddComponent(new MeshRenderer
        {
            Mesh = Primitives.Plane(44f, 44f, 1, 1),
            Material = new Material("ShowroomFloor") { Texture = MenuTextures.FloorLight(), Specular = 0.2f, Shininess = 24f },
            IsStatic = true,
        });

        var stand = scene.CreateObject("Soporte");
        stand.AddComponent(new Spin { DegreesPerSecond = StandSpeed });
        var plinth = stand.CreateChild("Plataforma");
        plinth.Transform.LocalPosition = new Vector3(0f, 0.09f, 0f);
        plinth.AddComponent(new MeshRenderer
        {
            Mesh = Primitives.Cylinder(3.1f, 0.18f, 64),
            Material = new Material("Stand") { Color = new Vector4(0.12f, 0.13f, 0.16f, 1f), Specular = 0.6f, Shininess = 64f },
        });
        var rim = stand.CreateChild("Borde");
        rim.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        rim.AddComponent(new MeshRenderer
        {
            Mesh = Primitives.Cylinder(3.22f, 0.1f, 64),
            Material = new Material("StandRim") { Color = new Vector4(1f, 0.74f, 0.13f, 1f), Specular = 0.4f },
        });

        var previews = new Preview[kit.Models.Count];
        for (int m = 0; m < previews.Length; m++)
        {
            var model = kit.Models[m];
            var car = stand.CreateChild(CarModelBuilder.ModelNames[m]);
            car.Transform.LocalPosition = new Vector3(0f, 0.18f, 0f);
            // Nose towards the camera and a little aside when the stand is at rest.
            car.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 35f * MathX.Deg2Rad);
            var body = Part(car, "C_" + CarModelBuilder.ModelNames[m], model.Body, kit.Paints[0], Matrix4x4.Identity);
            Part(car, "Details", model.Details, kit.Trim, Matrix4x4.Identity);
            Part(car, "BrakeLight", model.BrakeLight, kit.BrakeLights[0], Matrix4x4.Identity);
            var steering = Matrix4x4.CreateRotationX(model.SteeringWheelTilt * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(model.SteeringWheelPosition);
            Part(car, "SteeringWheel", model.SteeringWheel, kit.Trim, steering);
            for (int w = 0; w < 4; w++)
                Part(car, $"Wheel{w}", w % 2 == 0 ? model.WheelLeft : model.WheelRight, kit.Trim, Matrix4x4.CreateTranslation(model.WheelPositions[w]));
            Part(car, "Glass", model.Glass, kit.Glass, Matrix4x4.Identity);
            BlobShadow.Attach(car.Transform, new Vector2(model.Width * 1.3f, model.Length * 1.12f), 0.01f);
            car.SetActive(false);
            previews[m] = new Preview(car, body);
        }

        var cameraObject = scene.CreateObject("Camara");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        camera.FarClipPlane = 900f;
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent(new PreviewFraming { Target = new Vector3(0f, 0.7f, 0f), Distance = 13.5f, Elevation = 19f });
        return previews;
    }

    private static GameObject Part(GameObject car, string name, MeshData mesh, Material material, Matrix4x4 local)
    {
        var go = car.CreateChild(name);
        if (Matrix4x4.Decompose(local, out _, out var rotation, out var position))
        {
            go.Transform.LocalPosition = position;
            go.Transform.LocalRotation = rotation;
        }
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return go;
    }

    private readonly record struct Preview(GameObject Car, GameObject Body);
}
