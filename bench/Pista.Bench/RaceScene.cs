using System.Numerics;
using Pista.Content.Scenes;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Game.Common;

namespace Pista.Bench;

/// <summary>
/// The scene a race frame is measured on: the game's own race scene of a level when the catalogue has it, else the
/// nearest thing built from the same parts — the level's track, the player's car driven hard behind the chase
/// camera with its read-out, the two computer cars on their slots and a rear-view mirror camera.
/// </summary>
public static class RaceScene
{
    public const string StandIn = "bench-race";

    /// <summary>An engine with the scene catalogue, silent sound and scripted keys, ready to load level <paramref name="level"/>.</summary>
    public static (GameEngine Engine, ScriptedInputBackend Keys, string Scene) Create(int level)
    {
        var engine = new GameEngine(seed: 1);
        engine.SetService(AppOptions.Parse(["--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--car", "2"]));
        var keys = new ScriptedInputBackend();
        var input = new InputService(keys);
        input.BindClock(engine.Time);
        engine.SetService(input);
        var audio = new AudioService(new AudioOptions { Silent = true });
        audio.Attach(engine);
        SceneCatalog.RegisterAll(engine);
        string race = SceneNames.Level(level);
        if (engine.Scenes.IsRegistered(race))
            return (engine, keys, race);
        engine.Scenes.Register(StandIn, s => Build(s, engine.GetService<AppOptions>()?.Level ?? level));
        return (engine, keys, StandIn);
    }

    /// <summary>The scene to load for level <paramref name="level"/> on an engine made by <see cref="Create"/>.</summary>
    public static string SceneFor(GameEngine engine, int level)
    {
        string race = SceneNames.Level(level);
        if (engine.Scenes.IsRegistered(race))
            return race;
        engine.SetService(AppOptions.Parse(["--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--car", "2"]));
        return StandIn;
    }

    /// <summary>Holds the throttle with the wheel turned every other two seconds, as <c>bench frame</c> drives.</summary>
    public static void Drive(ScriptedInputBackend keys, int frame)
    {
        keys.Press(Key.Up);
        keys.Set(Key.Right, frame / 120 % 2 == 1);
    }

    private static void Build(Scene scene, int level)
    {
        var content = LevelContent.Take(level);
        FreeDriveScene.Build(scene, content);
        var layout = content.Layout;
        content.Cars.Build(scene, "Car1", 1, 1, layout.Car1);
        content.Cars.Build(scene, "Car2", 3, 3, layout.Car2);
        var car = scene.Find(FreeDriveScene.CarName)!;
        // A mirror as a race has one: a strip at the top of the screen looking back from the driver's seat.
        var mirror = car.CreateChild("Mirror");
        mirror.Transform.LocalPosition = new Vector3(0f, 1.4f, 0.2f);
        mirror.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var cam = mirror.AddComponent<Camera>();
        cam.Depth = 1;
        cam.FlipHorizontal = true;
        cam.FieldOfView = 35f;
        cam.FarClipPlane = 400f;
        cam.Rect = new Rect(0.35f, 0.82f, 0.3f, 0.15f);
        cam.SimpleShading = true;
    }
}
