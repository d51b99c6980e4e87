using System.Numerics;
using Pista.Engine.Tests.Helpers;
using Pista.Engine.UI;
using Pista.Testing;

namespace Pista.Engine.Tests.UI;

public class UiScaleLayerTests
{
    /// <summary>A 1280 × 720 canvas whose layout leaves it none of the player's scale, a layer over it and a window in
    /// the layer that wants 600 × 720 and keeps clear of a 56-unit strip at the bottom of the canvas: the layer gives
    /// the held-back scale (no more than leaves it its least room), and the window takes what room is left inside.</summary>
    [Theory]
    [InlineData(2f, 0f, 0f, 2f, 600f, 308f)]
    [InlineData(1.5f, 0f, 0f, 1.5f, 600f, 418.67f)]
    [InlineData(1f, 0f, 0f, 1f, 600f, 640f)]
    [InlineData(2f, 800f, 300f, 1.6f, 600f, 391f)] // stops where the room would be narrower than 800
    [InlineData(2f, 1400f, 300f, 1f, 600f, 640f)] // a least room larger than the canvas: no growth, never a shrink
    [InlineData(2f, 300f, 500f, 1.44f, 600f, 437.11f)] // stops where the room would be lower than 500
    [InlineData(2f, 300f, 500f, 1.328f, 600f, 476f, 56f)] // 500 above the strip
    public void The_layer_gives_the_held_back_scale_and_the_window_fits_the_room_inside(float wanted, float leastW, float leastH,
        float scale, float width, float height, float strip = 0f)
    {
        var ui = new UiFixture();
        ui.Canvas.FollowsUiScale = true;
        ui.Canvas.LayoutSize = new Vector2(1120f, 720f);
        UiSystem.Of(ui.Engine).UiScale = wanted;
        var layerObject = ui.Canvas.GameObject.CreateChild("Layer");
        layerObject.AddComponent<RectTransform>();
        var layer = layerObject.AddComponent(new UiScaleLayer { LayoutSize = new Vector2(leastW, leastH), ScreenBottom = strip });
        var window = UiFactory.CreateRect(layerObject.Transform, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        window.GameObject.AddComponent(new BoundedSize { Preferred = new Vector2(600f, 720f), Margin = 12f, ScreenBottom = 56f });
        ui.Engine.RunFrames(1);

        Assert.Equal(1f, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(scale, layer.Scale, 3);
        Assert.Equal(scale, window.ContentScale, 3);
        Assert.Equal(width, window.Rect.Width, 1);
        Assert.Equal(height, window.Rect.Height, 1);
        // Centred across, and above the strip with the margin below it.
        var r = window.CanvasRect;
        Assert.Equal(640f, r.X + r.Width / 2f, 2);
        Assert.Equal(56f + 12f * scale, r.Y, 1);
    }

    /// <summary>A layer under a smaller rectangle, at its own scale or not, covers that rectangle exactly and gives the
    /// room inside it, not the canvas's.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_layer_covers_its_parent_and_gives_the_room_inside_it(float parentScale)
    {
        var ui = new UiFixture();
        ui.Canvas.FollowsUiScale = true;
        ui.Canvas.LayoutSize = new Vector2(1120f, 720f);
        UiSystem.Of(ui.Engine).UiScale = 2f;
        var parent = UiFactory.CreateRect(ui.Canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(100f, -50f),
            new Vector2(640f, 360f) / parentScale);
        parent.Transform.LocalScale = new Vector3(parentScale, parentScale, 1f);
        // A bare object: the layer brings its own rectangle.
        var layerObject = parent.GameObject.CreateChild("Layer");
        var layer = layerObject.AddComponent<UiScaleLayer>();
        ui.Engine.RunFrames(1);

        Assert.Equal(2f, layer.Scale, 3);
        Assert.Equal(320f, layer.Room.X, 1);
        Assert.Equal(180f, layer.Room.Y, 1);
        var want = parent.CanvasRect;
        var got = layerObject.GetComponent<RectTransform>()!.CanvasRect;
        Assert.Equal(want.X, got.X, 1);
        Assert.Equal(want.Y, got.Y, 1);
        Assert.Equal(want.Width, got.Width, 1);
        Assert.Equal(want.Height, got.Height, 1);
    }
}
