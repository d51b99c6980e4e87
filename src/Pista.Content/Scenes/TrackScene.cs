using System.Numerics;
using Pista.Content.Geometry;
using Pista.Content.Tracks;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Physics;
using Pista.Engine.Rendering;

namespace Pista.Content.Scenes;

/// <summary>
/// Puts a built circuit into a scene: its light, sky and fog; every mesh as static, batched geometry; one static
/// collider for all that is solid ("TrackCollider", see <see cref="TrackCollision"/>); and the objects a race wires by name — "salida", "salidaActivar", the speed zones
/// under "ColES", the start slots "Car1"…"Car3", both computer cars' routes, the medal sets, the boards
/// "Mpanca1"…"Mpanca4", the lamps, and patrol points and path triggers where the track has them.
/// </summary>
/// <remarks>
/// Everything goes under one root object, "Track". Boards, lamps and pickups stay dynamic renderers because the race
/// swaps their materials (lamps every frame), which would re-merge the static batches each time.
/// </remarks>
public static class TrackScene
{
    public const string RootName = "Track";
    public const string GridName = "Grid";
    public const string MedalsName = "Medallas";
    public const string ParesName = "pares";
    public const string ImparesName = "impares";
    public const string LightsName = "Luces";
    public const string WaypointsCar1Name = "WaypointsCar1";
    public const string WaypointsCar2Name = "WaypointsCar2";
    public const string PatrolName = "Patrol";
    public const string PathTriggersName = "NextPaths";

    public const string ColliderName = "TrackCollider";
    public const string SightBlockersName = "SightBlockers";

    /// <summary>The layer of what only stops a camera: no body touches it and no wheel finds it.</summary>
    public const int SightLayer = 8;

    /// <summary>How grippy the track is to a car's body (its wheels have their own grip), low so that a car that
    /// brushes a wall slides along it instead of sticking.</summary>
    public const float SurfaceFriction = 0.1f;

    /// <summary>Sun and sky light together on level ground, at least (a clear noon gives about 0.9).</summary>
    private const float MinGroundLight = 0.8f;
    private const float MaxSkyLift = 1.8f;

    private static readonly Vector3 WarmSun = new(1f, 0.94f, 0.82f);
    private const float SunIntensity = 1.05f;

    /// <summary>How fast the clouds go round the sky: once in ten minutes, a few pixels a second at the horizon.</summary>
    public const float CloudDrift = 1f / 600f;

    /// <summary>The scenery's bulk as one static mesh on <see cref="SightLayer"/>, which collides with nothing.</summary>
    private static void BuildSightBlockers(GameObject root, IReadOnlyList<SolidBox> boxes)
    {
        if (boxes.Count == 0)
            return;
        var physics = PhysicsWorld.Of(root.Scene);
        for (int layer = 0; layer < 32; layer++)
            physics.SetLayerCollision(SightLayer, layer, false);
        var mesh = new MeshData();
        foreach (var b in boxes)
            MeshShapes.AddBox(mesh, b.Center, b.Size, Vector4.One, b.Rotation);
        var go = root.CreateChild(SightBlockersName);
        go.Layer = SightLayer;
        var collider = new MeshCollider();
        collider.SetMesh(mesh);
        go.AddComponent(collider);
    }

    /// <summary>Builds the whole track of <paramref name="layout"/> into <paramref name="scene"/> at once.</summary>
    public static TrackSceneObjects Build(Scene scene, TrackLayout layout) => Build(scene, LevelContent.Create(layout));

    /// <summary>Builds the whole track into <paramref name="scene"/> at once, from content made ahead.</summary>
    public static TrackSceneObjects Build(Scene scene, LevelContent content)
    {
        var steps = BuildSteps(scene, content);
        while (steps.MoveNext())
        {
            if (steps.Current is { } done)
                return done;
        }
        throw new InvalidOperationException("The track build ended without a result.");
    }

    /// <summary>
    /// The same build in a few steps, for a scene builder that spreads its work over frames: each null is the end of
    /// one step, and the last item is the result.
    /// </summary>
    public static IEnumerator<TrackSceneObjects?> BuildSteps(Scene scene, LevelContent content)
    {
        var layout = content.Layout;
        var materials = content.Materials;
        ApplyLook(RenderWorld.Of(scene).Lighting, layout.Definition.Look);
        var root = scene.CreateObject(RootName);
        foreach (var piece in layout.Meshes)
        {
            var go = root.CreateChild(piece.Name);
            var renderer = go.AddComponent(new MeshRenderer
            {
                Mesh = piece.Mesh,
                Material = materials.TryGetValue(piece.Material, out var m) ? m : MeshRenderer.DefaultMaterial,
                // The sky is drawn around the camera wherever it goes, so it is not merged into the world's batches.
                IsStatic = piece.Kind != TrackSurfaceKind.Sky,
                CastShadows = piece.Kind is not (TrackSurfaceKind.Sky or TrackSurfaceKind.Backdrop),
            });
            if (piece.Kind == TrackSurfaceKind.Sky)
                go.AddComponent(new TextureDrift { Material = renderer.Material, Velocity = new Vector2(CloudDrift, 0f) });
        }
        var solid = root.CreateChild(ColliderName);
        var collider = new MeshCollider { Friction = SurfaceFriction };
        collider.SetMesh(content.Collision);
        collider.SetTriangleGrip(content.CollisionGrip);
        collider.SetTriangleDrag(content.CollisionDrag);
        solid.AddComponent(collider);
        solid.AddComponent<ColliderWarmup>();
        BuildSightBlockers(root, layout.SightBlockers);
        yield return null;

        var startFinish = Trigger(root.Transform, layout.StartFinish);
        var arming = Trigger(root.Transform, layout.Arming);
        var zoneParent = root.CreateChild(TrackObjectNames.SpeedZoneParent);
        var zones = new GameObject[layout.SpeedZones.Count];
        for (int i = 0; i < zones.Length; i++)
            zones[i] = Trigger(zoneParent.Transform, layout.SpeedZones[i]);

        var grid = root.CreateChild(GridName);
        var car1 = Marker(grid, TrackObjectNames.ComputerCar1, layout.Car1);
        var car2 = Marker(grid, TrackObjectNames.ComputerCar2, layout.Car2);
        var car3 = Marker(grid, TrackObjectNames.PlayerCar, layout.Car3);
        var route1 = Route(root, WaypointsCar1Name, layout.WaypointsCar1);
        var route2 = Route(root, WaypointsCar2Name, layout.WaypointsCar2);
        var patrol = Route(root, PatrolName, layout.PatrolPoints);
        var pathParent = root.CreateChild(PathTriggersName);
        var paths = new GameObject[layout.PathTriggers.Count];
        for (int i = 0; i < paths.Length; i++)
            paths[i] = Trigger(pathParent.Transform, layout.PathTriggers[i].Box);
        yield return null;

        var medalMaterials = content.MedalMaterials;
        var medals = root.CreateChild(MedalsName);
        var coin = content.MedalMesh;
        var pares = Medals(medals, ParesName, layout.MedalsPares, layout.MedalTriggerSize, coin, medalMaterials, special: false);
        var impares = Medals(medals, ImparesName, layout.MedalsImpares, layout.MedalTriggerSize, coin, medalMaterials, special: true);

        var panel = content.BoardMesh;
        var boardMaterial = content.BoardMaterial;
        var boards = new MeshRenderer[TrackObjectNames.Boards.Length];
        for (int i = 0; i < boards.Length; i++)
        {
            var place = layout.Boards[i];
            var go = root.CreateChild(TrackObjectNames.Boards[i]);
            go.Transform.SetPositionAndRotation(place.Position, place.Rotation);
            boards[i] = go.AddComponent(new MeshRenderer { Mesh = panel, Material = boardMaterial });
        }

        var lightMaterials = content.LightMaterials;
        var head = content.LampMesh;
        var lightParent = root.CreateChild(LightsName);
        var lights = new MeshRenderer[layout.Lights.Count];
        for (int i = 0; i < lights.Length; i++)
        {
            var go = lightParent.CreateChild($"Luz{i + 1}");
            go.Transform.SetPositionAndRotation(layout.Lights[i].Position, layout.Lights[i].Rotation);
            lights[i] = go.AddComponent(new MeshRenderer { Mesh = head, Material = lightMaterials[0], CastShadows = false });
        }

        yield return new TrackSceneObjects
        {
            Layout = layout,
            Root = root,
            Materials = materials,
            StartFinish = startFinish,
            Arming = arming,
            SpeedZoneParent = zoneParent.Transform,
            SpeedZones = zones,
            Car1 = car1,
            Car2 = car2,
            Car3 = car3,
            WaypointsCar1 = route1,
            WaypointsCar2 = route2,
            MedalsPares = pares,
            MedalsImpares = impares,
            MedalMaterials = medalMaterials,
            Boards = boards,
            Panca1 = content.Panca1,
            Panca2 = content.Panca2,
            Lights = lights,
            LightMaterials = lightMaterials,
            PatrolPoints = patrol,
            PathTriggers = paths,
        };
    }

    /// <summary>The track's sun, hemisphere light, sky colours and fog.</summary>
    public static void ApplyLook(LightingSettings l, TrackLook look)
    {
        l.SunDirection = look.SunDirection;
        // A warm sun against a cool sky: lit faces yellow a little, shade stays blue, and the shadows read.
        l.SunColor = look.SunColor * WarmSun;
        l.SunIntensity = SunIntensity;
        // Low suns and dim skies keep their colour but not their gloom: the sky light is raised until the ground
        // gets about what a clear day gives it, so every level reads bright.
        float sun = Luminance(l.SunColor) * l.SunIntensity * MathF.Max(0f, -Vector3.Normalize(look.SunDirection).Y);
        float sky = MathF.Max(Luminance(look.AmbientColor), 1e-3f);
        float lift = Math.Clamp((MinGroundLight - sun) / sky, 1f, MaxSkyLift);
        l.SkyAmbient = look.AmbientColor * lift;
        // Light bounced off the grass, a little of its colour, so undersides are not grey.
        l.GroundAmbient = Vector3.Lerp(look.AmbientColor * 0.55f, look.Grass * 0.7f, 0.35f) * lift;
        l.SkyColor = look.SkyTop;
        l.HorizonColor = look.SkyHorizon;
        l.FogColor = look.FogColor;
        l.FogEnabled = look.FogDensity > 0f;
        if (look.FogDensity > 0f)
        {
            // The shader's fog is linear; this ramp meets the look's exponential fog at one over its density.
            l.FogStart = 0.05f / look.FogDensity;
            l.FogEnd = l.FogStart + 1.6f / look.FogDensity;
        }
    }

    private static float Luminance(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;

    private static GameObject Trigger(Transform parent, TriggerBox box)
    {
        var go = parent.GameObject.CreateChild(box.Name);
        go.Tag = box.Tag;
        go.Transform.SetPositionAndRotation(box.Center, box.Rotation);
        go.AddComponent(new BoxCollider { Size = box.Size, IsTrigger = true });
        return go;
    }

    private static GameObject Marker(GameObject parent, string name, Placement place)
    {
        var go = parent.CreateChild(name);
        go.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        return go;
    }

    private static GameObject[] Route(GameObject root, string name, IReadOnlyList<Vector3> points)
    {
        var parent = root.CreateChild(name);
        var nodes = new GameObject[points.Count];
        for (int i = 0; i < nodes.Length; i++)
            nodes[i] = parent.CreateChild($"{name}_{i + 1}", points[i]);
        return nodes;
    }

    private static GameObject[] Medals(GameObject parent, string name, IReadOnlyList<Placement> places, Vector3 size,
        MeshData coin, Material[] colours, bool special)
    {
        var set = parent.CreateChild(name);
        var result = new GameObject[places.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var go = set.CreateChild($"{name}{i + 1}");
            go.Transform.SetPositionAndRotation(places[i].Position, places[i].Rotation);
            go.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
            var view = go.CreateChild("Coin");
            // Until the race lays the sets out, one shows the ordinary colours and the other the special one.
            var material = special ? colours[^1] : colours[i % (colours.Length - 1)];
            view.AddComponent(new MeshRenderer { Mesh = coin, Material = material, CastShadows = false });
            view.AddComponent<Spin>();
            result[i] = go;
        }
        return result;
    }
}
