using System.Numerics;
using Pista.Content.Cars;
using Pista.Content.Geometry;
using Pista.Content.Scenes;
using Pista.Content.Tracks;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Physics;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Ai;
using Pista.Game.Vehicles;

namespace Pista.Content.Dev;

/// <summary>
/// A developer's scene for the AI drivers on level 4's circuit: a <see cref="CarAIControl1"/> car and a
/// <see cref="CarAIControl2"/> car chase a target that runs round the route, a <see cref="CarAIControl"/> car goes
/// round the loop of path triggers, and a marker patrols the infield on the navigation agent; the track inspector's
/// overlay shows routes, triggers and zones. The camera follows the first car; 1, 2, 3 pick the car to follow, Tab
/// hides the overlay, Escape quits.
/// </summary>
public static class AiSandboxScene
{
    public const string Name = "ai-sandbox";
    public const int Level = 4;
    public static readonly string[] CarNames = ["Chaser1", "Chaser2", "PathRunner"];

    public static void Build(Scene scene)
    {
        var content = LevelContent.Take(Level);
        var track = TrackScene.Build(scene, content);
        var layout = track.Layout;
        var debug = DebugDraw.Of(scene);
        TrackOverlay.Draw(debug, track);

        var rig = scene.CreateObject("CameraRig");
        var follow = rig.AddComponent<FollowCamera>();
        var cameraObject = rig.CreateChild(SingleClipEngineSound.ListenerName);
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>().FarClipPlane = 1500f;
        cameraObject.AddComponent<AudioListener>();

        var points = new Vector3[layout.WaypointsCar1.Count];
        for (int i = 0; i < points.Length; i++)
            points[i] = layout.WaypointsCar1[i] + Vector3.UnitY * 0.5f;

        var slots = new[] { track.Car1, track.Car2, track.Car3 };
        var cars = new CarControllerAI[3];
        for (int i = 0; i < 3; i++)
        {
            var slot = slots[i].Transform;
            int model = i == 2 ? 1 : i == 0 ? 3 : 0;
            cars[i] = content.Cars.Build(scene, CarNames[i], model, i + 1, new Placement(slot.Position, slot.Rotation));
            AiSpeedCaps.Apply(cars[i], model, layout.Definition);
            // No speed zones here: the chasers' caution sets their pace, under a cap that keeps the runner on the road.
            cars[i].m_Topspeed = i == 2 ? cars[i].TopspeedCurva : cars[i].TopspeedRecta * 0.7f;
            cars[i].GameObject.AddComponent<SelfRighting>().Route = layout.Centreline.ToRoute();
        }
        // Each chaser has a target of its own that keeps ahead of it along the route.
        var rabbit1 = Rabbit(scene, "Target1", points, cars[0].Transform);
        var rabbit2 = Rabbit(scene, "Target2", points, cars[1].Transform);
        cars[0].GameObject.AddComponent(new CarAIControl1 { target = rabbit1, driving = true, empezar = true, cautiousMaxDistance = 40f });
        cars[1].GameObject.AddComponent(new CarAIControl2 { target = rabbit2, driving = true, empezar = true, cautiousMaxDistance = 40f });
        var runner = cars[2].GameObject.AddComponent<CarAIControl>();

        // The path triggers hand the runner on from one to the next, round the lap.
        for (int i = 0; i < track.PathTriggers.Count; i++)
        {
            track.PathTriggers[i].AddComponent(new NextPath
            {
                CarAi1 = cars[2].GameObject,
                NombreCar1 = cars[2].GameObject,
                Next = track.PathTriggers[layout.PathTriggers[i].Next].Transform,
            });
        }
        if (track.PathTriggers.Count > 0)
            runner.SetTarget(track.PathTriggers[0].Transform);

        BuildPatrol(scene, track, debug);
        foreach (var car in cars)
            car.GameObject.AddComponent<StartOnFirstFrame>();

        follow.SetTarget(cars[0].Transform);
        var pick = cameraObject.AddComponent<AiSandboxKeys>();
        pick.Follow = follow;
        pick.Debug = debug;
        pick.Cars = [cars[0].Transform, cars[1].Transform, cars[2].Transform];
        cameraObject.AddComponent<QuitOnBack>();

        var canvas = UiFactory.CreateCanvas(scene, "Help");
        UiFactory.CreateText(canvas.Transform, "Help",
            "ai-sandbox · 1 chaser (cautious) · 2 chaser (logged) · 3 path-trigger runner · Tab overlay · Esc quit", 18f,
            new Vector2(0f, 1f), new Vector2(16f, -8f), new Vector2(1250f, 28f), TextAnchor.MiddleLeft, new Vector4(1f, 1f, 1f, 1f));
    }

    private static Transform Rabbit(Scene scene, string name, Vector3[] points, Transform chaser)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = points[0];
        go.AddComponent(new RouteRabbit { Points = points, Chaser = chaser });
        go.AddComponent(new MeshRenderer { Mesh = Marker(new Vector3(0.6f, 2.4f, 0.6f)),
            Material = new Material(name) { Color = Material.Rgb(90, 230, 255), Unlit = true }, CastShadows = false });
        return go.Transform;
    }

    /// <summary>A marker walking a square in the infield beside the start, on the navigation agent.</summary>
    private static void BuildPatrol(Scene scene, TrackSceneObjects track, DebugDraw debug)
    {
        var s = track.Layout.Centreline.At(40f);
        var inside = s.Position - s.FlatRight * (s.LeftWall + 30f);
        var corners = new[] { new Vector3(-12f, 0f, -12f), new Vector3(12f, 0f, -12f), new Vector3(12f, 0f, 12f), new Vector3(-12f, 0f, 12f) };
        var parent = scene.CreateObject("SandboxPatrol");
        var points = new Transform[corners.Length];
        var drawn = new Vector3[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            var p = inside + corners[i];
            p.Y = track.Layout.Terrain.HeightAt(p.X, p.Z);
            points[i] = parent.CreateChild($"Patrol_{i + 1}", p).Transform;
            drawn[i] = p + Vector3.UnitY * 0.4f;
            debug.Cross(drawn[i], 2f, TrackOverlay.PatrolColor);
        }
        debug.Polyline(drawn, TrackOverlay.PatrolColor, closed: true);
        var walker = scene.CreateObject("Patroller");
        walker.Transform.Position = points[0].Position;
        walker.AddComponent(new NavAgent { BaseOffset = 0.6f });
        walker.AddComponent(new CarNavMesh { waypoints = points, patrolSpeed = 3f, minWaypointDistance = 0.3f });
        walker.AddComponent(new MeshRenderer { Mesh = Marker(new Vector3(1.2f, 1.2f, 1.2f)),
            Material = new Material("patroller") { Color = Material.Rgb(250, 220, 60) } });
    }

    private static MeshData Marker(Vector3 size)
    {
        var mesh = new MeshData();
        MeshShapes.AddBox(mesh, Vector3.UnitY * (size.Y * 0.5f), size, Vector4.One);
        return mesh;
    }
}

/// <summary>Lets a computer car go at the first frame (the sandbox has no race start).</summary>
public sealed class StartOnFirstFrame : Component
{
    protected override void Start() => GetComponent<CarControllerAI>()?.iniciando();
}
