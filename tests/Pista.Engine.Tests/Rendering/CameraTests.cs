/*
 * Checks how Camera maps between world, viewport and screen, that the matrices from RenderFrame
 * agree with it, and which camera Camera.Main returns. Most tests start from MakeCamera, which
 * fixes the screen size so that expected pixels can be worked out by hand. The rules they pin down
 * are that +x is right, +z is ahead and screen y counts up from the bottom.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The default size puts the screen centre at (640, 360), which the tests below rely on. The
    /// camera is created inside the scene callback, which must have run by the time LoadScene
    /// returns.
    /// </summary>
    private static Camera MakeCamera(int w = 1280, int h = 720)
    {
        var engine = TestEngine.Create();
        engine.SetService(new Screen { Width = w, Height = h });
        Camera? cam = null;
        engine.LoadScene(s => cam = s.CreateObject("Cam").AddComponent<Camera>());
        return cam!;
    }

    // Pixel rectangle asked for on a 768×576 screen → what the camera keeps (clamped to the screen).
    [Theory]
    [InlineData(128f, 450f, 256f, 128f, 128f, 450f, 256f, 126f)]
    [InlineData(0f, 0f, 768f, 576f, 0f, 0f, 768f, 576f)]
    [InlineData(-100f, 0f, 300f, 100f, 0f, 0f, 200f, 100f)]
    [InlineData(700f, 500f, 200f, 200f, 700f, 500f, 68f, 76f)]
    [InlineData(900f, 10f, 50f, 50f, 768f, 10f, 0f, 50f)]
    public void Pixel_rectangles_are_kept_inside_the_screen(float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        var cam = MakeCamera(768, 576);
        // The part outside the screen is cut off and the rest stays put. A rectangle from y 450
        // with height 128 would end at 578, so on 576 rows its height becomes 126. One that starts
        // at x 900 ends up at 768 with no width.
        cam.PixelRect = new Rect(x, y, w, h);
        var r = cam.PixelRect;
        Assert.Equal(ex, r.X, 2);
        Assert.Equal(ey, r.Y, 2);
        Assert.Equal(ew, r.Width, 2);
        Assert.Equal(eh, r.Height, 2);
    }

    [Fact]
    public void A_point_at_plus_x_lands_right_of_centre_and_plus_z_lies_in_front()
    {
        var cam = MakeCamera();
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 5));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 5));
        var ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.True(right.X > 640f);
        Assert.True(up.Y > 360f, "screen y counts up from the bottom");
        Assert.Equal(640f, ahead.X, 2);
        // The z of a screen point is its distance ahead of the camera in world units, not a
        // normalised depth.
        Assert.Equal(5f, ahead.Z, 3);
        // Twice the distance halves the offset from the centre, hence the ratio of 2.
        var nearSize = cam.WorldToScreenPoint(new Vector3(1, 0, 5)).X - 640f;
        var farSize = cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X - 640f;
        Assert.Equal(2f, nearSize / farSize, 3);
    }

    [Fact]
    public void Screen_to_world_inverts_world_to_screen_for_a_turned_camera_in_a_viewport()
    {
        var cam = MakeCamera();
        cam.Transform.Position = new Vector3(3, 2, -4);
        cam.Transform.EulerAngles = new Vector3(15, 40, 0);
        // Rect is in fractions of the screen: on 1280×720 this covers x from 320 to 960 and y from
        // 360 to 720.
        cam.Rect = new Rect(0.25f, 0.5f, 0.5f, 0.5f);
        var p = new Vector3(4, 1.5f, 6);
        var s = cam.WorldToScreenPoint(p);
        Assert.True(cam.PixelRect.Contains(new Vector2(s.X, s.Y)));
        // The z in s picks the point along the line of sight; without it the pixel alone could not
        // lead back to p.
        var back = cam.ScreenToWorldPoint(s);
        Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{back}");
    }

    [Fact]
    public void The_renderers_matrices_put_points_where_the_camera_says()
    {
        // The renderer's path (mirror into its own frame, GL projection) must agree with our camera on the screen position.
        var cam = MakeCamera();
        cam.Transform.Position = new Vector3(-2, 3, -6);
        cam.Transform.EulerAngles = new Vector3(20, -30, 5);
        var model = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(1, 0.5f, 4);
        // System.Numerics multiplies row vectors, so the renderer's matrices are transposed and
        // then applied from left to right as model, view, projection.
        var rlModel = Matrix4x4.Transpose(RenderFrame.Model(model));
        var rlView = Matrix4x4.Transpose(RenderFrame.View(cam.Transform.Position, cam.Transform.Rotation));
        var rlProj = Matrix4x4.Transpose(RenderFrame.Projection(cam.FieldOfView, cam.Aspect, cam.NearClipPlane, cam.FarClipPlane));
        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.3f, -0.4f, 0.5f), new Vector3(-1, 1, 1) })
        {
            var world = Vector3.Transform(local, model);
            var expected = cam.WorldToViewportPoint(world);
            var clip = Vector4.Transform(new Vector4(local, 1), rlModel * rlView * rlProj);
            // Dividing by W gives coordinates from -1 to 1 inside the view, and halving and adding
            // 0.5 turns them into the viewport's 0 to 1.
            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            Assert.Equal(expected.X, ndc.X * 0.5f + 0.5f, 4);
            Assert.Equal(expected.Y, ndc.Y * 0.5f + 0.5f, 4);
            // After the division a point behind the camera can still give a plausible x and y, so
            // the sign of W is checked as well.
            Assert.True(clip.W > 0, "in front of the renderer's camera too");
        }
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_lowest_depth()
    {
        var engine = TestEngine.Create();
        Camera? a = null, b = null;
        engine.LoadScene(s =>
        {
            a = s.CreateObject("A").AddComponent<Camera>();
            a.Depth = 2;
            b = s.CreateObject("B").AddComponent<Camera>();
            b.Depth = 1;
        });
        // Neither camera is tagged yet, so depth 1 wins over depth 2.
        Assert.Same(b, Camera.Main);
        a!.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(a, Camera.Main);
        // A disabled camera drops out of the choice even though it carries the tag.
        a.Enabled = false;
        Assert.Same(b, Camera.Main);
    }
}
