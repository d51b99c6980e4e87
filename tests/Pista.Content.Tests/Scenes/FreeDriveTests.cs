/*
 * Runs the free-drive scene without a window and checks that the car gets moving, logs no problems
 * and ends in the same pose when the run is repeated. Drive builds a fresh engine with a fixed
 * seed, silent audio and scripted keys, then steps it by a fixed frame time; the test calls it
 * twice and compares the results. The services are set before the scene is loaded.
 */
using System.Numerics;
using Pista.Content.Scenes;
using Pista.Content.Tests.Helpers;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Game.Vehicles;

namespace Pista.Content.Tests.Scenes;

public class FreeDriveTests
{
    /// <summary>Drives the free-drive car headless: full throttle, then a long right-hand lock (into the wall, often).</summary>
    /// <returns>The final pose, the speed just before the lock, and anything logged as a warning or worse.</returns>
    private static (Vector3 Position, Quaternion Rotation, float Speed, List<string> Problems) Drive(int car)
    {
        var log = new ErrorLog();
        var engine = new GameEngine(log, seed: 5);
        engine.SetService(AppOptions.Parse(["--level", "1", "--car", car.ToString()]));
        var keys = new ScriptedInputBackend();
        var input = new InputService(keys);
        input.BindClock(engine.Time);
        engine.SetService(input);
        using var audio = new AudioService(new AudioOptions { Silent = true });
        audio.Attach(engine);
        SceneCatalog.RegisterAll(engine);
        Assert.True(engine.Scenes.LoadNow(FreeDriveScene.Name));
        var driven = engine.Find(FreeDriveScene.CarName)!.GetComponent<DriveModel>()!;
        // Pressed once and not released, so the throttle stays on through the turn as well.
        keys.Press(Key.Up);
        float speed = 0f;
        for (int i = 0; i < 360; i++)
        {
            // Read before this frame runs, so it is the speed after 200 frames of straight
            // throttle, with no steering in it yet.
            if (i == 200)
                speed = driven.CurrentSpeed;
            keys.Set(Key.Right, i >= 200);
            engine.RunFrame(HeadlessHost.FrameDelta);
        }
        return (driven.Transform.Position, driven.Transform.Rotation, speed, log.Problems);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_headless_run_drives_off_the_grid_and_repeats_exactly(int car)
    {
        var first = Drive(car);
        var second = Drive(car);
        Assert.Empty(first.Problems);
        Assert.True(first.Speed > 30f, $"only {first.Speed} mph after three seconds of throttle");
        // Exact equality, with no tolerance: any dependence on real time or unseeded randomness
        // would show up here as a different pose.
        Assert.Equal(first.Position, second.Position);
        Assert.Equal(first.Rotation, second.Rotation);
    }
}
