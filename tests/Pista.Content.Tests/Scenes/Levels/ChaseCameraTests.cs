using System.Numerics;
using Pista.Content.Scenes;
using Pista.Content.Scenes.Levels;
using Pista.Content.Tests.Helpers;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Engine.Rendering;
using Pista.Game.Race;

namespace Pista.Content.Tests.Scenes.Levels;

[Collection(LevelCollection.Name)]
public class ChaseCameraTests
{
    private const float Speed = 22f;
    private const float Hug = 1.4f; // from the wall's face to the car's centre
    private const float SideChange = 4f; // metres a second across the road
    private const float Weave = 35f; // degrees
    private const float WeaveLength = 90f; // metres

    public static IEnumerable<object[]> LevelsAndSides =>
        TrackFixture.AllLevels.SelectMany(l => new[] { new[] { l[0], true }, new[] { l[0], false } });

    /// <summary>
    /// The player's car is carried round a lap against the walls, on the inside of every bend (where the camera,
    /// turning later than the car, swings out over the wall towards the boards, beacons, stands and trees) or on the
    /// outside; the computer cars race as ever. In every frame nothing solid but the car itself may lie between the
    /// camera and the point it looks at, nor within the camera's near clipping distance.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelsAndSides))]
    public void Along_the_walls_of_a_whole_lap_nothing_ever_stands_between_the_camera_and_the_car(int level, bool inside)
    {
        using var rig = new LevelRig(level, autodrive: false);
        var scene = rig.Engine.ActiveScene!;
        var follow = scene.Find(LevelScene.CameraRigName)!.GetComponent<FollowCamera>()!;
        var camera = follow.GetComponentInChildren<Camera>()!.Transform;
        var car = rig.Race.leecar()!;
        var body = car.GetComponent<Rigidbody>()!;
        var physics = PhysicsWorld.Of(scene);
        Assert.NotNull(scene.Find(TrackScene.SightBlockersName));
        var line = TrackFixture.Get(level).Layout.Centreline;

        float side = Side(line, 10f, inside), lateral = side * (WallOn(line.At(10f), side) - Hug);
        int checkedFrames = 0;
        for (float d = 10f; d < line.Length - 15f; d += Speed * LevelRig.Frame)
        {
            var s = line.At(d);
            float k = Side(line, d, inside);
            if (k != 0f)
                side = k;
            float wanted = side * (WallOn(s, side) - Hug);
            lateral += Math.Clamp(wanted - lateral, -SideChange * LevelRig.Frame, SideChange * LevelRig.Frame);
            // On the ground there, which off the road's own plane may be the shoulder's or the run-off's.
            var at = s.Surface(lateral);
            if (physics.Raycast(at + Vector3.UnitY * 4f, -Vector3.UnitY, out var ground, 8f, 1 << car.Layer))
                at = ground.Point;
            // Sliding from lock to lock, the nose swinging either side of the road's direction: the camera swings
            // wider still, out over the wall.
            float swing = Weave * MathF.Sin(MathF.Tau * d / WeaveLength);
            var heading = Quaternion.CreateFromAxisAngle(s.Up, swing * MathX.Deg2Rad) * MathX.LookRotation(s.Forward, s.Up);
            car.Transform.SetPositionAndRotation(at + Vector3.UnitY * 0.4f, heading);
            body.Velocity = s.Forward * Speed;
            body.AngularVelocity = Vector3.Zero;
            rig.Frames(1);
            if (d < 40f)
                continue; // the rig's first swing round from the grid
            var focus = body.RenderPosition + Vector3.UnitY * follow.LookHeight;
            var eye = camera.Position;
            var toFocus = focus - eye;
            float length = toFocus.Length();
            // From the camera's side: the first thing met is the car itself, or something in the way.
            if (physics.SphereCast(eye, 0.9f * follow.CameraRadius, toFocus, out var hit, length) && !PartOf(hit.Collider!, car))
                Assert.Fail($"level {level} ({(inside ? "inside" : "outside")}), {d:F0} m into the lap, {lateral:F1} m across: {hit.Collider!.GameObject.Name} " +
                    $"lies {hit.Distance:F2} m from the camera at {eye} on its way to the car at {focus}");
            checkedFrames++;
        }
        Assert.True(checkedFrames > 1000, $"{checkedFrames} frames");
    }

    /// <summary>
    /// After the scripted driver's lap the race puts the player's car away; the end panel's view shows a still copy of
    /// it where it stopped. For the first seconds of the panel's slow turn round it, the copy stays in the picture,
    /// off the middle the panel covers, with nothing solid between it and the camera (the finish arch stands right
    /// there).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void The_end_panel_s_view_frames_the_player_s_car_beside_the_panel_with_nothing_in_between(int level)
    {
        using var rig = new LevelRig(level, autodrive: true);
        Assert.True(rig.RunToFinish(60 * 240));
        var scene = rig.Engine.ActiveScene!;
        var follow = scene.Find(LevelScene.CameraRigName)!.GetComponent<FollowCamera>()!;
        var camera = follow.GetComponentInChildren<Camera>()!;
        var view = rig.Race.GetComponent<FinishView>()!;
        var physics = PhysicsWorld.Of(scene);
        var stopped = rig.Race.CarAmarillo!;
        Assert.False(stopped.ActiveSelf);
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            rig.Frames(1);
            var copy = view.Copy;
            Assert.NotNull(copy);
            Assert.Same(copy.Transform, follow.Target);
            Assert.True(Vector3.Distance(copy.Transform.Position, stopped.Transform.Position) < 1e-3f);
            var focus = copy.Transform.Position + Vector3.UnitY * follow.LookHeight;
            var eye = camera.Transform.Position;
            var toCar = focus - eye;
            Assert.False(physics.SphereCast(eye, 0.9f * follow.CameraRadius, toCar, out var hit, toCar.Length()),
                $"level {level}, frame {frame}: {hit.Collider?.GameObject.Name} between the camera at {eye} and the car at {focus}");
            // In the picture, and well to one side of its middle.
            var local = camera.Transform.InverseTransformDirection(toCar);
            float across = MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg;
            float up = MathF.Atan2(local.Y, local.Z) * MathX.Rad2Deg;
            Assert.True(local.Z > 0f && MathF.Abs(up) < camera.FieldOfView * 0.5f, $"frame {frame}: the car is {up:F0} degrees off the middle, up");
            Assert.InRange(MathF.Abs(across), 15f, 40f);
        }
    }

    /// <summary>
    /// The player's car stopped against a wall, along it or nose in, when the race ends (the throttle held into the
    /// wall while a computer car finishes). The end panel's view turns round it for a good while: the camera never
    /// comes into the car's own shape (and the room it keeps round itself), and never goes round behind the wall, from where it could only be pulled in
    /// before the wall, into the car.
    /// </summary>
    [Theory]
    [InlineData(2, 60f, 1f, 0f)]
    [InlineData(2, 60f, -1f, 0f)]
    [InlineData(2, 250f, 1f, 35f)]
    public void The_end_panel_s_view_of_a_car_stopped_against_a_wall_stays_outside_the_car_and_on_the_open_side(int level, float d,
        float side, float angle)
    {
        using var rig = new LevelRig(level, autodrive: false);
        var scene = rig.Engine.ActiveScene!;
        var follow = scene.Find(LevelScene.CameraRigName)!.GetComponent<FollowCamera>()!;
        var camera = follow.GetComponentInChildren<Camera>()!;
        var view = rig.Race.GetComponent<FinishView>()!;
        var car = rig.Race.CarAmarillo!;
        var body = car.GetComponent<Rigidbody>()!;
        var physics = PhysicsWorld.Of(scene);
        var s = TrackFixture.Get(level).Layout.Centreline.At(d);
        // Along the wall, its side a hand's width off it; or nose in, turned towards it, its front corner at the wall.
        float off = angle == 0f ? 1.4f : 2.3f;
        var at = s.Surface(side * (WallOn(s, side) - off));
        if (physics.Raycast(at + Vector3.UnitY * 4f, -Vector3.UnitY, out var ground, 8f, 1 << car.Layer))
            at = ground.Point;
        var heading = Quaternion.CreateFromAxisAngle(s.Up, -side * angle * MathX.Deg2Rad) * MathX.LookRotation(s.Forward, s.Up);
        car.Transform.SetPositionAndRotation(at + Vector3.UnitY * 0.4f, heading);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        rig.Frames(60);
        // As the finish leaves it: the car put away, the computer cars too.
        rig.Race.CarAi1?.SetActive(false);
        rig.Race.CarAi2?.SetActive(false);
        car.SetActive(false);
        view.OrbitSpeed = 45f;
        view.ShowAgain();
        var copy = view.Copy!;
        var renderers = new List<MeshRenderer>();
        copy.GetComponentsInChildren(renderers);
        // With the room the camera keeps round itself: nearer, the car is cut open by the near plane.
        var drawn = renderers.Where(r => r.Enabled).Select(r => InCopy(r, copy)).Aggregate((a, b) => a.Encapsulate(b));
        var shape = new Bounds(drawn.Min - new Vector3(follow.CameraRadius), drawn.Max + new Vector3(follow.CameraRadius));
        for (int frame = 0; frame < 60 * 10; frame++)
        {
            rig.Frames(1);
            var eye = camera.Transform.Position;
            var local = copy.Transform.InverseTransformPoint(eye);
            Assert.False(local.X > shape.Min.X && local.X < shape.Max.X && local.Y > shape.Min.Y && local.Y < shape.Max.Y &&
                         local.Z > shape.Min.Z && local.Z < shape.Max.Z,
                $"level {level}, {d} m, frame {frame}: the camera at {local} (the car's own frame) is inside the car, {shape}");
            var focus = copy.Transform.Position + Vector3.UnitY * follow.LookHeight;
            var toCar = focus - eye;
            Assert.False(physics.SphereCast(eye, 0.9f * follow.CameraRadius, toCar, out var hit, toCar.Length()),
                $"level {level}, {d} m, frame {frame}: {hit.Collider?.GameObject.Name} between the camera at {eye} and the car at {focus}");
        }
    }

    /// <summary>The renderer's box in the frame of the copy it is part of.</summary>
    private static Bounds InCopy(MeshRenderer r, GameObject copy)
    {
        var b = r.LocalBounds;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var p = copy.Transform.InverseTransformPoint(r.Transform.TransformPoint(corner));
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds(min, max);
    }

    /// <summary>The side of the inside or outside of the bend ahead (+1 right, -1 left), or 0 on a straight.</summary>
    private static float Side(Pista.Content.Tracks.TrackCentreline line, float d, bool inside)
    {
        float k = 0f;
        for (float a = 0f; a < 40f; a += 5f)
            k += line.At(d + a).Curvature;
        return MathF.Abs(k) < 0.01f ? 0f : (k > 0f) == inside ? 1f : -1f;
    }

    private static float WallOn(Pista.Content.Tracks.TrackSample s, float side) => side > 0f ? s.RightWall : s.LeftWall;

    private static bool PartOf(Collider c, GameObject car)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t == car.Transform)
                return true;
        }
        return false;
    }
}
