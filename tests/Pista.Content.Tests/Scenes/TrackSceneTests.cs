/*
 * Checks, for the levels listed by TrackFixture, that a built track scene agrees with the layout
 * it came from: object names and places, what rays and sphere casts meet, surface grip, shadows
 * and cloud drift. Most tests start with Load, which builds the scene in a test engine and returns
 * that engine with the table of built objects; expected values are then read from the layout and
 * actual ones from the scene. The thinned collider test needs no engine and compares meshes
 * through ray casters. The inspector test loads its scene by name in a HeadlessGame and lets
 * physics settle before measuring.
 */
using System.Numerics;
using Pista.Content.Dev;
using Pista.Content.Scenes;
using Pista.Content.Tests.Helpers;
using Pista.Content.Tracks;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Testing;

namespace Pista.Content.Tests.Scenes;

public class TrackSceneTests
{
    /// <summary>
    /// The theories reach this through nameof and xUnit's MemberData, which needs a public static
    /// member. Each array holds one test case, here the single int passed as level.
    /// </summary>
    public static IEnumerable<object[]> Levels => TrackFixture.AllLevels;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Race_objects_are_named_placed_and_carry_the_right_colliders(int level)
    {
        var (engine, track) = Load(level);
        var layout = track.Layout;
        var scene = engine.ActiveScene;

        foreach (var (name, box) in new[] { (TrackObjectNames.StartFinish, layout.StartFinish), (TrackObjectNames.Arming, layout.Arming) })
            AssertTrigger(scene.Find(name), box);
        // Zones are matched to the layout by child index, so the builder has to add them in layout
        // order. Comparing the counts first keeps the loop from reading past the layout's list.
        var zones = scene.Find(TrackObjectNames.SpeedZoneParent)!.Transform;
        Assert.Equal(layout.SpeedZones.Count, zones.ChildCount);
        for (int i = 0; i < zones.ChildCount; i++)
            AssertTrigger(zones.GetChild(i).GameObject, layout.SpeedZones[i]);
        Assert.Equal(layout.PathTriggers.Count, track.PathTriggers.Count);
        for (int i = 0; i < track.PathTriggers.Count; i++)
            AssertTrigger(track.PathTriggers[i], layout.PathTriggers[i].Box);

        foreach (var (name, slot) in new[] { ("Car1", layout.Car1), ("Car2", layout.Car2), ("Car3", layout.Car3) })
        {
            var t = scene.Find(name)!.Transform;
            Assert.True(Vector3.Distance(slot.Position, t.Position) < 1e-3f, $"{name} is not at its start");
            // A quaternion and its negation are the same turn, hence the absolute value. A dot
            // product above 0.9999 allows about 1.6 degrees of error.
            Assert.True(MathF.Abs(Quaternion.Dot(slot.Rotation, t.Rotation)) > 0.9999f, $"{name} is turned the wrong way");
        }
        // Waypoints, like the patrol points below, are compared as whole sequences without a
        // tolerance: same count, same order, exactly equal world positions.
        foreach (var (nodes, points) in new[] { (track.WaypointsCar1, layout.WaypointsCar1), (track.WaypointsCar2, layout.WaypointsCar2) })
            Assert.Equal(points, nodes.Select(n => n.Transform.Position));
        Assert.Equal(layout.PatrolPoints, track.PatrolPoints.Select(p => p.Transform.Position));

        // Both sets are held to the count of layout.MedalsPares, so they must be equally large.
        foreach (var set in new[] { track.MedalsPares, track.MedalsImpares })
        {
            Assert.Equal(layout.MedalsPares.Count, set.Count);
            foreach (var medal in set)
            {
                var box = medal.GetComponent<BoxCollider>()!;
                Assert.True(box.IsTrigger, $"{medal.Name} is not a trigger");
                Assert.Equal(layout.MedalTriggerSize, box.Size);
                Assert.NotNull(medal.GetComponentInChildren<MeshRenderer>()!.Mesh);
            }
        }
        // Assert.Same demands the very renderer found on the named object, so
        // TrackObjectNames.Boards and track.Boards must keep the same order.
        for (int i = 0; i < 4; i++)
        {
            var board = scene.Find(TrackObjectNames.Boards[i])!;
            Assert.Same(track.Boards[i], board.GetComponent<MeshRenderer>());
            Assert.False(track.Boards[i].IsStatic, "a board whose material is swapped must not be batched");
        }
        Assert.Equal(layout.Lights.Count, track.Lights.Count);
        // Each lamp has to use one of the shared LightMaterials instances or an equal one; a
        // material from elsewhere fails.
        Assert.All(track.Lights, l => Assert.Contains(l.Material, track.LightMaterials));
        Assert.True(track.Panca1.Length >= 7 && track.Panca2.Length >= 5 && track.MedalMaterials.Length >= 4);

        // The solid track is a single mesh collider. The triangle floor catches one that was built
        // empty or nearly so.
        var solid = scene.Find(TrackScene.ColliderName)!.GetComponent<MeshCollider>()!;
        Assert.False(solid.IsTrigger);
        Assert.True(solid.TriangleCount > 1000);
        // Every surface is batched but the sky, which the renderer draws around the camera.
        var drawn = RenderWorld.Of(scene);
        Assert.Equal(layout.Meshes.Count - 1, drawn.StaticRenderers.Count);
        // Other dynamic renderers may exist; just the sky one has to be unique.
        Assert.Single(drawn.DynamicRenderers, r => r.Material.Sky);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_ray_down_from_every_grid_slot_meets_the_solid_road(int level)
    {
        var (engine, track) = Load(level);
        var physics = PhysicsWorld.Of(engine.ActiveScene);
        foreach (var slot in new[] { track.Car1, track.Car2, track.Car3 })
        {
            var p = slot.Transform.Position;
            // The ray starts 2 m above the slot and is 5 m long, so it finds a road down to 3 m
            // below it.
            Assert.True(physics.Raycast(p + Vector3.UnitY * 2f, -Vector3.UnitY, out var hit, 5f), $"nothing solid under {slot.Name}");
            Assert.Equal(TrackScene.ColliderName, hit.Collider!.GameObject.Name);
            // The slot stands a few centimetres above the asphalt.
            Assert.InRange(p.Y - hit.Point.Y, 0f, 0.08f);
            // An upward normal part above 0.95 means the road tilts less than about 18 degrees.
            Assert.True(hit.Normal.Y > 0.95f);
        }
        // Triggers are not solid: a ray through the start line's box still reaches the road. (Off the box's exact
        // centre, which lies on the centreline, where a ray along a triangle edge may slip through.)
        var line = track.StartFinish.Transform.Position + new Vector3(0.37f, 0f, 0.21f);
        Assert.True(physics.Raycast(line + Vector3.UnitY * 4f, -Vector3.UnitY, out var under, 10f));
        Assert.Equal(TrackScene.ColliderName, under.Collider!.GameObject.Name);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_road_grips_fully_and_rolls_freely_and_the_ground_beyond_it_grips_less_and_holds_back(int level)
    {
        var (engine, track) = Load(level);
        var physics = PhysicsWorld.Of(engine.ActiveScene);
        var line = track.Layout.Centreline;
        // Samples start at 37 m and step by a seventh of the lap. On a 1400 m line that is 37, 237
        // and so on to 1237, seven places in all.
        for (float d = 37f; d < line.Length; d += line.Length / 7f)
        {
            var s = line.At(d);
            var road = line.SurfacePoint(d, s.HalfWidth * 0.4f);
            // A sphere of 2 cm radius is cast instead of a ray, which may slip through along a
            // triangle edge.
            Assert.True(physics.SphereCast(road + Vector3.UnitY * 2f, 0.02f, -Vector3.UnitY, out var onRoad, 5f));
            Assert.Equal(1f, onRoad.SurfaceGrip);
            Assert.Equal(0f, onRoad.SurfaceDrag);
            // Just inside the wall the car is off the asphalt.
            var off = line.SurfacePoint(d, s.RightWall - 0.8f);
            Assert.True(physics.SphereCast(off + Vector3.UnitY * 2f, 0.02f, -Vector3.UnitY, out var onGrass, 5f), $"nothing at {d:F0} m");
            // Grip on the ground only has to fall within a range, but drag must equal the
            // collision builder's constant exactly.
            Assert.InRange(onGrass.SurfaceGrip, 0.5f, 0.9f);
            Assert.Equal(TrackCollision.GrassDrag, onGrass.SurfaceDrag);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_thinned_collider_follows_the_drawn_surfaces_and_keeps_every_wall_fenced(int level)
    {
        var built = TrackFixture.Get(level);
        var layout = built.Layout;
        // Holds the surfaces a car can drive on, without barriers, so that a ray from above can't
        // land on a wall top. The caster below adds barriers for the sideways rays.
        var drawn = new MeshRaycaster(layout.Meshes
            .Where(m => m.Kind is TrackSurfaceKind.Road or TrackSurfaceKind.Kerb or TrackSurfaceKind.Shoulder or TrackSurfaceKind.RunOff)
            .Select(m => m.Mesh));
        var drawnOrWall = new MeshRaycaster(layout.Meshes
            .Where(m => m.Kind is TrackSurfaceKind.Road or TrackSurfaceKind.Kerb or TrackSurfaceKind.Shoulder or TrackSurfaceKind.RunOff
                or TrackSurfaceKind.Barrier)
            .Select(m => m.Mesh));
        var collision = TrackCollision.Build(layout);
        var solid = new MeshRaycaster([collision]);
        var line = layout.Centreline;
        // Every second centreline sample is tested, each with eleven rays down and two pairs of
        // rays to the sides.
        for (int i = 0; i < line.Count; i += 2)
        {
            var s = line[i];
            // Across the whole drivable width, kerbs and grass included, stopping short of the walls.
            for (int k = 0; k <= 10; k++)
            {
                // Runs from 0.6 m inside the left wall to 0.6 m inside the right one, with right
                // counted positive. For walls at 10 and 12 m, k = 0 gives -9.4 and k = 10 gives
                // 11.4.
                float lateral = -s.LeftWall + 0.6f + (s.LeftWall + s.RightWall - 1.2f) * k / 10f;
                var top = s.Position + s.FlatRight * lateral + Vector3.UnitY * 4f;
                Assert.True(drawn.Raycast(top, -Vector3.UnitY, 10f, out float seen, out _), $"nothing drawn at {s.Distance:F0} m, {lateral:F1} m");
                Assert.True(solid.Raycast(top, -Vector3.UnitY, 10f, out float felt, out _), $"nothing solid at {s.Distance:F0} m, {lateral:F1} m");
                // Both distances are measured from the same point, so their difference is the
                // height gap, limited to 1.2 cm. A positive figure in the message means the solid
                // surface lies above the drawn one.
                Assert.True(MathF.Abs(seen - felt) < 0.012f, $"at {s.Distance:F0} m, {lateral:F1} m the solid surface is {(seen - felt) * 100f:F1} cm off the drawn one");
            }
            foreach (float side in new[] { -1f, 1f })
            {
                // Straight out to the side, just above the road: what stops the ray (a wall, or a banked road rising
                // to the outside of a bend) is the same drawn and solid.
                var outward = s.FlatRight * side;
                var origin = s.Position + Vector3.UnitY * 0.4f;
                float wall = side > 0f ? s.RightWall : s.LeftWall;
                Assert.True(drawnOrWall.Raycast(origin, outward, wall + 5f, out float seen, out var looks));
                Assert.True(solid.Raycast(origin, outward, wall + 5f, out float felt, out var feels), $"no solid wall at {s.Distance:F0} m");
                // Comparing normals as well as distances rejects a solid face that stands in the
                // right place but would push a car in another direction; 0.95 allows about 18
                // degrees.
                Assert.True(MathF.Abs(seen - felt) < 0.05f && Vector3.Dot(looks, feels) > 0.95f, $"the solid side at {s.Distance:F0} m is not the drawn one");
                // Well above the drawn wall an unseen fence still stops a car thrown off a kerb or a bank.
                var high = s.Position + Vector3.UnitY * 3f;
                // The fence may stand at most 5 cm beyond the wall's distance from the centreline:
                // for a wall at 12 m the ray must stop before 12.05 m.
                Assert.True(solid.Raycast(high, outward, wall + 5f, out float fence, out _) && fence < wall + 0.05f,
                    $"a car 3 m up clears the wall at {s.Distance:F0} m");
            }
        }
        // Thinning has to pay off: if the colliding meshes total 90000 triangles, the collider
        // must have fewer than 30000.
        Assert.True(collision.TriangleCount < layout.Meshes.Where(m => m.Collides).Sum(m => m.Mesh.TriangleCount) / 3);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Inspector_runs_headless_with_its_cars_resting_on_the_grid(int level)
    {
        using var game = new HeadlessGame();
        var engine = game.Engine;
        Assert.True(game.Load(TrackInspectorScene.SceneName(level)));
        Assert.True(DebugDraw.Of(engine.ActiveScene).Lines.Count > 100);
        // Gives the cars time to drop onto their wheels and settle, or to roll off if something is
        // wrong, before they are measured.
        game.RunFrames(150);
        Assert.Empty(game.Log.Problems);
        for (int i = 0; i < TrackInspectorScene.CarNames.Length; i++)
        {
            var car = engine.Find(TrackInspectorScene.CarNames[i])!.Transform;
            // Car names count from zero in the array but slots from one, so CarNames[0] is
            // compared with Car1.
            var slot = engine.Find($"Car{i + 1}")!.Transform.Position;
            // Only X and Z count here, since the ride height has its own range in the next check.
            Assert.True(Vector2.Distance(new Vector2(car.Position.X, car.Position.Z), new Vector2(slot.X, slot.Z)) < 0.3f, $"{car.GameObject.Name} rolled away");
            Assert.InRange(car.Position.Y - slot.Y, -0.15f, 0.1f);
            // Allows a lean of about 11 degrees.
            Assert.True(car.Up.Y > 0.98f, $"{car.GameObject.Name} is not upright");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_ground_takes_the_suns_shadows_what_stands_on_it_casts_them_and_the_clouds_drift(int level)
    {
        var (engine, _) = Load(level);
        var drawn = RenderWorld.Of(engine.ActiveScene);
        string[] ground = [TrackObjectNames.RoadMaterial, TrackObjectNames.GrassMaterial, TrackObjectNames.KerbMaterial, TrackObjectNames.ShoulderMaterial];
        // Assert.All accepts an empty sequence, so a level that draws nothing with one of these
        // materials still passes. The standing objects below must be present.
        foreach (string name in ground)
            Assert.All(drawn.StaticRenderers.Where(r => r.Material.Name == name), r => Assert.True(r.Material.ReceiveShadows, name));
        foreach (string name in new[] { TrackObjectNames.SceneryMaterial, TrackObjectNames.BarrierMaterial })
        {
            var standing = drawn.StaticRenderers.Where(r => r.Material.Name == name).ToList();
            Assert.NotEmpty(standing);
            Assert.All(standing, r => Assert.True(r.CastShadows && !r.Material.ReceiveShadows, name));
        }
        var sky = Assert.Single(drawn.DynamicRenderers, r => r.Material.Sky);
        var drift = sky.GameObject.GetComponent<TextureDrift>();
        Assert.NotNull(drift);
        // It must be the same instance: drifting a copy would leave the drawn sky still.
        Assert.Same(sky.Material, drift.Material);
        var before = sky.Material.TextureOffset;
        engine.RunSeconds(5f);
        float moved = sky.Material.TextureOffset.X - before.X;
        // Subtracting the floor undoes a wrap of the offset at 1: from 0.95 to 0.05 moved is -0.9,
        // and -0.9 - (-1) gives 0.1. This works while five seconds of drift stay below one whole
        // turn of the texture.
        Assert.Equal(5f * TrackScene.CloudDrift, moved - MathF.Floor(moved), 3);
    }

    /// <summary>
    /// The callback hands the built objects out through a captured local, so LoadScene has to run
    /// it before returning. Each call creates its engine anew, so a test can run time forward
    /// without touching another's scene.
    /// </summary>
    private static (GameEngine Engine, TrackSceneObjects Track) Load(int level)
    {
        var engine = TestEngine.Create();
        TrackSceneObjects? track = null;
        engine.LoadScene(s => track = TrackScene.Build(s, TrackFixture.Get(level).Layout), "level");
        return (engine, track!);
    }

    /// <summary>
    /// Takes a nullable object so that callers can pass the result of Find directly; a missing
    /// object fails at the first assertion.
    /// </summary>
    private static void AssertTrigger(GameObject? go, TriggerBox box)
    {
        Assert.NotNull(go);
        Assert.Equal(box.Name, go.Name);
        Assert.Equal(box.Tag, go.Tag);
        var collider = go.GetComponent<BoxCollider>()!;
        Assert.True(collider.IsTrigger, $"{box.Name} is not a trigger");
        Assert.Equal(box.Size, collider.Size);
        // The collider's centre is local to its object, so it is brought into world space before
        // it is compared with the layout's box centre.
        Assert.True(Vector3.Distance(box.Center, go.Transform.TransformPoint(collider.Center)) < 1e-3f);
        Assert.True(MathF.Abs(Quaternion.Dot(box.Rotation, go.Transform.Rotation)) > 0.9999f);
    }
}
