/*
 * Pins down the layout arithmetic: canvas scale, placement by anchors and pivot, nesting, and
 * conversion from screen to local points. The two scale tests call static Canvas functions with
 * plain numbers, while the others build rectangles on a UiFixture and read them back. CanvasRect
 * is in canvas units and ScreenRect in pixels, both measured from the bottom-left corner. A 2560 ×
 * 1440 fixture has a canvas scale of 2, so there the two differ.
 */
using System.Numerics;
using Pista.Engine.Rendering;
using Pista.Engine.UI;

namespace Pista.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The result is the wish, capped by the tighter of width and height and never taken below 1.
    /// The screen is first divided by the base scale: 2560 × 1440 at 2 is 1280 × 720 units, which
    /// would allow 1280 / 1000 = 1.28, so a wish of 1.2 is met in full.
    /// </summary>
    [Theory]
    [InlineData(2f, 1920, 1080, 1.5f, 0f, 0f, 2f)] // no layout size: the whole wish
    [InlineData(2f, 1280, 720, 1f, 1000f, 520f, 1.28f)] // as far as the width allows
    [InlineData(2f, 1280, 720, 1f, 800f, 600f, 1.2f)] // as far as the height allows
    [InlineData(1.2f, 2560, 1440, 2f, 1000f, 520f, 1.2f)] // room to spare
    [InlineData(2f, 1280, 720, 1f, 1120f, 720f, 1f)] // a layout that just fits: never below 1
    [InlineData(1.5f, 800, 600, 1f, 1280f, 720f, 1f)] // one that already overflows is not shrunk either
    public void The_players_ui_scale_grows_a_canvas_only_while_the_screen_still_holds_its_layout(float wanted, int w, int h,
        float baseScale, float layoutW, float layoutH, float expected) =>
        Assert.Equal(expected, Canvas.UserScale(wanted, new Vector2(w, h), baseScale, new Vector2(layoutW, layoutH)), 4);

    /// <summary>
    /// Match 0 takes the width ratio, 1 the height ratio, and values between blend their
    /// logarithms. For 1920 × 720 at 0.5 the ratios 1.5 and 1 give the square root of 1.5, about
    /// 1.2247. For 2560 × 360 the ratios 2 and 0.5 cancel to 1, where a plain average would give
    /// 1.25.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(640, 360, 0f, 0.5f)]
    [InlineData(1920, 720, 0f, 1.5f)]
    [InlineData(1920, 720, 1f, 1f)]
    [InlineData(1920, 720, 0.5f, 1.2247449f)]
    [InlineData(2560, 360, 0.5f, 1f)]
    public void Canvas_scale_follows_width_height_or_their_log_blend(int w, int h, float match, float expected)
    {
        Assert.Equal(expected, Canvas.ScaleFor(new Vector2(w, h), new Vector2(1280, 720), match), 4);
    }

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rectangle on a 1280×720 canvas (x, y from bottom-left, w, h).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 590f, 335f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 1170f, 650f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1240f, 700f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -5f, 0f, 60f, 0f, 655f, 1280f, 60f)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 30f, 0f, 200f, 80f, 570f, 0f, 200f, 80f)]
    public void Anchors_pivot_and_size_delta_place_the_rectangle(float aminX, float aminY, float amaxX, float amaxY,
        float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        var ui = new UiFixture();
        var rt = ui.Canvas.GameObject.CreateChild("E").AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(aminX, aminY);
        rt.AnchorMax = new Vector2(amaxX, amaxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);
        // The size is the span between the anchors plus the size delta. In the fourth row the
        // anchors span the canvas, so the width is 1280 - 40 = 1240, and centring it on 640 puts
        // the left edge at 20. In the fifth the pivot is the top edge, so y is 720 - 5 - 60 = 655.
        AssertRect(new Rect(x, y, w, h), rt.CanvasRect);
    }

    [Fact]
    public void Children_nest_in_their_parent_and_scale_about_the_pivot_and_with_the_screen()
    {
        var ui = new UiFixture(2560, 1440);
        var parent = UiFactory.CreateRect(ui.Canvas.Transform, "P", new Vector2(0, 0), new Vector2(100, 100), new Vector2(400, 200));
        // The anchor (1, 1) serves as the pivot too, so the child's top-right corner meets its
        // parent's at (500, 300), and its own corner lies 50 lower and further left, at (450,
        // 250).
        var child = UiFactory.CreateRect(parent.Transform, "C", new Vector2(1, 1), Vector2.Zero, new Vector2(50, 50));
        AssertRect(new Rect(100, 100, 400, 200), parent.CanvasRect);
        AssertRect(new Rect(450, 250, 50, 50), child.CanvasRect);
        AssertRect(new Rect(900, 500, 100, 100), child.ScreenRect);
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // Pivot at the parent's bottom-left: it shrinks towards that corner and takes the child with it.
        AssertRect(new Rect(100, 100, 200, 100), parent.CanvasRect);
        // The child lay (350, 150) from the parent's pivot. Halved, that is (175, 75), which added
        // to (100, 100) gives (275, 175), and its size halves to 25.
        AssertRect(new Rect(275, 175, 25, 25), child.CanvasRect);
    }

    [Fact]
    public void Screen_point_converts_to_a_point_relative_to_the_pivot()
    {
        var ui = new UiFixture(2560, 1440);
        var rt = UiFactory.CreateRect(ui.Canvas.Transform, "Pad", new Vector2(0, 0), new Vector2(40, 40), new Vector2(200, 200));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        // Centre at canvas (40, 40), so screen (80, 80); one canvas unit is two pixels.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(280, 80), null, out var local));
        // 200 pixels to the right of the pivot is 100 units at scale 2, which is just the pad's
        // right edge.
        Assert.Equal(new Vector2(100, 0), local);
        rt.SizeDelta = Vector2.Zero;
        // A rectangle without area gives no local point, so callers have to check the result
        // before they use the output.
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(280, 80), null, out _));
    }

    /// <summary>
    /// Compares field by field to three decimals, since scaling and anchor sums in floating point
    /// needn't come out exact.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
