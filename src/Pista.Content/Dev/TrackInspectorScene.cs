using System.Collections;
using System.Numerics;
using Pista.Content.Cars;
using Pista.Content.Scenes;
using Pista.Content.Tracks;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Vehicles;

namespace Pista.Content.Dev;

/// <summary>
/// A developer's view of one level's circuit: the track as a race builds it, its three cars on the grid, and the
/// race objects (routes, triggers, zones, pickups, patrol) drawn over it, seen through a free orbit camera.
/// </summary>
/// <remarks>
/// <c>--scene track-N</c> opens level N (1–8) at the grid camera, <c>--scene track-N-top</c> looking down on the
/// whole circuit. Keys: Tab or F1 shows or hides the overlay, T switches between the grid and the view from above,
/// 1/2/3 circle computer car 1, computer car 2 or the player's car, M the next medal pickup, B the next board,
/// arrows/WASD orbit, PageUp/PageDown or Q/E zoom, a mouse drag orbits, Escape quits. <c>--car</c> and <c>--color</c> choose the player's car.
/// </remarks>
public static class TrackInspectorScene
{
    public const string NamePrefix = "track-";
    public const string TopSuffix = "-top";

    /// <summary>The computer cars' object names in a race (`CarAi1`, `CarAi2`) and the player's (`CarAmarillo`).</summary>
    public static readonly string[] CarNames = ["CarAi1", "CarAi2", "CarAmarillo"];

    public static string SceneName(int level, bool fromAbove = false) => $"{NamePrefix}{level}{(fromAbove ? TopSuffix : "")}";

    public static IEnumerator Build(Scene scene, int level, bool fromAbove)
    {
        var content = LevelContent.Take(level);
        var layout = content.Layout;
        yield return null;
        TrackSceneObjects? track = null;
        var steps = TrackScene.BuildSteps(scene, content);
        while (steps.MoveNext())
        {
            if (steps.Current is { } done)
                track = done;
            else
                yield return null;
        }

        var options = scene.Engine.GetService<AppOptions>();
        // Computer cars in two fixed looks that differ from each other and from the player's default.
        BuildCar(scene, content.Cars, 0, (int)CarBodyStyle.Lamborllini, 1, track!.Car1);
        BuildCar(scene, content.Cars, 1, (int)CarBodyStyle.Citroen, 2, track.Car2);
        BuildCar(scene, content.Cars, 2, options?.Get(GameOptions.Car, (int)CarBodyStyle.Mustang) ?? (int)CarBodyStyle.Mustang,
            options?.Get(GameOptions.Color, 0) ?? 0, track.Car3);
        DressBoards(track, scene.Engine.Random);
        yield return null;

        var debug = DebugDraw.Of(scene);
        TrackOverlay.Draw(debug, track);

        var cameraObject = scene.CreateObject(SingleClipEngineSound.ListenerName);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 6000f;
        cameraObject.AddComponent<AudioListener>();
        var orbit = cameraObject.AddComponent<OrbitCamera>();

        var canvas = UiFactory.CreateCanvas(scene, "Inspector");
        var def = layout.Definition;
        string help = $"Level {def.Level} · {def.Name} · {layout.Length:0} m   Tab overlay · T grid/above · 1 2 3 cars · " +
                      "M pickups · B boards · arrows/WASD orbit · PgUp/PgDn zoom · Esc quit";
        UiFactory.CreatePanel(canvas.Transform, "HelpPlate", new Vector2(0f, 1f), Vector2.Zero, new Vector2(1280f, 40f),
            new Vector4(0f, 0f, 0f, 0.4f));
        var text = UiFactory.CreateText(canvas.Transform, "Help", help, 18f, new Vector2(0f, 1f), new Vector2(16f, -6f),
            new Vector2(1250f, 28f), TextAnchor.MiddleLeft, new Vector4(1f, 1f, 1f, 1f));
        text.Bold = true;

        cameraObject.AddComponent<QuitOnBack>();
        var inspector = cameraObject.AddComponent<TrackInspector>();
        inspector.Setup(track, orbit, debug, fromAbove);
    }

    private static void BuildCar(Scene scene, CarKit kit, int slot, int model, int paint, GameObject at) =>
        kit.Build(scene, CarNames[slot], model, paint, new Placement(at.Transform.Position, at.Transform.Rotation));

    /// <summary>The boards get prints the way a race draws them, so the inspector shows them dressed.</summary>
    private static void DressBoards(TrackSceneObjects track, GameRandom random)
    {
        int r = random.Range(0, track.Panca1.Length);
        int n = track.Panca1.Length;
        track.Boards[0].Material = track.Panca1[r];
        track.Boards[2].Material = track.Panca1[(r + 1) % n];
        track.Boards[1].Material = track.Panca1[(r + 2) % n];
        track.Boards[3].Material = track.Panca2[random.Range(0, track.Panca2.Length)];
    }
}
