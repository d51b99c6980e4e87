using System.Numerics;
using Pista.Content.Cars;
using Pista.Content.Materials;
using Pista.Content.Scenes;
using Pista.Content.Sounds;
using Pista.Content.Tracks;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Dev;
using Pista.Game.Vehicles;

namespace Pista.Content.Dev;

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

    /// <summary>The driven car's object.</summary>
    public const string CarName = "FreeDriveCar";

    public static void Build(Scene scene)
    {
        var options = scene.Engine.GetService<AppOptions>();
        int level = options?.Get(GameOptions.Level, 1) ?? 1;
        int model = Math.Clamp(options?.Get(GameOptions.Car, 0) ?? 0, 0, CarTuning.ModelCount - 1);
        int paint = options?.Get(GameOptions.Color, 0) ?? 0;

        var content = LevelContent.Take(level);
        var track = TrackScene.Build(scene, content);

        // The car's engine sound listens for the race camera by this name, so the camera comes first.
        var rig = scene.CreateObject("CameraRig");
        var follow = rig.AddComponent<FollowCamera>();
        var cameraObject = rig.CreateChild(SingleClipEngineSound.ListenerName);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClipPlane = 1500f;
        cameraObject.AddComponent<AudioListener>();

        var car = content.Cars.Build(scene, CarName, model, paint, track.Layout.Car3);
        car.GameObject.AddComponent<FreeDriveHarness>();
        var righting = car.GameObject.AddComponent<SelfRighting>();
        righting.Route = track.Layout.Centreline.ToRoute();
        righting.PlayerControlled = true;
        follow.SetTarget(car.Transform);

        BuildReadout(scene, car, $"{CarModelBuilder.ModelNames[model]} · {track.Layout.Definition.Name}");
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
}
