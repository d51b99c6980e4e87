using System.Numerics;
using Pista.Engine.Physics;
using Pista.Testing;

namespace Pista.Engine.Tests.Physics;

/// <summary>The pairs the broad phase hands on each step: those the physics would drop unseen are refused at once.</summary>
public class BroadPhaseFilterTests
{
    [Theory]
    [InlineData("static trigger on the ground", false)] // both static: never tested, and a track has dozens
    [InlineData("sleeping box on the ground", false)] // nothing awake: never tested
    [InlineData("awake box on the ground", true)]
    public void A_pair_with_nothing_awake_and_moving_is_refused(string pair, bool kept)
    {
        var engine = TestEngine.Create();
        Collider other = null!;
        Collider ground = null!;
        Rigidbody? body = null;
        var scene = engine.LoadScene(s =>
        {
            ground = PhysicsFixtures.Ground(s, 4f, 2f);
            var go = s.CreateObject("Other");
            go.Transform.Position = new Vector3(0.3f, 0.5f, 0.3f);
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = pair.StartsWith("static trigger", StringComparison.Ordinal);
            other = box;
            if (!box.IsTrigger)
                body = go.AddComponent<Rigidbody>();
        });
        engine.RunFrames(2);
        if (pair.StartsWith("sleeping", StringComparison.Ordinal))
        {
            // Left at rest until it falls asleep.
            engine.RunSeconds(4f);
            Assert.True(body!.IsSleeping);
        }
        var world = PhysicsWorld.Of(scene);
        var filter = new ContactFilter(world);
        var shape = other.Shapes[0];
        int passed = 0;
        foreach (var triangle in ground.Shapes)
        {
            if (filter.Filter(triangle, shape))
                passed++;
        }
        Assert.Equal(kept, passed > 0);
    }
}
