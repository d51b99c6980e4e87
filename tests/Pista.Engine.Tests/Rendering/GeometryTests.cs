/*
 * Checks mesh building, culling, bounds and static batching by their numbers alone, with no
 * window. The mesh tests call the generators or the chunker directly and read the returned lists.
 * The others build an engine of their own and fill it through LoadScene, whose callback hands
 * objects out through captured locals, then read the camera, the renderer or the scene's
 * RenderWorld. No state is shared between tests.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Rendering;

public class GeometryTests
{
    public static TheoryData<string> Shapes => new() { "box", "plane", "sphere", "cylinder" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitive_triangles_face_outwards_and_agree_with_their_normals(string shape)
    {
        // A name without an arm of its own falls through to the cylinder, so a new entry in Shapes
        // needs a new arm here or it tests the cylinder twice.
        var m = shape switch
        {
            "box" => Primitives.Box(new Vector3(1, 2, 3)),
            "plane" => Primitives.Plane(4, 4, 3, 2),
            "sphere" => Primitives.Sphere(1f, 12, 8),
            _ => Primitives.Cylinder(0.5f, 2f, 10),
        };
        for (int t = 0; t < m.TriangleCount; t++)
        {
            int a = m.Indices[t * 3], b = m.Indices[t * 3 + 1], c = m.Indices[t * 3 + 2];
            var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            // A triangle with two coinciding corners has a zero cross product and so no side to
            // face; it would fail the strict comparisons below.
            if (face.LengthSquared() < 1e-12f)
                continue;
            var centroid = (m.Positions[a] + m.Positions[b] + m.Positions[c]) / 3f;
            // The centroid points outwards only because these solids are convex and lie round the
            // origin. A flat plane has no inside, so up stands in for it.
            var outward = shape == "plane" ? Vector3.UnitY : centroid;
            Assert.True(Vector3.Dot(face, outward) > 0, $"triangle {t} of {shape} faces inwards");
            Assert.True(Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0, $"triangle {t} of {shape} disagrees with its normals");
        }
    }

    [Fact]
    public void Frustum_keeps_what_is_ahead_and_drops_what_is_behind_beside_or_beyond()
    {
        var engine = TestEngine.Create();
        Camera? cam = null;
        engine.LoadScene(s => cam = s.CreateObject("Cam").AddComponent<Camera>());
        // Set before the frustum is read, since the far plane decides the cases at z 99.5 and 150.
        cam!.FarClipPlane = 100f;
        var f = cam.Frustum;
        Bounds Box(float x, float y, float z) => new(new Vector3(x, y, z) - Vector3.One, new Vector3(x, y, z) + Vector3.One);
        Assert.True(f.Intersects(Box(0, 0, 10)));
        // Spans z 98.5 to 100.5, across the far plane at 100: a box partly inside must be kept.
        Assert.True(f.Intersects(Box(0, 0, 99.5f)));
        // A wide slab reaching both behind and ahead of the camera; being partly behind must not
        // drop it.
        Assert.True(f.Intersects(new Bounds(new Vector3(-50, -1, -50), new Vector3(50, 0, 50))));
        Assert.False(f.Intersects(Box(0, 0, -5)));
        Assert.False(f.Intersects(Box(40, 0, 10)));
        Assert.False(f.Intersects(Box(0, 30, 10)));
        Assert.False(f.Intersects(Box(0, 0, 150)));
    }

    [Fact]
    public void World_bounds_follow_the_transform_and_grow_under_rotation()
    {
        var engine = TestEngine.Create();
        MeshRenderer? r = null;
        engine.LoadScene(s =>
        {
            r = s.CreateObject("Box").AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Cube(2f);
        });
        r!.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(4, -1, -1), r.WorldBounds.Min);
        r.Transform.EulerAngles = new Vector3(0, 45, 0);
        // Half the side is 1, and turned by 45 degrees its reach along x is cos 45 + sin 45 =
        // 1.4142.
        Assert.Equal(MathF.Sqrt(2), r.WorldBounds.Extents.X, 4);
    }

    [Fact]
    public void Meshes_beyond_16_bit_indices_split_into_chunks_that_keep_every_triangle()
    {
        var big = Primitives.Plane(10, 10, 300, 300);
        // Makes sure the grid really is too big for 16-bit indices, so that the split below is put
        // to the test.
        Assert.True(big.VertexCount > 65535);
        var parts = MeshChunker.Split(big);
        Assert.True(parts.Count >= 2);
        Assert.All(parts, p => Assert.True(p.VertexCount <= MeshChunker.MaxVertices));
        Assert.Equal(big.TriangleCount, parts.Sum(p => p.TriangleCount));
        var first = parts[1];
        // Indices count within their own chunk, so this one is looked up in the chunk's positions,
        // and the point found must exist in the big mesh.
        int i = first.Indices[0];
        Assert.Contains(first.Positions[i], big.Positions);
        var small = Primitives.Cube();
        // A mesh that fits comes back as the same object, not a copy.
        Assert.Same(small, Assert.Single(MeshChunker.Split(small)));
    }

    [Fact]
    public void Static_renderers_merge_per_material_and_cell_in_world_space()
    {
        var engine = TestEngine.Create();
        var red = new Material("red");
        var blue = new Material("blue");
        engine.LoadScene(s =>
        {
            var cube = Primitives.Cube();
            for (int i = 0; i < 50; i++)
            {
                var r = s.CreateObject($"c{i}").AddComponent<MeshRenderer>();
                // Ten columns by five rows: x runs from 0 to 9 and, by integer division, z from 0
                // to 4.
                r.Transform.Position = new Vector3(i % 10, 0, i / 10);
                r.Mesh = cube;
                // Even i means even x, so the 25 red cubes stand in columns 0, 2, 4, 6 and 8.
                r.Material = i % 2 == 0 ? red : blue;
                r.IsStatic = true;
            }
            var far = s.CreateObject("far").AddComponent<MeshRenderer>();
            far.Transform.Position = new Vector3(500, 0, 0);
            far.Mesh = cube;
            far.Material = red;
            far.IsStatic = true;
        });
        var world = RenderWorld.Of(engine.ActiveScene);
        Assert.Empty(world.DynamicRenderers);
        var batches = StaticBatcher.Build(world.StaticRenderers);
        // Red near, blue near, and the red cube at x 500, which shares a material with the first
        // but lies in another cell.
        Assert.Equal(3, batches.Count);
        var redNear = batches.Single(b => b.Material == red && b.Bounds.Max.X < 100);
        Assert.Equal(25 * 24, redNear.Mesh.VertexCount);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), redNear.Bounds.Min);
        // The last red column is 8 and the last row 4; half a cube more gives 8.5 and 4.5.
        Assert.Equal(new Vector3(8.5f, 0.5f, 4.5f), redNear.Bounds.Max);
        // Batches live as long as the scene: they keep no room their lists grew into while they were appended to.
        Assert.All(batches, b => Assert.Equal(b.Mesh.VertexCount, b.Mesh.Positions.Capacity));
        Assert.All(batches, b => Assert.Equal(b.Mesh.Indices.Count, b.Mesh.Indices.Capacity));
        Assert.All(batches, b => Assert.Equal(b.Mesh.Normals.Count, b.Mesh.Normals.Capacity));
    }

    [Fact]
    public void The_registry_follows_enable_disable_and_swapping_a_static_material_marks_the_batches_stale()
    {
        var engine = TestEngine.Create();
        MeshRenderer? dyn = null, stat = null;
        engine.LoadScene(s =>
        {
            dyn = s.CreateObject("d").AddComponent<MeshRenderer>();
            stat = s.CreateObject("s").AddComponent<MeshRenderer>();
            // Set after the component was added, yet the renderer must end up in the static list
            // and not in the dynamic one.
            stat.IsStatic = true;
        });
        var world = RenderWorld.Of(engine.ActiveScene);
        Assert.Single(world.DynamicRenderers);
        Assert.Single(world.StaticRenderers);
        dyn!.GameObject.SetActive(false);
        Assert.Empty(world.DynamicRenderers);
        dyn.GameObject.SetActive(true);
        Assert.Single(world.DynamicRenderers);
        // Only a difference from this value matters, not the number itself.
        int v = world.StaticVersion;
        stat!.Material = new Material();
        Assert.NotEqual(v, world.StaticVersion);
        v = world.StaticVersion;
        dyn.Material = new Material();
        // Dynamic renderers are in no batch, so their material must not cause a rebuild.
        Assert.Equal(v, world.StaticVersion);
    }
}
