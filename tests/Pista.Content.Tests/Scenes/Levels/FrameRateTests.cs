using System.Numerics;
using Pista.Content.Scenes.Levels;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Game.Vehicles;
using Pista.Testing;

namespace Pista.Content.Tests.Scenes.Levels;

[Collection(LevelCollection.Name)]
public class FrameRateTests
{
    /// <summary>
    /// The player's car, its driver and the race run in fixed steps, so the monitor's rate must not change the lap by
    /// a single step. The computer cars are taken off the track: they drive at the frame rate, by design, and a
    /// brush with one would hide what is measured here. Level 5 is the one whose lap a frame-rate leak moved most.
    /// </summary>
    [Fact]
    public void The_scripted_driver_s_lap_is_the_same_to_the_step_at_30_and_at_240_frames_a_second()
    {
        float slow = Lap(level: 5, frame: 1f / 30f);
        float fast = Lap(level: 5, frame: 1f / 240f);
        Assert.True(slow > 0f);
        Assert.Equal(slow, fast);
    }

    /// <summary>
    /// At 144 Hz three frames share one 50 Hz physics step: a camera that followed the physics pose would stand still
    /// or jump in that rhythm. Its steps from frame to frame must change only as smoothly as the car's speed does,
    /// also when frame code has asked a wheel for its ground contact (which puts the physics pose back on the car).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_chase_camera_at_144_hz_moves_by_the_drawn_pose_without_judder(bool wheelQueriedInFrameCode)
    {
        const float frame = 1f / 144f;
        using var game = new HeadlessGame(["--autodrive"], seed: 1);
        game.Prefs.SetInt(PrefKeys.Nivel, 1);
        GameStatics.Reset();
        Assert.True(game.Load(SceneNames.Level(1)));
        game.Engine.RunFrame(0f);
        var race = game.Engine.ActiveScene.Find("PlayingLocal")!.GetComponent<PlayingLocal>()!;
        if (wheelQueriedInFrameCode)
        {
            var wheel = race.leecar()!.GetComponentInChildren<WheelCollider>()!;
            game.Engine.ActiveScene.CreateObject("Wheel query").AddComponent(new WheelQuery { Wheel = wheel });
        }
        var rig = game.Engine.ActiveScene.Find(LevelScene.CameraRigName)!.Transform;
        // Past the countdown and the start, on the straight at speed.
        for (int i = 0; i < 144 * 12; i++)
            game.Engine.RunFrame(frame);
        var steps = new float[144];
        var last = rig.Position;
        for (int i = 0; i < steps.Length; i++)
        {
            game.Engine.RunFrame(frame);
            steps[i] = Vector3.Distance(rig.Position, last);
            last = rig.Position;
        }
        float mean = steps.Average();
        float roughest = 0f;
        for (int i = 1; i < steps.Length; i++)
            roughest = MathF.Max(roughest, MathF.Abs(steps[i] - steps[i - 1]) / mean);
        Assert.True(mean > 0.1f, $"the camera moved {mean} m a frame");
        Assert.InRange(roughest, 0f, 0.03f);
    }

    private sealed class WheelQuery : Component
    {
        public WheelCollider? Wheel;

        protected override void Update() => Wheel?.GetGroundHit(out _);
    }

    private static float Lap(int level, float frame)
    {
        using var game = new HeadlessGame(["--autodrive"], seed: 1);
        game.Prefs.SetInt(PrefKeys.Nivel, level);
        GameStatics.Reset();
        Assert.True(game.Load(SceneNames.Level(level)));
        game.Engine.RunFrame(0f);
        var race = game.Engine.ActiveScene.Find("PlayingLocal")!.GetComponent<PlayingLocal>()!;
        for (int i = 0; i < 3; i++)
            game.Engine.RunFrame(frame);
        race.CarAi1!.SetActive(false);
        race.CarAi2!.SetActive(false);
        for (int i = 0; i < 200f / frame && !race.IsFinished; i++)
            game.Engine.RunFrame(frame);
        Assert.True(race.IsFinished);
        return race.leecar()!.GetComponent<CarController>()!.RaceClock;
    }
}
