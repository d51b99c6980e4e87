using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Physics;
using Pista.Testing;

namespace Pista.Engine.Tests.Physics;

/// <summary>A static mesh moved by its transform collides where it is now: what the contact filter knows of its
/// triangles' planes follows it.</summary>
public class MovedMeshTests
{
    // A slope rising 1 in 2 along x.
    private static readonly Vector3 SlopeNormal = Vector3.Normalize(new Vector3(-0.5f, 1f, 0f));

    private static MeshData Slope()
    {
        var mesh = PhysicsFixtures.Grid(10f, 2f);
        for (int i = 0; i < mesh.Positions.Count; i++)
            mesh.Positions[i] += new Vector3(0f, 0.5f * mesh.Positions[i].X, 0f);
        return mesh;
    }

    [Fact]
    public void A_slope_raised_into_a_body_that_was_clear_of_it_pushes_the_body_out()
    {
        var engine = TestEngine.Create();
        Rigidbody box = null!;
        GameObject slope = null!;
        engine.LoadScene(s =>
        {
            slope = s.CreateObject("Slope");
            slope.AddComponent<MeshCollider>().SetMesh(Slope());
            var go = s.CreateObject("Box");
            go.Transform.Position = SlopeNormal * 0.7f;
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan(0.5f));
            go.AddComponent<BoxCollider>();
            box = go.AddComponent<Rigidbody>();
            box.UseGravity = false;
            box.CanSleep = false;
        });
        // Hovering 0.2 m clear of the slope: its triangles' boxes overlap the body's, but the pairs are skipped.
        engine.RunSeconds(0.5f);
        slope.Transform.Position = SlopeNormal * 0.3f;
        engine.RunSeconds(1f);
        // Its face is 0.1 m under the slope's new surface unless the slope pushed it out.
        float gap = Vector3.Dot(box.Position - slope.Transform.Position, SlopeNormal) - 0.5f;
        Assert.True(gap > -0.05f, $"the body's face is {-gap:0.00} m inside the raised slope");
    }
}
