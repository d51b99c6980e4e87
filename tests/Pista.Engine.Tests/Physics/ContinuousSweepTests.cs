using System.Numerics;
using Pista.Engine.Physics;
using Pista.Testing;

namespace Pista.Engine.Tests.Physics;

/// <summary>A body asking for continuous collision is swept only in the steps where it could pass through a
/// surface, and is still stopped by a one-sided mesh wall it hits at any speed.</summary>
public class ContinuousSweepTests
{
    private const float WallZ = 4f;

    [Theory]
    [InlineData(0f, 80f, 0f, true)] // straight at the wall, 1.6 m a step against a 1 m box
    [InlineData(60f, 40f, 0f, true)] // at an angle
    [InlineData(0f, 0.8f, 2.8f, false)] // slowly into it: the discrete contact holds it
    [InlineData(80f, 0f, 2.5f, false)] // alongside, 1.5 m off the wall
    public void AFastBodyIsSweptOnlyWhileClosingOnAMeshWallAndNeverPassesIt(float vx, float vz, float startZ, bool swept)
    {
        var engine = TestEngine.Create();
        Rigidbody box = null!;
        engine.LoadScene(s =>
        {
            // One thin quad across z = 4, solid on the side facing the box only.
            var wall = s.CreateObject("Wall").AddComponent<MeshCollider>();
            wall.SetMesh(
                [new(-200f, -3f, WallZ), new(200f, -3f, WallZ), new(200f, 3f, WallZ), new(-200f, 3f, WallZ)],
                [0, 2, 1, 0, 3, 2]);
            var go = s.CreateObject("Box");
            go.Transform.Position = new Vector3(0f, 0f, startZ);
            go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
            box = go.AddComponent<Rigidbody>();
            box.UseGravity = false;
            box.ContinuousCollision = true;
        });
        box.Velocity = new Vector3(vx, 0f, vz);
        bool sweptOnce = false;
        var world = PhysicsWorld.Of(engine.ActiveScene);
        // One fixed step a frame, so the body's setting seen after a frame is the one its step ran with.
        float dt = engine.Time.FixedDeltaTime;
        for (int i = 0; i < 60; i++)
        {
            long steps = world.StepCount;
            engine.RunSeconds(dt, dt);
            if (world.StepCount > steps)
                sweptOnce |= box.Body!.EnableCcd;
            Assert.True(box.Position.Z < WallZ, $"through the wall at step {i}: {box.Position}");
        }
        Assert.Equal(swept, sweptOnce);
    }
}
