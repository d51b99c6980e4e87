/*
 * Checks what the UI asks its painter to draw, without a window. UiSystem.Draw walks a small
 * canvas and RecordingPainter stores each call in order, so the test can compare kinds, rectangles
 * and texture parts. A second test feeds Gui.Fit plain numbers for each scale mode. Painter
 * rectangles are in pixels from the top-left, while layout counts units from the bottom-left, so
 * the expected values flip y and double the sizes.
 */
using System.Numerics;
using Pista.Engine.Rendering;
using Pista.Engine.UI;

namespace Pista.Engine.Tests.UI;

public class PaintTests
{
    [Fact]
    public void Canvas_draws_in_top_left_pixels_skips_hidden_panels_and_cuts_filled_images()
    {
        var ui = new UiFixture(2560, 1440);
        var panel = UiFactory.CreatePanel(ui.Canvas.Transform, "Panel", new Vector2(0, 0), new Vector2(100, 50), new Vector2(400, 200), Vector4.One);
        var bar = UiFactory.CreateImage(panel.Transform, "Bar", new Vector2(0, 0), Vector2.Zero, new Vector2(200, 20), new TextureData(8, 2));
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        var label = UiFactory.CreateText(panel.Transform, "Label", "Ελληνικά", 20, new Vector2(0, 1), Vector2.Zero, new Vector2(100, 30));
        var hidden = UiFactory.CreatePanel(ui.Canvas.Transform, "Hidden", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10), Vector4.One);
        hidden.GameObject.SetActive(false);
        var painter = new RecordingPainter();
        UiSystem.Of(ui.Engine).Draw(painter);

        // Three calls, since the inactive panel draws nothing. The parent comes before its
        // children and they follow in creation order, which the indexes below rely on.
        Assert.Equal(3, painter.Calls.Count);
        // Canvas (100, 50) to (500, 250) from the bottom-left, at 2 px per unit, on a 1440-pixel-high screen.
        Assert.Equal(new Rect(200, 1440 - 500, 800, 400), painter.Calls[0].Rect);
        // A quarter of the bar's 200 units is 50, or 100 pixels. Its top is at 50 + 20 = 70 units,
        // so y is 1440 - 140.
        Assert.Equal(new Rect(200, 1440 - 140, 100, 40), painter.Calls[1].Rect);
        // The texture part is cut by the same quarter, so the image is cropped and not squeezed.
        Assert.Equal(new Rect(0, 0, 0.25f, 1), painter.Calls[1].Uv);
        Assert.Equal("text", painter.Calls[2].Kind);
        Assert.Equal(40f, painter.Calls[2].PixelSize);
        Assert.Same(label, painter.LastText);
    }

    // Rectangle 200×100 (aspect 2); image aspect; mode → destination and visible part of the image.
    [Theory]
    [InlineData(2f, ScaleMode.StretchToFill, 0f, 0f, 200f, 100f, 0f, 0f, 1f, 1f)]
    [InlineData(1f, ScaleMode.StretchToFill, 0f, 0f, 200f, 100f, 0f, 0f, 1f, 1f)]
    [InlineData(1f, ScaleMode.ScaleToFit, 50f, 0f, 100f, 100f, 0f, 0f, 1f, 1f)]
    [InlineData(4f, ScaleMode.ScaleToFit, 0f, 25f, 200f, 50f, 0f, 0f, 1f, 1f)]
    [InlineData(1f, ScaleMode.ScaleAndCrop, 0f, 0f, 200f, 100f, 0f, 0.25f, 1f, 0.5f)]
    [InlineData(4f, ScaleMode.ScaleAndCrop, 0f, 0f, 200f, 100f, 0.25f, 0f, 0.5f, 1f)]
    public void Immediate_mode_texture_fits_its_rectangle_by_the_scale_mode(float aspect, ScaleMode mode,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        // A square image fitted into 200 × 100 becomes 100 × 100, centred at x = 50. Cropped, it
        // fills the rectangle and shows the middle half of its height, from 0.25.
        var (dest, uv) = Gui.Fit(new Rect(0, 0, 200, 100), aspect, mode);
        Assert.Equal(new Rect(x, y, w, h), dest);
        Assert.Equal(new Rect(u, v, uw, vh), uv);
    }

    /// <summary>
    /// Images are stored with a pixel size of 0 and texts with an empty texture part, as neither
    /// has the other's value. LastText keeps just the latest text object.
    /// </summary>
    private sealed class RecordingPainter : IUiPainter
    {
        public List<(string Kind, Rect Rect, Rect Uv, float PixelSize)> Calls { get; } = new();
        public Text? LastText { get; private set; }

        public void DrawImage(Rect screen, TextureData? texture, Rect uv, Vector4 color) => Calls.Add(("image", screen, uv, 0));

        public void DrawText(Text text, Rect screen, float pixelSize, Vector4 color)
        {
            LastText = text;
            Calls.Add(("text", screen, default, pixelSize));
        }
    }
}
