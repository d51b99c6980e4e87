/*
 * Renders a scene of coloured cubes in a hidden window and checks the picture for handedness,
 * depth order, perspective and lighting. Build places the cubes through Add, and the test opens a
 * session, loads that scene, draws three frames and copies the screen into memory. Stats then
 * finds how many pixels of a colour there are and how far they spread from left to right, while
 * the nested At looks up the pixel where a world point lands. Cube positions, colours and the
 * thresholds in the test depend on each other, so they have to change together.
 */
using System.Numerics;
using Color = Raylib_cs.Color;
using Pista.Engine.Core;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;

namespace Pista.Engine.Tests.Rendering;

/// <summary>Draws a small scene in a real (hidden) window and reads the pixels back. Needs a display: run the suite under
/// xvfb-run; without one the test returns early and says so.</summary>
[Collection(WindowCollection.Name)]
public class WindowRenderTests(ITestOutputHelper output)
{
    [WindowFact]
    public unsafe void Plus_x_shows_on_the_right_plus_z_goes_away_and_near_things_hide_far_ones()
    {
        var engine = TestEngine.Create();
        engine.Scenes.Register("frame-test", Build);
        var session = new WindowSession(engine, new WindowOptions { Width = 320, Height = 240, Hidden = true, VSync = false, Msaa = false },
            engine.Logger);
        Assert.True(session.Open());
        // From here on a failed assertion must still close the window, hence the outer finally;
        // the inner one frees the image memory before that.
        try
        {
            Assert.True(engine.Scenes.LoadNow("frame-test"));
            for (int i = 0; i < 3; i++)
                session.Frame();
            var img = LoadImageFromScreen();
            var px = LoadImageColors(img);
            int w = img.Width, h = img.Height;
            try
            {
                // The colour ranges leave a margin around the pure colours and keep the cubes
                // apart: yellow has a high red value, so it counts neither as green nor as white.
                var white = Stats(px, w, h, c => c.R > 200 && c.G > 200 && c.B > 200);
                var green = Stats(px, w, h, c => c.G > 150 && c.R < 80 && c.B < 80);
                var blue = Stats(px, w, h, c => c.B > 150 && c.R < 80 && c.G < 80);
                output.WriteLine($"white {white}, green {green}, blue {blue}");
                // The count matters as much as the position: with no match Stats gives MinX as
                // int.MaxValue, which would pass the position check alone.
                Assert.True(white.Count > 50 && white.MinX > w / 2, "the cube at +x is on the right half");
                Assert.True(green.Count > 0 && blue.Count > 0 && green.MaxX < w / 2 && blue.MaxX < w / 2);
                // Both cubes have size 0.5, and three times the distance (12 against 4) gives
                // about a ninth of the area, so a factor of 4 leaves room for rounding at the
                // edges.
                Assert.True(green.Count > 4 * blue.Count, "the cube at z 4 looks bigger than the same cube at z 12");
                // The red cube stands in front of the yellow one at the centre: depth runs away from the camera.
                var cam = Camera.Main!;
                Color At(Vector3 world)
                {
                    // Screen points count y upwards from the bottom, but image rows run down from
                    // the top, so the row is flipped: with h = 240, y = 0 reads row 239.
                    var p = cam.WorldToScreenPoint(world);
                    return px[(h - 1 - (int)p.Y) * w + (int)p.X];
                }
                var centre = At(RedAt);
                Assert.True(centre.R > 150 && centre.G < 80, $"centre shows the near red cube, got {centre.R},{centre.G},{centre.B}");
                // The lit cube's face towards the camera is drawn (not culled) and lit by the sun behind the camera.
                var lit = At(LitAt);
                Assert.True(lit.R + lit.G + lit.B > 150, $"lit face towards the camera, got {lit.R},{lit.G},{lit.B}");
                var painter = Assert.IsType<Pista.Engine.UI.RaylibUiPainter>(engine.GetService<Pista.Engine.UI.IUiPainter>());
                // The font check applies only where DejaVu Sans is found, so a machine without it
                // can still pass.
                if (Pista.Engine.UI.FontLocator.FindDejaVuSans() is not null)
                    Assert.True(painter.HasTrueTypeFont, "DejaVu Sans is installed and must have loaded");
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

    private static unsafe (int Count, int MinX, int MaxX) Stats(Color* px, int w, int h, Func<Color, bool> match)
    {
        // These starting values survive when nothing matches, so the result is then (0,
        // int.MaxValue, -1) and callers must look at Count before trusting the bounds.
        int n = 0, min = int.MaxValue, max = -1;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (!match(px[y * w + x]))
                    continue;
                n++;
                min = Math.Min(min, x);
                max = Math.Max(max, x);
            }
        }
        return (n, min, max);
    }

    /// <summary>
    /// Seen from the origin, the line through this point reaches (-1, 0, 10) at twice the distance,
    /// which is the centre of the yellow cube, so both cubes compete for the pixel that the test
    /// reads.
    /// </summary>
    private static readonly Vector3 RedAt = new(-0.5f, 0, 5);
    private static readonly Vector3 LitAt = new(-0.6f, 1.3f, 5);

    private static void Build(Scene s)
    {
        var lighting = RenderWorld.Of(s).Lighting;
        // The light travels towards +z and slightly down, so it strikes the faces turned to the
        // camera.
        lighting.SunDirection = new Vector3(0, -0.3f, 1f);
        lighting.FogEnabled = false;
        var cam = s.CreateObject("Cam").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Vector4(0, 0, 0, 1);
        Add(s, new Vector3(2.2f, 0, 8), new Vector4(1, 1, 1, 1), unlit: true);
        Add(s, new Vector3(-2.2f, -0.9f, 4), new Vector4(0, 1, 0, 1), unlit: true, size: 0.5f);
        Add(s, new Vector3(-5f, -3f, 12), new Vector4(0, 0, 1, 1), unlit: true, size: 0.5f);
        Add(s, RedAt, new Vector4(1, 0, 0, 1), unlit: true, size: 0.6f);
        Add(s, new Vector3(-1f, 0, 10), new Vector4(1, 1, 0, 1), unlit: true, size: 1.6f);
        Add(s, LitAt, new Vector4(0.6f, 0.6f, 0.6f, 1), unlit: false, size: 0.7f);
    }

    private static void Add(Scene s, Vector3 at, Vector4 color, bool unlit, float size = 1f)
    {
        var r = s.CreateObject("Box").AddComponent<MeshRenderer>();
        r.Transform.Position = at;
        r.Mesh = Primitives.Cube(size);
        r.Material = new Material { Color = color, Unlit = unlit, Specular = 0 };
    }
}
