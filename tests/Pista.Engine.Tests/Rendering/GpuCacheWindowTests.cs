using System.Numerics;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Rendering;

/// <summary>What stays in memory of a mesh once it is on the GPU. Needs a display (xvfb-run); skipped without one.</summary>
[Collection(WindowCollection.Name)]
public class GpuCacheWindowTests
{
    [WindowFact]
    public unsafe void An_uploaded_mesh_keeps_only_the_drivers_copy_until_it_changes_then_it_is_rewritten_in_place()
    {
        var engine = TestEngine.Create();
        var session = new WindowSession(engine, new WindowOptions { Width = 64, Height = 64, Hidden = true, VSync = false, Msaa = false },
            engine.Logger);
        Assert.True(session.Open());
        var cache = new GpuCache();
        try
        {
            var mesh = Primitives.Cube();
            var first = cache.GetMesh(mesh);
            Assert.True(first[0].VaoId != 0 || first[0].VboId != null, "the mesh is on the GPU");
            Assert.True(first[0].Vertices == null && first[0].Normals == null && first[0].TexCoords == null,
                "a mesh drawn as it was uploaded keeps no copy of its buffers besides the driver's");

            // A pool that moves every frame: the first change uploads it anew, keeping its buffers from then on…
            mesh.Positions[0] += Vector3.UnitY;
            mesh.MarkChanged();
            var second = cache.GetMesh(mesh);
            Assert.True(second[0].Vertices != null, "a mesh that changes keeps its buffers to rewrite");
            Assert.Equal(mesh.Positions[0], ((Vector3*)second[0].Vertices)[0]);

            // … and each later change rewrites them in place, with no new upload.
            mesh.Positions[0] += Vector3.UnitY;
            mesh.MarkChanged();
            var third = cache.GetMesh(mesh);
            Assert.Same(second, third);
            Assert.Equal(mesh.Positions[0], ((Vector3*)third[0].Vertices)[0]);
        }
        finally
        {
            cache.Dispose();
            session.Close();
        }
    }
}
