using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Testing;

namespace Pista.Engine.Tests.Physics;

public class StaticPushTests
{
    private const float Mass = 20f;

    /// <summary>Pushes its body with a constant force every fixed step.</summary>
    private sealed class Thrust : Component
    {
        public Vector3 Force;
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
    }

    /// <summary>A 1 m box of <see cref="Mass"/> kg on a static floor, a static wall 3 m ahead of it along +z.</summary>
    private static (GameEngine Engine, Rigidbody Box) Scene(bool gravity, Vector3 thrust)
    {
        var engine = TestEngine.Create();
        Rigidbody box = null!;
        engine.LoadScene(s =>
        {
            var floor = s.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            var wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 1f, 3.5f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 2f, 1f);
            var go = s.CreateObject("Box");
            go.Transform.Position = new Vector3(0f, gravity ? 0.5f : 0.6f, 0f);
            go.AddComponent<BoxCollider>().Friction = 0f;
            box = go.AddComponent<Rigidbody>();
            box.Mass = Mass;
            box.UseGravity = gravity;
            box.CanSleep = false;
            go.AddComponent(new Thrust { Force = thrust });
        });
        return (engine, box);
    }

    [Theory]
    // a normal's up share taken -> the push expected on a box resting on the floor (its weight) or pressed into the
    // wall by 300 N (and floating, so the floor does not touch it)
    [InlineData(false, 1f, 0f, 196.2f, 0f)]
    [InlineData(false, 0.6f, 0f, 0f, 0f)] // walls only: the floor's push is not one
    [InlineData(true, 0.6f, 0f, 0f, -300f)]
    [InlineData(true, 1f, 0f, 0f, -300f)]
    public void A_body_is_told_how_hard_the_static_world_pushes_it(bool pressed, float maxUp, float x, float y, float z)
    {
        var (engine, box) = Scene(gravity: !pressed, thrust: pressed ? new Vector3(0f, 0f, 300f) : Vector3.Zero);
        engine.RunSeconds(3f);
        var push = box.StaticPush(maxUp);
        Assert.Equal(x, push.X, 10f);
        Assert.Equal(y, push.Y, 10f);
        Assert.Equal(z, push.Z, 15f);
    }

    [Theory]
    // continuous collision -> the least share of the speed the push shows (the continuous pass stops a fast body
    // with contacts of its own, which it does not keep)
    [InlineData(false, 0.95f)]
    [InlineData(true, 0.8f)]
    public void A_hit_shows_as_the_push_that_took_the_speed_into_the_wall(bool continuous, float least)
    {
        var (engine, box) = Scene(gravity: false, thrust: Vector3.Zero);
        box.ContinuousCollision = continuous;
        box.Velocity = new Vector3(0f, 0f, 12f);
        float taken = 0f;
        for (int i = 0; i < 50; i++)
        {
            engine.RunFrame(engine.Time.FixedDeltaTime);
            taken += -box.StaticPush(0.6f).Z * engine.Time.FixedDeltaTime / Mass;
        }
        Assert.InRange(box.Velocity.Z, -0.5f, 0.1f);
        Assert.InRange(taken, 12f * least, 12.5f);
    }
}
