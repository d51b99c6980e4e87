/*
 * Tests that a NavAgent, given a destination, walks there at its set speed, stays on sloping
 * ground and turns the way it goes.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Physics;

public class NavAgentTests
{
    [Fact]
    public void Agent_walks_to_its_destination_at_its_speed_on_the_ground_and_faces_its_way()
    {
        var engine = TestEngine.Create();
        NavAgent agent = null!;
        engine.LoadScene(s =>
        {
            // A ramp rising 1 m over 20 m in z, so the agent must follow the ground's height.
            var ramp = s.CreateObject("ramp");
            ramp.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 10f), MathX.Euler(-MathF.Atan2(1f, 20f) * MathX.Rad2Deg, 0f, 0f));
            ramp.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.01f, 40f);
            var walker = s.CreateObject("walker");
            walker.Transform.Position = new Vector3(0f, 1f, 0f);
            agent = walker.AddComponent<NavAgent>();
            agent.Speed = 4f;
        });
        agent.Destination = new Vector3(0f, 0f, 16f);
        Assert.Equal(16f, agent.RemainingDistance, 1);

        engine.RunSeconds(2f);
        Assert.InRange(agent.RemainingDistance, 7.5f, 8.5f); // 4 m/s for 2 s
        engine.RunSeconds(3f);
        // Five seconds at 4 m/s are enough for 16 m. The destination has y = 0 while the ramp is
        // about 0.3 m high there, so the remaining distance must leave height out.
        Assert.True(agent.RemainingDistance < 0.05f, $"left {agent.RemainingDistance}");
        var p = agent.Transform.Position;
        // Height of the ramp's top: its centre is at z = 10, y = 0, and half its 0.01 m thickness
        // is added. At z = 16 this gives about 0.305.
        float groundY = (p.Z - 10f) / 20f * MathF.Cos(MathF.Atan2(1f, 20f)) + 0.005f;
        Assert.InRange(p.Y, groundY - 0.1f, groundY + 0.1f);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitZ) > 0.95f);
    }
}
