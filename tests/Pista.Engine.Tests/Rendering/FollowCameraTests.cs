using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Physics;
using Pista.Engine.Rendering;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Rendering;

public class FollowCameraTests
{
    [Fact]
    public void After_set_target_the_camera_sits_behind_and_above_the_target_and_eases_round_when_it_turns()
    {
        var engine = TestEngine.Create();
        FollowCamera? rig = null;
        Transform? car = null, cam = null;
        engine.LoadScene(s =>
        {
            car = s.CreateObject("Car").Transform;
            car.Position = new Vector3(10, 0, 20);
            var root = s.CreateObject("Rig");
            rig = root.AddComponent<FollowCamera>();
            cam = root.CreateChild("Camara").Transform;
            cam.GameObject.AddComponent<Camera>();
        });
        rig!.SetTarget(car);
        // A single frame is enough because a new target is taken up at once; only later movement
        // is eased.
        engine.RunFrames(1);
        var behind = car!.Position - car.Forward * rig.Distance + Vector3.UnitY * rig.Height;
        Assert.True(Vector3.Distance(behind, cam!.Position) < 1e-3f, $"{cam.Position}");
        // The dot product divided by the length is the cosine of the angle, so above 0.9 the car
        // is within about 26 degrees of the view's middle.
        Assert.True(Vector3.Dot(cam.Forward, car.Position - cam.Position) > 0.9f * (car.Position - cam.Position).Length());

        car.EulerAngles = new Vector3(0, 90, 0);
        engine.RunFrames(1);
        float yawAfterOne = rig.Transform.EulerAngles.Y;
        // After one frame the rig must have begun to turn but not have jumped to the new heading
        // of 90 degrees.
        Assert.InRange(yawAfterOne, 0.5f, 89f);
        engine.RunSeconds(5f);
        Assert.Equal(90f, rig.Transform.EulerAngles.Y, 1);
        // Now behind along the new heading: to the target's −x.
        Assert.True(cam.Position.X < car.Position.X - rig.Distance * 0.9f);
    }

    /// <summary>Turned round the target by <see cref="FollowCamera.ViewYaw"/> the camera stands that far round from
    /// behind, at the same distance and height; aimed to its right by <see cref="FollowCamera.LookOffset"/>, it
    /// shows the target left of the middle, by the offset's angle.</summary>
    [Theory]
    [InlineData(180f, 0f)]
    [InlineData(-90f, 3f)]
    [InlineData(150f, -4f)]
    public void Turned_round_and_aimed_aside_the_camera_stands_round_the_target_and_shows_it_off_the_middle(float yaw, float aside)
    {
        var (engine, rig, car) = RigFollowingACar();
        var cam = rig.GameObject.CreateChild("Camara").AddComponent<Camera>().Transform;
        car.SetPositionAndRotation(new Vector3(5f, 0f, 5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f));
        rig.ViewYaw = yaw;
        rig.LookOffset = new Vector3(aside, 0f, 0f);
        rig.SetTarget(car);
        engine.RunFrames(1);
        var round = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad);
        var expected = car.TransformPoint(Vector3.Transform(new Vector3(0f, rig.Height, -rig.Distance), round));
        Assert.True(Vector3.Distance(expected, cam.Position) < 1e-3f, $"{cam.Position}, not {expected}");
        var local = cam.InverseTransformDirection(car.Position + Vector3.UnitY * rig.LookHeight - cam.Position);
        float across = MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg;
        float flat = new Vector2(rig.Distance, rig.Height - rig.LookHeight).Length();
        Assert.Equal(-MathF.Atan2(aside, flat) * MathX.Rad2Deg, across, 0);
    }

    [Fact]
    public void The_rig_lags_a_moving_target_and_catches_up_when_it_stops()
    {
        var (engine, rig, car) = RigFollowingACar();
        engine.RunFrames(1);
        for (int i = 0; i < 30; i++)
        {
            car.Position += new Vector3(0, 0, 0.5f);
            engine.RunFrames(1);
        }
        Assert.True(rig.Transform.Position.Z < car.Position.Z - 0.5f);
        engine.RunSeconds(3f);
        Assert.Equal(car.Position.Z, rig.Transform.Position.Z, 2);
    }

    [Theory]
    [InlineData(0f)] // straight on
    [InlineData(25f)] // a steady bend, degrees a second
    public void On_frames_of_uneven_length_the_rig_moves_and_turns_as_evenly_as_the_target(float turnRate)
    {
        var (engine, rig, car) = RigFollowingACar();
        // A busy machine's frames: short and long mixed, none the same twice running.
        float[] frames = [1f / 240f, 1f / 30f, 1f / 144f, 1f / 60f, 1f / 40f, 1f / 90f];
        const float speed = 30f;
        float heading = 0f;
        double t = 0;
        float minSpeed = float.MaxValue, maxSpeed = 0f, minTurn = float.MaxValue, maxTurn = float.MinValue;
        for (int i = 0; t < 6.0; i++)
        {
            float dt = frames[i % frames.Length];
            t += dt;
            heading += turnRate * dt;
            car.EulerAngles = new Vector3(0, heading, 0);
            car.Position += car.Forward * (speed * dt);
            var before = rig.Transform.Position;
            float yawBefore = rig.Transform.EulerAngles.Y;
            engine.RunFrame(dt);
            if (t < 3.0)
                continue; // settled onto its steady lag by then
            float moved = Vector3.Distance(rig.Transform.Position, before) / dt;
            float turned = MathX.DeltaAngle(yawBefore, rig.Transform.EulerAngles.Y) / dt;
            (minSpeed, maxSpeed) = (MathF.Min(minSpeed, moved), MathF.Max(maxSpeed, moved));
            (minTurn, maxTurn) = (MathF.Min(minTurn, turned), MathF.Max(maxTurn, turned));
        }
        Assert.True(maxSpeed / minSpeed < 1.01f, $"rig speed {minSpeed:F2} to {maxSpeed:F2} m/s");
        Assert.InRange(minSpeed, speed * 0.95f, speed * 1.001f);
        Assert.True(maxTurn - minTurn < 0.01f * turnRate + 0.05f, $"rig turn {minTurn:F2} to {maxTurn:F2} degrees a second");
    }

    /// <summary>Once the target stands still, the gap in place and in heading closes as e^(−k t) with the rig's own speeds,
    /// however the time is cut into frames.</summary>
    [Theory]
    [InlineData(new[] { 1f / 60f })]
    [InlineData(new[] { 1f / 240f, 1f / 30f, 1f / 144f, 1f / 20f })]
    public void A_still_target_is_closed_on_exponentially_whatever_the_frames(float[] frames)
    {
        var (engine, rig, car) = RigFollowingACar();
        engine.RunFrames(1);
        car.Position = new Vector3(0f, 0f, 10f);
        car.EulerAngles = new Vector3(0f, 60f, 0f);
        engine.RunFrame(1f / 60f);
        float gap = car.Position.Z - rig.Transform.Position.Z, lag = 60f - rig.Transform.EulerAngles.Y;
        Assert.InRange(gap, 1f, 9.99f);
        Assert.InRange(lag, 1f, 59.9f);
        double t = 0;
        for (int i = 0; t < 0.3; i++)
        {
            float dt = frames[i % frames.Length];
            engine.RunFrame(dt);
            t += dt;
        }
        Assert.Equal(gap * MathF.Exp(-rig.MoveSpeed * (float)t), car.Position.Z - rig.Transform.Position.Z, 3);
        Assert.Equal(lag * MathF.Exp(-rig.TurnSpeed * (float)t), 60f - rig.Transform.EulerAngles.Y, 2);
    }

    /// <summary>Paused, the rig holds where it was though the target moves (frames of no game time), and follows again
    /// after.</summary>
    [Fact]
    public void While_the_game_is_paused_the_rig_holds_still()
    {
        var (engine, rig, car) = RigFollowingACar();
        engine.RunFrames(1);
        engine.Time.TimeScale = 0f;
        car.Position = new Vector3(0f, 0f, 10f);
        engine.RunFrames(10);
        Assert.Equal(Vector3.Zero, rig.Transform.Position);
        engine.Time.TimeScale = 1f;
        engine.RunSeconds(3f);
        Assert.Equal(10f, rig.Transform.Position.Z, 2);
    }

    /// <summary>A bare rig following a bare target at the origin, in a scene of their own.</summary>
    private static (GameEngine Engine, FollowCamera Rig, Transform Car) RigFollowingACar()
    {
        var engine = TestEngine.Create();
        FollowCamera? rig = null;
        Transform? car = null;
        engine.LoadScene(s =>
        {
            car = s.CreateObject("Car").Transform;
            rig = s.CreateObject("Rig").AddComponent<FollowCamera>();
        });
        rig!.SetTarget(car);
        return (engine, rig, car!);
    }

    /// <summary>A road along +z over a hill: flat, up at 27 degrees, over a sharp crest, down again and flat; its
    /// surface y at each z.</summary>
    private static readonly (float Z, float Y)[] Hill = [(-200f, 0f), (0f, 0f), (20f, 10f), (40f, 0f), (300f, 0f)];

    /// <summary>
    /// Interpolates along the profile: z 10 lies halfway between (0, 0) and (20, 10) and gives 5.
    /// Past the last point the last height holds, and before the first one the flat first stretch
    /// simply continues.
    /// </summary>
    private static float HillY(float z)
    {
        for (int i = 1; i < Hill.Length; i++)
        {
            if (z <= Hill[i].Z)
                return Hill[i - 1].Y + (Hill[i].Y - Hill[i - 1].Y) * (z - Hill[i - 1].Z) / (Hill[i].Z - Hill[i - 1].Z);
        }
        return Hill[^1].Y;
    }

    private static MeshData HillMesh()
    {
        var mesh = new MeshData();
        // Each profile point adds a left and a right vertex, so point i owns indices 2i and 2i +
        // 1.
        foreach (var (z, y) in Hill)
        {
            mesh.AddVertex(new Vector3(-30f, y, z), Vector3.UnitY, Vector2.Zero);
            mesh.AddVertex(new Vector3(30f, y, z), Vector3.UnitY, Vector2.Zero);
        }
        // Each pair of neighbouring points makes one strip of two triangles. For i = 0 they are
        // (0, 2, 3) and (0, 3, 1).
        for (int i = 0; i + 1 < Hill.Length; i++)
        {
            // Wound as the ground grid is, facing up.
            int a = 2 * i, d = a + 1, b = a + 2, c = b + 1;
            mesh.AddTriangle(a, b, c);
            mesh.AddTriangle(a, c, d);
        }
        return mesh;
    }

    [Theory]
    [InlineData(25f)]
    [InlineData(50f)] // fast: the rig lags far behind, down the far side of the crest
    public void Over_a_hill_and_its_crest_the_car_stays_in_sight_and_in_the_picture(float speed)
    {
        var engine = TestEngine.Create();
        FollowCamera? rig = null;
        Transform? car = null;
        Camera? cam = null;
        engine.LoadScene(s =>
        {
            s.CreateObject("Hill").AddComponent<MeshCollider>().SetMesh(HillMesh());
            car = s.CreateObject("Car").Transform;
            car.Position = new Vector3(0f, 0.5f, -60f);
            var root = s.CreateObject("Rig");
            rig = root.AddComponent<FollowCamera>();
            cam = root.CreateChild("Camara").AddComponent<Camera>();
        });
        rig!.SetTarget(car);
        var physics = PhysicsWorld.Of(engine.ActiveScene!);
        engine.RunFrames(1);
        float dt = 1f / 60f;
        // The step matches the frame time, about 0.42 units a frame at speed 25 and 0.83 at speed
        // 50.
        for (float z = -60f; z < 120f; z += speed * dt)
        {
            // The slope is taken over one unit centred on the car, so the nose tips over the crest
            // within a few frames instead of in one. A positive turn about x would point it down,
            // hence the minus sign below.
            float slope = MathF.Atan2(HillY(z + 0.5f) - HillY(z - 0.5f), 1f);
            car!.SetPositionAndRotation(new Vector3(0f, HillY(z) + 0.5f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope));
            engine.RunFrame(dt);
            var eye = cam!.Transform.Position;
            var focus = car.Position + Vector3.UnitY * rig.SightHeight;
            var toCar = focus - eye;
            // The ray ends 0.1 short of the focus, so that only ground between the eye and the car
            // counts as hiding it.
            Assert.False(physics.Raycast(eye, toCar, out var hit, toCar.Length() - 0.1f),
                $"at z {z:F1} the hill hides the car: hit at {hit.Point}, camera {eye}");
            // The edge of the view lies at half the field of view, so 0.4 leaves a margin: a field
            // of 60 degrees allows 24 of the 30.
            float off = MathX.Angle(cam.Transform.Forward, toCar);
            Assert.True(off < cam.FieldOfView * 0.4f, $"at z {z:F1} the car is {off:F0} degrees off the middle of the view");
            Assert.True(eye.Y > HillY(eye.Z) + 0.3f, $"at z {z:F1} the camera is in the ground: {eye}");
        }
    }

    /// <summary>
    /// A car (with a body of its own, which must not count) and its camera; between them, once the rig has settled,
    /// a wall across the road too tall to rise over, or another car stopped broadside, appears. The camera must stand in front of it in the
    /// very next frame, with room for its near plane, and once the thing goes ease back out: part of the way after a
    /// frame, all the way after a few seconds.
    /// </summary>
    [Theory]
    [InlineData(false)] // a static wall
    [InlineData(true)] // another car's body
    public void A_thing_between_pulls_the_camera_in_at_once_and_when_it_goes_the_camera_eases_back_out(bool aCar)
    {
        var engine = TestEngine.Create();
        FollowCamera? rig = null;
        Transform? car = null, cam = null;
        GameObject? wall = null;
        engine.LoadScene(s =>
        {
            var carObject = s.CreateObject("Car");
            carObject.AddComponent(new Rigidbody { UseGravity = false, IsKinematic = true });
            carObject.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.3f, 4.2f), Center = new Vector3(0f, 0.65f, 0f) });
            car = carObject.Transform;
            var root = s.CreateObject("Rig");
            rig = root.AddComponent<FollowCamera>();
            cam = root.CreateChild("Camara").Transform;
            cam.GameObject.AddComponent<Camera>();
            wall = s.CreateObject("Between");
            wall.Transform.Position = new Vector3(0f, 1f, -4f);
            if (aCar)
                wall.AddComponent(new Rigidbody { UseGravity = false });
            wall.AddComponent(new BoxCollider { Size = aCar ? new Vector3(4.4f, 1.4f, 1.9f) : new Vector3(12f, 40f, 0.4f) });
            wall.SetActive(false);
        });
        rig!.SetTarget(car);
        engine.RunSeconds(1f);
        var place = cam!.Position;
        Assert.True(Vector3.Distance(place, car!.Position - car.Forward * rig.Distance + Vector3.UnitY * rig.Height) < 1e-3f,
            $"the car's own body moved the camera: {place}");

        wall!.SetActive(true);
        engine.RunFrames(1);
        var physics = PhysicsWorld.Of(engine.ActiveScene!);
        var focus = car.Position + Vector3.UnitY * rig.LookHeight;
        var toEye = cam.Position - focus;
        Assert.False(physics.SphereCast(focus, rig.CameraRadius, toEye, out var hit, toEye.Length()) &&
            hit.Collider!.GameObject == wall, $"the camera at {cam.Position} is in or behind {hit.Collider?.GameObject.Name}");
        float nearFace = -4f + (aCar ? 0.95f : 0.2f);
        Assert.True(cam.Position.Z > nearFace + rig.CameraRadius * 0.9f, $"the camera at {cam.Position} is not in front of {nearFace}");
        float pulled = toEye.Length();

        wall.SetActive(false);
        engine.RunFrames(1);
        float afterOne = Vector3.Distance(cam.Position, focus);
        Assert.InRange(afterOne, pulled + 1e-3f, Vector3.Distance(place, focus) - 0.5f);
        engine.RunSeconds(8f);
        Assert.True(Vector3.Distance(place, cam.Position) < 1e-3f, $"not back out: {cam.Position}, its place {place}");
    }
}
