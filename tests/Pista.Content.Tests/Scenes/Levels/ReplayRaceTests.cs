using System.Numerics;
using Pista.Content.Scenes.Levels;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Physics;
using Pista.Engine.Rendering;
using Pista.Game.Race;
using Pista.Testing;

namespace Pista.Content.Tests.Scenes.Levels;

[Collection(LevelCollection.Name)]
public class ReplayRaceTests
{
    [Fact]
    public void A_finished_race_plays_back_from_the_end_panel_with_every_car_where_it_was_at_each_step_and_no_physics()
    {
        using var dir = new TempDir();
        using var rig = new LevelRig(1, autodrive: true);
        rig.Engine.SetService(new ReplayStore(dir.Path, rig.Log));
        var recorder = rig.Race.GetComponent<ReplayRecorder>()!;
        var player = rig.Race.GetComponent<ReplayPlayer>()!;

        // Where the three cars' bodies were after a step well into the race: the pose the next step starts from,
        // and so the next one on the tape.
        int k = -1;
        var bodies = new (Vector3 Position, Quaternion Rotation)[ReplayTape.CarCount];
        for (int i = 0; i < 60 * 60 && k < 0; i++)
        {
            rig.Frames(1);
            if (recorder.Tape!.Count > 600)
            {
                k = recorder.Tape.Count;
                GameObject[] cars = [rig.Race.CarAmarillo!, rig.Race.CarAi1!, rig.Race.CarAi2!];
                for (int c = 0; c < cars.Length; c++)
                {
                    var body = cars[c].GetComponent<Rigidbody>()!;
                    bodies[c] = (body.Position, body.Rotation);
                }
            }
        }
        Assert.True(k > 0);
        Assert.NotEqual(bodies[0].Position, bodies[1].Position);
        Assert.True(rig.RunToFinish(60 * 240));
        var tape = recorder.Tape!;
        var seen = new ReplayCarPose[ReplayTape.CarCount];
        for (int c = 0; c < seen.Length; c++)
        {
            seen[c] = tape.Pose(k, c);
            Assert.Equal(bodies[c].Position, seen[c].Position);
            Assert.Equal(bodies[c].Rotation, seen[c].Rotation);
        }
        Assert.Equal(tape.Pose(k - 1, 0).Steer, seen[0].Steer, 15f); // the wheels' steer changes smoothly from step to step
        Assert.NotEqual(tape.Pose(k - 1, 0).Spin, seen[0].Spin); // and the wheels roll

        // A new best lap: its race is kept beside the ghost.
        var saved = new ReplayStore(dir.Path, rig.Log).Load(1);
        Assert.NotNull(saved);
        Assert.Equal(tape.Count, saved.Count);
        Assert.Equal(seen[2], saved.Pose(k, 2));

        // The end panel's focus starts on MENU; one to the right is "Watch replay".
        Press(rig, Key.Right);
        Press(rig, Key.Enter);
        Assert.True(player.IsPlaying);
        Assert.False(rig.Race.FinPanel.ActiveSelf);
        Assert.True(player.Overlay!.ActiveSelf);
        Assert.Equal(ReplayCameraMode.Chase, player.Mode);

        // Paused at step k, each car's copy stands where the car stood, its wheels steered and rolled as they were.
        Press(rig, Key.Space);
        player.Clock!.Seek(k * tape.StepLength);
        rig.Frames(1);
        Assert.True(player.Clock.Paused);
        for (int c = 0; c < seen.Length; c++)
        {
            var copy = player.Copy(c)!;
            Assert.Null(copy.GetComponentInChildren<Rigidbody>(includeInactive: true));
            Assert.True(Vector3.Distance(seen[c].Position, copy.Transform.Position) < 1e-4f);
            Assert.True(MathF.Abs(Quaternion.Dot(seen[c].Rotation, copy.Transform.Rotation)) > 0.99999f);
            var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, seen[c].Spin * MathX.Deg2Rad);
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, seen[c].Steer * MathX.Deg2Rad);
            Assert.True(MathF.Abs(Quaternion.Dot(steer * roll, copy.Transform.Find("Tyre FL")!.LocalRotation)) > 0.99999f);
            Assert.True(MathF.Abs(Quaternion.Dot(roll, copy.Transform.Find("Tyre RR")!.LocalRotation)) > 0.99999f);
        }

        // A step on, then double speed from there.
        Press(rig, Key.Period);
        Assert.Equal((k + 1) * tape.StepLength, player.Clock.Time, 1e-4f);
        Assert.True(Vector3.Distance(tape.Pose(k + 1, 0).Position, player.Copy(0)!.Transform.Position) < 1e-4f);
        Press(rig, Key.Up);
        Press(rig, Key.Space);
        float from = player.Clock.Time;
        rig.Frames(30);
        Assert.Equal(from + 30 * LevelRig.Frame * 2f, player.Clock.Time, 1e-3f);

        // The trackside view watches from beside the road, then the orbit view circles the car.
        var camera = rig.Race.Camara_atras.GetComponentInChildren<Camera>()!;
        Press(rig, Key.C);
        Assert.Equal(ReplayCameraMode.Trackside, player.Mode);
        int first = player.TracksideCamera;
        Assert.True(first >= 0);
        Assert.Null(rig.Race.Camara_atras.GetComponent<FollowCamera>()!.Target);
        var cameras = LevelScene.Trackside(TrackFixture(1));
        Assert.True(Vector3.Distance(cameras.Positions[first], camera.Transform.Position) < 1e-3f);
        Press(rig, Key.C);
        Assert.Equal(ReplayCameraMode.Orbit, player.Mode);
        Assert.Equal(player.OrbitDistance, Vector3.Distance(camera.Transform.Position, player.Copy(0)!.Transform.Position + Vector3.UnitY * 0.8f), 1e-2f);

        // Playing back, as racing, makes nothing per frame.
        Press(rig, Key.C);
        rig.Frames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Back: the end panel again, the copies gone.
        Press(rig, Key.Escape);
        Assert.False(player.IsPlaying);
        Assert.True(rig.Race.FinPanel.ActiveSelf);
        Assert.False(player.Overlay.ActiveSelf);
        Assert.False(rig.Race.IsLeaving); // the key that ends the replay does not leave the race as well
        // The focus is back on the button that opened the replay: Enter watches again, it does not leave the race.
        Assert.Equal(LevelScene.WatchReplayName, Pista.Engine.UI.UiSystem.Of(rig.Engine).Selected?.Name);
        Press(rig, Key.Enter);
        Assert.True(player.IsPlaying);
        Assert.False(rig.Race.IsLeaving);
        Press(rig, Key.Escape);
        Assert.Null(rig.Engine.ActiveScene.Find(rig.Race.CarAmarillo!.Name + " (replay)"));
        Assert.Empty(rig.Log.Problems);
    }

    /// <summary>The copies once carried the computer cars' markers as they were at the finish: shown or not, and at
    /// the size and angle the race camera had them, so a plate sized for a car far away hung huge over a car close by.</summary>
    [Fact]
    [Trait("Category", "Regression")]
    public void In_a_replay_a_computer_car_s_marker_shows_only_far_from_the_camera_at_its_size_for_that_distance_facing_it()
    {
        using var rig = new LevelRig(1, autodrive: true);
        var player = rig.Race.GetComponent<ReplayPlayer>()!;
        Assert.True(rig.RunToFinish(60 * 240));
        rig.Frames(2);
        player.Begin();
        Assert.True(player.IsPlaying);
        Press(rig, Key.Space);
        var camera = rig.Engine.ActiveScene.GetSystem<RenderWorld>()!.MainCamera!;
        var rule = rig.Race.CarAi1!.GetComponentInChildren<CarMarker>(includeInactive: true)!;
        int near = 0, far = 0;
        for (float t = 0f; t < player.Clock!.Duration; t += 2f)
        {
            player.Clock.Seek(t);
            rig.Frames(2);
            for (int c = 1; c < ReplayTape.CarCount; c++)
            {
                var marker = player.Copy(c)!.Transform.Find(LevelScene.MarkerName);
                Assert.NotNull(marker);
                var sign = marker.GameObject.GetComponent<MeshRenderer>()!;
                var toEye = camera.Transform.Position - marker.Position;
                float d = toEye.Length();
                if (d < rule.ShowBeyond - 4f)
                {
                    near++;
                    Assert.False(sign.Enabled, $"car {c} at {t} s: a marker {d:0.0} m from the camera");
                }
                else if (d > rule.ShowBeyond + 4f)
                {
                    far++;
                    Assert.True(sign.Enabled, $"car {c} at {t} s: no marker {d:0.0} m from the camera");
                    Assert.Equal(d * rule.SizePerMetre, marker.LocalScale.X, 0.01f * d * rule.SizePerMetre);
                    Assert.True(Vector3.Dot(marker.Forward, toEye / d) > 0.99f, $"car {c} at {t} s: the marker does not face the camera");
                }
            }
        }
        Assert.True(near > 0 && far > 0, $"{near} near and {far} far: the lap should have both");
    }

    private static Pista.Content.Tracks.TrackLayout TrackFixture(int level) => Pista.Content.Tests.Helpers.TrackFixture.Get(level).Layout;

    private static void Press(LevelRig rig, Key key)
    {
        rig.Game.Keys.Press(key);
        rig.Frames(1);
        rig.Game.Keys.Release(key);
        rig.Frames(1);
    }
}
