using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Testing;

namespace Pista.Engine.Tests.Physics;

/// <summary>
/// A fast body's broad-phase bounds stretch along its velocity. The step refits them itself once it has moved the
/// bodies, so the velocities written inside it (forces, drag, wheels) must not refit them again each substep; a
/// velocity set between steps must still be in the bounds when the next step looks for contacts. (A body sweeps only
/// while something lies within its reach, so a rail runs beside the box's path, near enough to keep it sweeping.)
/// </summary>
public class VelocityWriteTests
{
    // One fixed step a frame.
    private const float Dt = 0.02f;

    private static (GameEngine Engine, Rigidbody Body, World Jitter) FastBox(float drag)
    {
        var engine = TestEngine.Create();
        Rigidbody body = null!;
        var scene = engine.LoadScene(s =>
        {
            var rail = s.CreateObject("Rail");
            rail.Transform.Position = new Vector3(0.8f, 0f, 100f);
            rail.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, 220f);
            var go = s.CreateObject("Box");
            go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
            body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.ContinuousCollision = true;
            body.Drag = drag;
            body.AngularDrag = 0f;
        });
        PhysicsWorld.Of(scene).SubstepCount = 4;
        return (engine, body, PhysicsWorld.Of(scene).Jitter);
    }

    private static JBoundingBox Bounds(Rigidbody body) => body.Body!.Shapes[0].WorldBoundingBox;

    [Fact]
    public void Substep_velocity_writes_leave_the_bounds_to_the_steps_own_refit()
    {
        var (engine, body, jitter) = FastBox(drag: 2f);
        body.Velocity = new Vector3(0f, 0f, 30f);
        engine.RunFrames(5, Dt);
        JBoundingBox atStart = default;
        var changes = new List<float>();
        jitter.PreStep += _ => atStart = Bounds(body);
        // Drag slows the box in every substep, so every substep writes a new velocity.
        jitter.PostSubStep += _ => changes.Add(MathF.Abs(((Vector3)Bounds(body).Max - (Vector3)atStart.Max).Z));
        engine.RunFrames(3, Dt);
        Assert.NotEmpty(changes);
        Assert.All(changes, c => Assert.Equal(0f, c));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void A_velocity_set_between_steps_is_in_the_bounds_the_next_step_searches(float drag)
    {
        var (engine, body, jitter) = FastBox(drag);
        // At rest for a while: the bounds are the box's own.
        engine.RunFrames(5, Dt);
        float front = 0f;
        jitter.PreStep += _ => front = ((Vector3)Bounds(body).Max).Z;
        body.Velocity = new Vector3(0f, 0f, 80f);
        body.Velocity = new Vector3(0f, 0f, 90f);
        engine.RunFrames(1, Dt);
        // 90 m/s over a 0.02 s step reaches 1.8 m past the box's front face.
        Assert.True(front >= body.Position.Z - 90f * Dt + 0.5f + 90f * Dt * 0.9f,
            $"bounds reach z = {front}, the box started at z = {body.Position.Z - 90f * Dt}");
    }
}
