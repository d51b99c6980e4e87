using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Physics;

public class ShapeRestTests
{
    // Each shape falls from 2 m onto the mesh ground and must settle with its lowest point on the ground.
    // A lying capsule may roll, so only its height and the hull's pose are held to rest.
    [Theory]
    [InlineData("capsule lying", 0.3f)]      // radius 0.3, height 1.8, along x
    [InlineData("hull wedge", 0.25f)]        // a car-like wedge hull whose bottom face is 0.25 below its origin
    public void Shapes_come_to_rest_on_the_ground_without_sinking(string shape, float restHeight)
    {
        var engine = TestEngine.Create();
        Rigidbody rb = null!;
        engine.LoadScene(s =>
        {
            PhysicsFixtures.Ground(s, 10f, 2f);
            var go = s.CreateObject(shape);
            go.Transform.Position = new Vector3(0.3f, 2f, 0.7f);
            switch (shape)
            {
                case "capsule lying":
                    var side = go.AddComponent<CapsuleCollider>();
                    (side.Radius, side.Height, side.Direction) = (0.3f, 1.8f, 0);
                    break;
                default:
                    // Flat bottom, sloping nose: it must not rock onto its nose or sink.
                    go.AddComponent<ConvexHullCollider>().SetPoints(
                    [
                        new(-0.8f, -0.25f, -2f), new(0.8f, -0.25f, -2f), new(-0.8f, -0.25f, 2f), new(0.8f, -0.25f, 2f),
                        new(-0.7f, 0.35f, -1.8f), new(0.7f, 0.35f, -1.8f), new(-0.7f, 0.05f, 1.9f), new(0.7f, 0.05f, 1.9f),
                    ]);
                    break;
            }
            rb = go.AddComponent<Rigidbody>();
            rb.Mass = 80f;
        });
        engine.RunSeconds(4f);
        Assert.InRange(rb.Position.Y, restHeight - 0.03f, restHeight + 0.01f);
        if (shape.StartsWith("capsule", StringComparison.Ordinal))
            return;
        Assert.True(rb.Velocity.Length() < 0.05f, $"{shape} still moving at {rb.Velocity}");
        Assert.True(Vector3.Dot(rb.Up, Vector3.UnitY) > 0.99f, $"{shape} tipped over");
    }
}
