/*
 * Checks, in a real but hidden window, what the GPU cache keeps of a mesh and that static batches
 * go on showing the right picture. The first two tests drive a GpuCache of their own with single
 * meshes; the last two run whole scenes through WindowSession.Frame and read the middle pixel back
 * from the screen. A session must be open before anything is uploaded or drawn, and is closed in a
 * finally block, after the test's own cache, if it has one, is disposed.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;
using static Raylib_cs.Raylib;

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
        // Opening the window creates the graphics context, which the uploads below need.
        Assert.True(session.Open());
        var cache = new GpuCache();
        try
        {
            var mesh = Primitives.Cube();
            var first = cache.GetMesh(mesh);
            // Either handle proves the upload: where vertex arrays are not supported the array id
            // stays 0 and only the buffer ids are there.
            Assert.True(first[0].VaoId != 0 || first[0].VboId != null, "the mesh is on the GPU");
            Assert.True(first[0].Vertices == null && first[0].Normals == null && first[0].TexCoords == null,
                "a mesh drawn as it was uploaded keeps no copy of its buffers besides the driver's");

            // A pool that moves every frame: the first change uploads it anew, keeping its buffers from then on…
            mesh.Positions[0] += Vector3.UnitY;
            // The position was written straight into the list, so the mesh has to be marked before
            // the cache is asked for it again.
            mesh.MarkChanged();
            var second = cache.GetMesh(mesh);
            Assert.True(second[0].Vertices != null, "a mesh that changes keeps its buffers to rewrite");
            // Vertices is a bare pointer to floats, three to a vertex, so it can be read as
            // Vector3 with the first vertex at 0.
            Assert.Equal(mesh.Positions[0], ((Vector3*)second[0].Vertices)[0]);

            // … and each later change rewrites them in place, with no new upload.
            mesh.Positions[0] += Vector3.UnitY;
            mesh.MarkChanged();
            var third = cache.GetMesh(mesh);
            // The same object shows that no new entry was made; the next check shows that its
            // contents did change.
            Assert.Same(second, third);
            Assert.Equal(mesh.Positions[0], ((Vector3*)third[0].Vertices)[0]);
        }
        finally
        {
            // The cache frees GPU buffers, which needs the context still alive, so it goes before
            // the session.
            cache.Dispose();
            session.Close();
        }
    }

    [WindowFact]
    public void A_mesh_drawn_from_the_gpu_alone_empties_its_lists_keeps_its_counts_and_is_not_aged_out()
    {
        var engine = TestEngine.Create();
        var session = new WindowSession(engine, new WindowOptions { Width = 64, Height = 64, Hidden = true, VSync = false, Msaa = false },
            engine.Logger);
        Assert.True(session.Open());
        var cache = new GpuCache();
        try
        {
            var batch = new MeshData { DrawnFromGpuOnly = true };
            batch.Append(Primitives.Cube(), Matrix4x4.Identity);
            // Taken before the upload, which empties the lists, to compare with what the mesh
            // reports afterwards.
            int vertices = batch.VertexCount, triangles = batch.TriangleCount;
            var chunks = cache.GetMesh(batch);

            Assert.True(batch.IsReleased);
            // Capacity rather than Count, because a list that was only cleared would still hold on
            // to its array.
            Assert.Equal(0, batch.Positions.Capacity + batch.Normals.Capacity + batch.UVs.Capacity + batch.Indices.Capacity);
            Assert.Equal((vertices, triangles), (batch.VertexCount, batch.TriangleCount));

            // Unused for longer than anything is kept, and past a new scene's settling: it could not come back, so it stays.
            cache.SceneChanged();
            // Nothing asks for the batch during these 2000 frames, so an ordinary mesh would have
            // aged out by the end.
            for (int frame = 0; frame < 2000; frame++)
                cache.BeginFrame();
            Assert.Same(chunks, cache.GetMesh(batch));

            cache.Forget(batch);
            Assert.Equal(0, cache.MeshCount);
            // Forgetting is final for a released mesh: its lists are empty, so there is nothing
            // left to upload and no chunks come back.
            Assert.Empty(cache.GetMesh(batch));

            // A mesh that is not marked keeps its lists: a renderer's own mesh, which batches are made from again.
            var own = Primitives.Cube();
            cache.GetMesh(own);
            Assert.False(own.IsReleased);
            // Four vertices for each of the cube's six faces.
            Assert.Equal(24, own.Positions.Count);
        }
        finally
        {
            cache.Dispose();
            session.Close();
        }
    }

    [WindowFact]
    public unsafe void A_static_mesh_still_shows_after_its_batch_was_out_of_view_for_long_and_after_the_batches_are_made_anew()
    {
        var engine = TestEngine.Create();
        MeshRenderer? box = null;
        GameObject? cam = null;
        engine.Scenes.Register("batch-test", s =>
        {
            // Fog would mix its own colour into the pixel that Red reads. The black background
            // serves the same end: red can come only from the box.
            RenderWorld.Of(s).Lighting.FogEnabled = false;
            cam = s.CreateObject("Cam");
            cam.Tag = Camera.MainCameraTag;
            var c = cam.AddComponent<Camera>();
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = new Vector4(0, 0, 0, 1);
            box = s.CreateObject("Box").AddComponent<MeshRenderer>();
            box.Transform.Position = new Vector3(0, 0, 5);
            box.Mesh = Primitives.Cube();
            box.Material = new Material("Red") { Color = new Vector4(1, 0, 0, 1), Specular = 0 };
            box.IsStatic = true;
        });
        var session = new WindowSession(engine, new WindowOptions { Width = 64, Height = 64, Hidden = true, VSync = false, Msaa = false },
            engine.Logger);
        Assert.True(session.Open());
        try
        {
            Assert.True(engine.Scenes.LoadNow("batch-test"));
            // Turns the camera once, then runs whole frames, so the cache ages what is out of view
            // as it does in a running game.
            void Look(Vector3 at, int frames)
            {
                cam!.Transform.LookAt(at);
                for (int i = 0; i < frames; i++)
                    session.Frame();
            }
            Look(new Vector3(0, 0, 5), 3);
            Assert.True(Red(), "the box is drawn");
            // The count with one set of batches uploaded. It is compared again at the end, where a
            // higher number would mean that the old batches were left behind.
            int meshes = session.Renderer!.Cache.MeshCount;

            // Looking away for longer than the cache keeps what is not drawn, then back.
            Look(new Vector3(0, 0, -5), 1000);
            Look(new Vector3(0, 0, 5), 3);
            Assert.True(Red(), "the box is drawn after its batch was long out of view");

            // A static renderer changed: the batches are made again from the renderers' own meshes, the old ones go.
            box!.Material = new Material("Also red") { Color = new Vector4(1, 0, 0, 1), Specular = 0 };
            Look(new Vector3(0, 0, 5), 3);
            Assert.True(Red(), "the box is drawn from the new batches");
            // Batches are merged from this mesh again after a change, so it must keep its lists
            // even though the batch made from it may drop its own.
            Assert.False(box.Mesh!.IsReleased);
            Assert.Equal(meshes, session.Renderer.Cache.MeshCount);
        }
        finally
        {
            session.Close();
        }

        // Tells whether the middle of the screen is red. In a 64 by 64 picture that is pixel 32 *
        // 64 + 32 = 2080. The limits are loose because lighting shades the colour.
        static bool Red()
        {
            var img = LoadImageFromScreen();
            var px = LoadImageColors(img);
            try
            {
                var c = px[img.Height / 2 * img.Width + img.Width / 2];
                return c.R > 100 && c.G < 60 && c.B < 60;
            }
            finally
            {
                // Both the pixels and the image are native memory that the garbage collector does
                // not free, so they are released even if reading fails.
                UnloadImageColors(px);
                UnloadImage(img);
            }
        }
    }

    /// <summary>Repaints a static box in its first update: after the static geometry was handed to the worker that
    /// merges it beside the update.</summary>
    private sealed class Repaint : Component
    {
        public MeshRenderer? Box;
        public WindowSession? Session;

        /// <summary>
        /// Waits for the merge before repainting, so that the change surely comes too late for it.
        /// Without the wait the worker might pick up the new material and the test would pass
        /// without trying the case.
        /// </summary>
        protected internal override void Update()
        {
            // The worker has merged the box as it was: red.
            Session?.Renderer?.PendingBatches?.Wait();
            // The name makes this happen once: later updates find "Green" and leave the box alone.
            if (Box!.Material.Name == "Red")
                Box.Material = new Material("Green") { Color = new Vector4(0, 1, 0, 1), Specular = 0 };
        }
    }

    [WindowFact]
    public unsafe void Static_geometry_changed_while_it_was_merged_beside_the_update_is_drawn_as_it_is_now()
    {
        var engine = TestEngine.Create();
        // Declared before the scene is registered because the builder captures the variable, not
        // its value. It is filled in below, before LoadNow runs the builder, so Repaint gets the
        // real session.
        WindowSession? session = null;
        engine.Scenes.Register("repaint-test", s =>
        {
            RenderWorld.Of(s).Lighting.FogEnabled = false;
            var cam = s.CreateObject("Cam");
            cam.Tag = Camera.MainCameraTag;
            var c = cam.AddComponent<Camera>();
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = new Vector4(0, 0, 0, 1);
            cam.Transform.LookAt(new Vector3(0, 0, 5));
            var box = s.CreateObject("Box").AddComponent<MeshRenderer>();
            box.Transform.Position = new Vector3(0, 0, 5);
            box.Mesh = Primitives.Cube();
            box.Material = new Material("Red") { Color = new Vector4(1, 0, 0, 1), Specular = 0 };
            box.IsStatic = true;
            var painter = s.CreateObject("Painter").AddComponent<Repaint>();
            painter.Box = box;
            painter.Session = session;
        });
        session = new WindowSession(engine, new WindowOptions { Width = 64, Height = 64, Hidden = true, VSync = false, Msaa = false },
            engine.Logger);
        Assert.True(session.Open());
        try
        {
            Assert.True(engine.Scenes.LoadNow("repaint-test"));
            // One frame only: the update, the repaint and the drawing all fall within it, so a
            // batch still holding the old material would show red here, with no later frame to
            // cover it up.
            session.Frame();
            var img = LoadImageFromScreen();
            var px = LoadImageColors(img);
            try
            {
                var centre = px[img.Height / 2 * img.Width + img.Width / 2];
                Assert.True(centre.G > 100 && centre.R < 60, $"the box is drawn green, as its first update painted it: {centre.R},{centre.G},{centre.B}");
            }
            finally
            {
                UnloadImageColors(px);
                UnloadImage(img);
            }
        }
        finally
        {
            session.Close();
        }
    }
}
