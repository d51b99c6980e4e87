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

/// <summary>The edge-smoothing pass in a real (hidden) window, the same frame drawn with it and without: a white slab
/// tilted against a black background has a straighter top edge with it, at full size and below; everything away from
/// an edge, the interface included, is the same pixel for pixel.</summary>
[Collection(WindowCollection.Name)]
public class EdgeSmoothingWindowTests(ITestOutputHelper output)
{
    private const int W = 320, H = 240;
    // The columns the slab's top edge is measured over (it spans about 200 pixels around the middle), and the rows
    // below the interface's panel.
    private const int FromX = 90, ToX = 230, FromY = 40;

    [WindowTheory]
    [InlineData(1f)]
    [InlineData(0.7f)]
    public void A_tilted_edge_comes_out_straighter_and_flat_areas_stay_as_drawn(float scale)
    {
        var engine = TestEngine.Create();
        engine.Scenes.Register("smooth-test", Build);
        var session = new WindowSession(engine, new WindowOptions { Width = W, Height = H, Hidden = true, VSync = false, Msaa = false },
            engine.Logger);
        Assert.True(session.Open());
        try
        {
            Assert.True(engine.Scenes.LoadNow("smooth-test"));
            var controller = RenderQuality.Of(engine).Scale;
            controller.Automatic = false;
            controller.FixedScale = scale;
            Assert.Equal(AntiAliasing.Off, session.AntiAliasing);
            var off = Shoot(session);
            Assert.False(session.Renderer!.SmoothedEdges);
            session.AntiAliasing = AntiAliasing.SmoothEdges;
            var smooth = Shoot(session);
            Assert.True(session.Renderer.SmoothedEdges);

            double jagOff = Jaggedness(off), jagSmooth = Jaggedness(smooth);
            int flat = 0, changedFlat = 0, changed = 0;
            for (int y = 2; y < H - 2; y++)
            {
                for (int x = 2; x < W - 2; x++)
                {
                    bool differs = !Same(off[y * W + x], smooth[y * W + x]);
                    changed += differs ? 1 : 0;
                    if (!Flat(off, x, y))
                        continue;
                    flat++;
                    changedFlat += differs ? 1 : 0;
                }
            }
            output.WriteLine($"scale {scale}: top edge off the straight line by {jagOff:F3} px without, {jagSmooth:F3} px with; " +
                $"{changed} pixels changed, {changedFlat} of {flat} flat ones");
            Assert.True(jagOff > 0.2, $"the plain edge is a staircase: {jagOff:F3} px");
            Assert.True(jagSmooth < jagOff * 0.5, $"the smoothed edge is straighter: {jagSmooth:F3} against {jagOff:F3} px");
            Assert.True(flat > W * H / 2, "most of the picture is flat");
            Assert.Equal(0, changedFlat);
            // The interface drawn over the 3D view is never smoothed: the panel's rows are the same.
            for (int y = 0; y < FromY - 10; y++)
                Assert.Equal(off[(y * W)..((y + 1) * W)], smooth[(y * W)..((y + 1) * W)]);
        }
        finally
        {
            session.Close();
        }
    }

    [WindowFact]
    public void Multisampling_chosen_while_the_window_is_open_without_it_smooths_with_the_pass_until_the_next_start()
    {
        var engine = TestEngine.Create();
        var session = new WindowSession(engine, new WindowOptions { Width = W, Height = H, Hidden = true, VSync = false, Msaa = false },
            engine.Logger);
        Assert.True(session.Open());
        try
        {
            var control = engine.GetService<IWindowControl>()!;
            Assert.False(session.Multisampled);
            control.Msaa = true;
            control.AntiAliasing = AntiAliasing.Multisample;
            Assert.Equal(AntiAliasing.SmoothEdges, session.AntiAliasing);
            control.Msaa = false;
            Assert.Equal(AntiAliasing.Off, session.AntiAliasing);
            control.Msaa = true;
            Assert.Equal(AntiAliasing.SmoothEdges, session.AntiAliasing);
        }
        finally
        {
            session.Close();
        }
    }

    /// <summary>How far the slab's top edge strays from a straight line, root mean square over the measured columns,
    /// in pixels: each column's covered height (the sum of its brightness below the edge) against the line fitted to them.</summary>
    private static double Jaggedness(Color[] px)
    {
        int n = ToX - FromX;
        var height = new double[n];
        for (int i = 0; i < n; i++)
        {
            double sum = 0;
            for (int y = FromY; y < H; y++)
                sum += px[y * W + FromX + i].G / 255.0;
            height[i] = sum;
        }
        double mx = (n - 1) / 2.0, my = height.Average();
        double sxy = 0, sxx = 0;
        for (int i = 0; i < n; i++)
        {
            sxy += (i - mx) * (height[i] - my);
            sxx += (i - mx) * (i - mx);
        }
        double slope = sxy / sxx, err = 0;
        for (int i = 0; i < n; i++)
        {
            double d = height[i] - (my + slope * (i - mx));
            err += d * d;
        }
        return Math.Sqrt(err / n);
    }

    // Two pixels away in every direction, the same colour: no edge reaches the pixel in either picture size.
    private static bool Flat(Color[] px, int x, int y)
    {
        var c = px[y * W + x];
        for (int dy = -2; dy <= 2; dy++)
        {
            for (int dx = -2; dx <= 2; dx++)
            {
                if (!Same(px[(y + dy) * W + x + dx], c))
                    return false;
            }
        }
        return true;
    }

    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B;

    private static unsafe Color[] Shoot(WindowSession session)
    {
        for (int i = 0; i < 3; i++)
            session.Frame();
        var img = LoadImageFromScreen();
        var px = LoadImageColors(img);
        try
        {
            Assert.Equal(W * H, img.Width * img.Height);
            return new ReadOnlySpan<Color>(px, W * H).ToArray();
        }
        finally
        {
            UnloadImageColors(px);
            UnloadImage(img);
        }
    }

    private static void Build(Scene s)
    {
        RenderWorld.Of(s).Lighting.FogEnabled = false;
        var cam = s.CreateObject("Cam").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Vector4(0, 0, 0, 1);
        // A thin slab facing the camera, tilted 8° so its top edge climbs one pixel every seven across the screen.
        var slab = s.CreateObject("Slab").AddComponent<MeshRenderer>();
        slab.Transform.Position = new Vector3(0, -2, 6);
        slab.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 8f * MathF.PI / 180f);
        slab.Mesh = Primitives.Box(new Vector3(6, 6, 0.05f));
        slab.Material = new Material { Color = new Vector4(1, 1, 1, 1), Unlit = true, Specular = 0 };
        var canvas = UiFactory.CreateCanvas(s);
        UiFactory.CreatePanel(canvas.Transform, "Panel", new Vector2(0, 1), new Vector2(37, -20), new Vector2(123, 25), new Vector4(1, 0, 0, 1));
    }
}
