using System.Numerics;
using Pista.Engine.Physics;
using Pista.Testing;

namespace Pista.Engine.Tests.Physics;

/// <summary>A body with continuous collision sweeps only while something lies within its reach; whatever moves
/// it, what it would have met in a step is still met.</summary>
public class SweepChoiceTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fast_thin_plate_with_continuous_collision_hits_a_box_it_would_pass_in_one_step(bool kinematic)
    {
        var engine = TestEngine.Create();
        Rigidbody plate = null!, box = null!;
        engine.LoadScene(s =>
        {
            var target = s.CreateObject("Box");
            target.Transform.Position = new Vector3(0f, 0f, 4f);
            target.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            box = target.AddComponent<Rigidbody>();
            box.UseGravity = false;
            var go = s.CreateObject("Plate");
            go.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.2f);
            plate = go.AddComponent<Rigidbody>();
            plate.UseGravity = false;
            plate.Mass = 500f;
            plate.IsKinematic = kinematic;
            plate.ContinuousCollision = true;
        });
        // 1.6 m a step: from 0.45 m short of the box to 0.45 m past it in a single step.
        engine.RunFrames(3, 0.02f);
        plate.Velocity = new Vector3(0f, 0f, 80f);
        engine.RunSeconds(0.3f);
        Assert.True(box.Velocity.Z > 1f, $"the plate passed through the box (box moving at {box.Velocity.Z} m/s)");
    }
}
