using System.Numerics;
using Pista.Engine.Core;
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
        engine.RunFrames(1);
        var behind = car!.Position - car.Forward * rig.Distance + Vector3.UnitY * rig.Height;
        Assert.True(Vector3.Distance(behind, cam!.Position) < 1e-3f, $"{cam.Position}");
        Assert.True(Vector3.Dot(cam.Forward, car.Position - cam.Position) > 0.9f * (car.Position - cam.Position).Length());

        car.EulerAngles = new Vector3(0, 90, 0);
        engine.RunFrames(1);
        float yawAfterOne = rig.Transform.EulerAngles.Y;
        Assert.InRange(yawAfterOne, 0.5f, 89f);
        engine.RunSeconds(5f);
        Assert.Equal(90f, rig.Transform.EulerAngles.Y, 1);
        // Now behind along the new heading: to the target's −x.
        Assert.True(cam.Position.X < car.Position.X - rig.Distance * 0.9f);
    }

    [Fact]
    public void The_rig_lags_a_moving_target_and_catches_up_when_it_stops()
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
        engine.RunFrames(1);
        for (int i = 0; i < 30; i++)
        {
            car!.Position += new Vector3(0, 0, 0.5f);
            engine.RunFrames(1);
        }
        Assert.True(rig.Transform.Position.Z < car!.Position.Z - 0.5f);
        engine.RunSeconds(3f);
        Assert.Equal(car.Position.Z, rig.Transform.Position.Z, 2);
    }
}
