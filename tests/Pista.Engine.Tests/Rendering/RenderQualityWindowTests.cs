using System.Numerics;
using Color = Raylib_cs.Color;
using Pista.Engine.Core;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Engine.Tests.Helpers;
using Pista.Engine.UI;
using Pista.Testing;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;

namespace Pista.Engine.Tests.Rendering;

/// <summary>The picture's quality choices in a real (hidden) window: the 3D view drawn below full size, stretched over
/// the whole screen the right way up, things where they were at full size and the interface drawn over it at the
/// screen's own size; a second view drawn at half size; a shortened view distance.</summary>
[Collection(WindowCollection.Name)]
public class RenderQualityWindowTests(ITestOutputHelper output)
{
    private const int W = 320, H = 240;
    // A row through the panel, from the top (the canvas scales it to the small window): the interface sits over the
    // black background there.
    private const int PanelRow = 9;

    [WindowTheory]
    [InlineData(0.7f)]
    [InlineData(0.85f)]
    public unsafe void A_reduced_scale_keeps_the_picture_in_place_and_the_interface_at_full_size(float scale)
    {
        var engine = TestEngine.Create();
        engine.Scenes.Register("scale-test", Build);
        var session = new WindowSession(engine, new WindowOptions { Width = W, Height = H, Hidden = true, VSync = false, Msaa = false },
            engine.Logger);
        Assert.True(session.Open());
        try
        {
            Assert.True(engine.Scenes.LoadNow("scale-test"));
            var full = Shoot(session);
            Assert.Equal(1f, session.RenderScale);

            var controller = RenderQuality.Of(engine).Scale;
            controller.Automatic = false;
            controller.FixedScale = scale;
            var scaled = Shoot(session);
            Assert.Equal(scale, session.RenderScale, 3);

            var white = (Full: Box(full, IsWhite), Scaled: Box(scaled, IsWhite));
            var green = (Full: Box(full, IsGreen), Scaled: Box(scaled, IsGreen));
            output.WriteLine($"white {white}, green {green}");
            Assert.True(white.Full.Count > 200 && green.Full.Count > 50);
            // Where the cubes were at full size, to the stretched pixel: not in a corner, not upside down, not mirrored.
            float slack = 1.5f / scale;
            foreach (var (a, b) in new[] { white, green })
            {
                Assert.InRange(b.MinX, a.MinX - slack, a.MinX + slack);
                Assert.InRange(b.MaxX, a.MaxX - slack, a.MaxX + slack);
                Assert.InRange(b.MinY, a.MinY - slack, a.MinY + slack);
                Assert.InRange(b.MaxY, a.MaxY - slack, a.MaxY + slack);
            }
            Assert.True(green.Scaled.MinX > W / 2 && green.Scaled.MaxY < H / 2, "the green cube stays up on the right");
            // The interface is not stretched: the panel's row is the same pixel for pixel, sharp edges included.
            var a0 = full.Row(PanelRow);
            var b0 = scaled.Row(PanelRow);
            Assert.Contains(a0, IsRed);
            Assert.Equal(a0, b0);
        }
        finally
        {
            session.Close();
        }
    }

    [WindowTheory]
    [InlineData(1f)]
    [InlineData(0.7f)]
    public unsafe void A_second_view_drawn_at_half_size_covers_its_viewport_and_shows_what_it_did(float screenScale)
    {
        var engine = TestEngine.Create();
        engine.Scenes.Register("view-test", s =>
        {
            Build(s);
            var second = s.CreateObject("Second");
            second.Transform.Position = new Vector3(0, 0, -4);
            var view = second.AddComponent<Camera>();
            view.Depth = 1;
            view.ClearFlags = CameraClearFlags.SolidColor;
            view.BackgroundColor = new Vector4(0, 0, 1, 1);
            view.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        });
        var session = new WindowSession(engine, new WindowOptions { Width = W, Height = H, Hidden = true, VSync = false, Msaa = false },
            engine.Logger);
        Assert.True(session.Open());
        try
        {
            Assert.True(engine.Scenes.LoadNow("view-test"));
            var controller = RenderQuality.Of(engine).Scale;
            controller.Automatic = false;
            controller.FixedScale = screenScale;
            var full = Shoot(session);
            engine.ActiveScene.Find("Second")!.GetComponent<Camera>()!.ResolutionScale = 0.5f;
            var half = Shoot(session);

            var blue = (Full: Box(full, IsBlue), Half: Box(half, IsBlue));
            // Half white or more: the smaller picture's stretched edges blend into the blue.
            static bool Light(Color c) => c.R > 110 && c.G > 110;
            var white = (Full: Box(full, Light, fromX: W / 2, fromY: H / 2), Half: Box(half, Light, fromX: W / 2, fromY: H / 2));
            output.WriteLine($"blue {blue}, white in the view {white}");
            // The view's background fills its quarter of the screen, bottom right, at either size.
            Assert.InRange(blue.Half.MinX, W / 2 - 1, W / 2 + 1);
            Assert.InRange(blue.Half.MinY, H / 2 - 1, H / 2 + 1);
            Assert.InRange(blue.Half.MaxX, W - 2, W - 1);
            Assert.InRange(blue.Half.MaxY, H - 2, H - 1);
            // The cube it shows stays where it was, to the pixel the smaller picture has.
            Assert.True(white.Full.Count > 50, "the second view shows the white cube");
            Assert.InRange(white.Half.MinX, white.Full.MinX - 3, white.Full.MinX + 3);
            Assert.InRange(white.Half.MaxX, white.Full.MaxX - 3, white.Full.MaxX + 3);
            Assert.InRange(white.Half.MinY, white.Full.MinY - 3, white.Full.MinY + 3);
            Assert.InRange(white.Half.MaxY, white.Full.MaxY - 3, white.Full.MaxY + 3);
            Assert.InRange(white.Half.Count, white.Full.Count * 0.6f, white.Full.Count * 1.4f);
        }
        finally
        {
            session.Close();
        }
    }

    [WindowFact]
    public void A_shorter_draw_distance_leaves_out_what_lies_beyond_it_and_only_that()
    {
        var engine = TestEngine.Create();
        engine.Scenes.Register("reach-test", s =>
        {
            Build(s);
            // Far off but inside the camera's 1000 m: three quarters of the way out.
            Add(s, new Vector3(0, 0, 750), new Vector4(1, 1, 0, 1), 60f);
        });
        var session = new WindowSession(engine, new WindowOptions { Width = W, Height = H, Hidden = true, VSync = false, Msaa = false },
            engine.Logger);
        Assert.True(session.Open());
        try
        {
            Assert.True(engine.Scenes.LoadNow("reach-test"));
            static bool Yellow(Color c) => c.R > 150 && c.G > 150 && c.B < 80;
            var all = Shoot(session);
            int culledAll = session.Culled;
            RenderQuality.Of(engine).DrawDistance = 0.5f;
            var near = Shoot(session);
            output.WriteLine($"yellow {Box(all, Yellow).Count} then {Box(near, Yellow).Count}; culled {culledAll} then {session.Culled}");
            Assert.True(Box(all, Yellow).Count > 100, "the far block shows at the full distance");
            Assert.Equal(0, Box(near, Yellow).Count);
            Assert.Equal(culledAll + 1, session.Culled);
            Assert.Equal(Box(all, IsWhite), Box(near, IsWhite));
        }
        finally
        {
            session.Close();
        }
    }

    private sealed record Shot(Color[] Pixels)
    {
        public Color[] Row(int y) => Pixels[(y * W)..((y + 1) * W)];
    }

    private static unsafe Shot Shoot(WindowSession session)
    {
        for (int i = 0; i < 3; i++)
            session.Frame();
        var img = LoadImageFromScreen();
        var px = LoadImageColors(img);
        try
        {
            Assert.Equal(W * H, img.Width * img.Height);
            return new Shot(new ReadOnlySpan<Color>(px, W * H).ToArray());
        }
        finally
        {
            UnloadImageColors(px);
            UnloadImage(img);
        }
    }

    private static bool IsWhite(Color c) => c.R > 200 && c.G > 200 && c.B > 200;
    private static bool IsGreen(Color c) => c.G > 150 && c.R < 80 && c.B < 80;
    private static bool IsBlue(Color c) => c.B > 200 && c.R < 60 && c.G < 60;
    private static bool IsRed(Color c) => c.R > 150 && c.G < 80 && c.B < 80;

    /// <summary>The pixels matching, and the box around them, from (<paramref name="fromX"/>, <paramref name="fromY"/>)
    /// (from the top) on; below the interface's row whatever is asked, so only the 3D view counts.</summary>
    private static (int Count, int MinX, int MaxX, int MinY, int MaxY) Box(Shot shot, Func<Color, bool> match, int fromX = 0, int fromY = 0)
    {
        int n = 0, minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = Math.Max(fromY, PanelRow + 20); y < H; y++)
        {
            for (int x = fromX; x < W; x++)
            {
                if (!match(shot.Pixels[y * W + x]))
                    continue;
                n++;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        }
        return (n, minX, maxX, minY, maxY);
    }

    private static void Build(Scene s)
    {
        var lighting = RenderWorld.Of(s).Lighting;
        lighting.FogEnabled = false;
        var cam = s.CreateObject("Cam").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Vector4(0, 0, 0, 1);
        Add(s, new Vector3(-1.2f, -0.6f, 6), new Vector4(1, 1, 1, 1), 1.4f);
        Add(s, new Vector3(2.4f, 1.2f, 7), new Vector4(0, 1, 0, 1), 0.8f);
        var canvas = UiFactory.CreateCanvas(s);
        UiFactory.CreatePanel(canvas.Transform, "Panel", new Vector2(0, 1), new Vector2(37, -20), new Vector2(123, 25), new Vector4(1, 0, 0, 1));
    }

    private static void Add(Scene s, Vector3 at, Vector4 color, float size)
    {
        var r = s.CreateObject("Box").AddComponent<MeshRenderer>();
        r.Transform.Position = at;
        r.Mesh = Primitives.Cube(size);
        r.Material = new Material { Color = color, Unlit = true, Specular = 0 };
    }
}
