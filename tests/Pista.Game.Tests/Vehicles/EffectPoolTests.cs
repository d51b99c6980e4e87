using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Game.Vehicles;

namespace Pista.Game.Tests.Vehicles;

/// <summary>The scene-wide pools of tyre effects: one a scene, and a mesh of quads whose texture runs the right way.</summary>
public class EffectPoolTests
{
    public static TheoryData<string, string, int, Vector3, float> Pools() => new()
    {
        // Skid marks: texture row 0 where the mark left off; smoke: row 1 at a puff's bottom (the image's bottom row).
        { "marks", "SkidMarks", SkidMarks.MaxPieces, Vector3.UnitY, 0f },
        { "smoke", "TyreSmoke", SmokePuffs.MaxPuffs, Vector3.UnitZ, 1f },
    };

    [Theory]
    [MemberData(nameof(Pools))]
    public void A_scene_has_one_pool_of_quads_in_one_unshadowed_mesh(string pool, string objectName, int quads, Vector3 normal, float nearV)
    {
        var engine = new GameEngine(seed: 1);
        Component first = null!, again = null!;
        engine.Scenes.Register("p", scene =>
        {
            first = pool == "marks" ? SkidMarks.Of(scene) : SmokePuffs.Of(scene);
            again = pool == "marks" ? SkidMarks.Of(scene) : SmokePuffs.Of(scene);
        });
        engine.Scenes.LoadNow("p");

        Assert.Same(first, again);
        Assert.Equal(objectName, first.GameObject.Name);
        var renderer = first.GetComponent<MeshRenderer>()!;
        Assert.False(renderer.CastShadows);
        var mesh = renderer.Mesh!;
        Assert.Same(pool == "marks" ? ((SkidMarks)first).Mesh : ((SmokePuffs)first).Mesh, mesh);
        Assert.Equal((quads * 4, quads * 2), (mesh.VertexCount, mesh.TriangleCount));
        int last = (quads - 1) * 4;
        Assert.Equal([last, last + 2, last + 1, last + 1, last + 2, last + 3], mesh.Indices[^6..]);
        Assert.Equal([new(0f, nearV), new(1f, nearV), new(0f, 1f - nearV), new(1f, 1f - nearV)], mesh.UVs[last..]);
        Assert.All(mesh.Normals, n => Assert.Equal(normal, n));
        Assert.All(mesh.Colors, c => Assert.Equal(0f, c.W));
    }
}
