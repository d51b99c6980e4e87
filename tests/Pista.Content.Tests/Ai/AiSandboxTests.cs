/*
 * Runs the AI sandbox scene headless for 2400 frames and samples it after each one. The samples
 * build up the distance each car drove, the names of the runner's targets and the patrol's
 * waypoints. The assertions after the loop read these totals, along with the captured log and the
 * cars' final speeds.
 */
using Pista.Content.Dev;
using Pista.Content.Scenes;
using Pista.Engine.Core;
using Pista.Engine.Platform;
using Pista.Game.Ai;
using Pista.Game.Vehicles;
using Pista.Testing;

namespace Pista.Content.Tests.Ai;

public class AiSandboxTests
{
    [Fact]
    public void Headless_the_chasers_chase_the_runner_goes_from_trigger_to_trigger_and_the_patrol_walks()
    {
        var log = new LogCapture();
        var engine = new GameEngine(log, seed: 2);
        SceneCatalog.RegisterAll(engine);
        Assert.True(engine.Scenes.LoadNow(AiSandboxScene.Name));
        var cars = AiSandboxScene.CarNames.Select(n => engine.Find(n)!).ToArray();
        var last = cars.Select(c => c.Transform.Position).ToArray();
        var travelled = new float[cars.Length];
        var runner = engine.Find(AiSandboxScene.CarNames[2])!.GetComponent<CarAIControl>()!;
        var patrol = engine.Find("Patroller")!.GetComponent<CarNavMesh>()!;
        var targets = new HashSet<string>();
        var corners = new HashSet<int>();
        for (int i = 0; i < 60 * 40; i++)
        {
            engine.RunFrame(HeadlessHost.FrameDelta);
            // The set keeps distinct names, so staying on one target for many frames counts once.
            targets.Add(runner.m_Target!.GameObject.Name);
            corners.Add(patrol.CurrentWaypoint);
            for (int c = 0; c < cars.Length; c++)
            {
                // Summing the step of each frame measures the path driven, so a car that returns
                // to its start still gets its full distance.
                travelled[c] += (cars[c].Transform.Position - last[c]).Length();
                last[c] = cars[c].Transform.Position;
            }
        }
        Assert.Empty(log.Problems);
        for (int i = 0; i < 3; i++)
        {
            var car = cars[i];
            Assert.True(travelled[i] > 400f, $"{car.Name} drove only {travelled[i]:0} m");
            // Distance alone would pass a car that drove 400 m and then stopped; the speed at the
            // end rules that out.
            Assert.True(car.GetComponent<CarControllerAI>()!.CurrentSpeed > 10f, $"{car.Name} stands");
        }
        Assert.True(targets.Count >= 10, $"the runner was sent only to {string.Join(", ", targets)}");
        Assert.True(corners.Count >= 3, "the patrol did not get round its corners");
    }
}
