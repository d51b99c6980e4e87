using System.Numerics;
using Pista.Engine.Tests.Helpers;
using Pista.Engine.UI;
using Pista.Testing;

namespace Pista.Engine.Tests.UI;

public class BoundedSizeTests
{
    /// <summary>A 500 × 300 parent whose bottom edge lies 20 canvas units up, at its own scale, and a window in it with a
    /// margin of 10: the window takes its preferred size where it fits, else the parent less the margins and less the
    /// part of a strip along the canvas's bottom that reaches into the parent, and sits centred in what is left.</summary>
    [Theory]
    [InlineData(1f, 200f, 100f, 0f, 200f, 100f, 120f)] // room to spare: centred
    [InlineData(1f, 600f, 300f, 56f, 480f, 244f, 66f)] // the strip reaches 36 into the parent
    [InlineData(2f, 600f, 300f, 56f, 480f, 262f, 76f)] // a parent at twice the size: the strip is 18 of its units
    [InlineData(1f, 600f, 400f, 10f, 480f, 280f, 30f)] // a strip below the parent takes nothing
    public void The_window_takes_its_preferred_size_or_the_room_left(float scale, float wantW, float wantH, float strip,
        float width, float height, float bottom)
    {
        var ui = new UiFixture();
        // Centre at 360 + y on the canvas, so the bottom edge at 360 + y - 150 × scale.
        var parent = UiFactory.CreateRect(ui.Canvas.Transform, "Parent", new Vector2(0.5f, 0.5f), new Vector2(0f, 150f * scale - 340f),
            new Vector2(500f, 300f));
        parent.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var window = UiFactory.CreateRect(parent.Transform, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        window.GameObject.AddComponent(new BoundedSize { Preferred = new Vector2(wantW, wantH), Margin = 10f, ScreenBottom = strip });
        ui.Engine.RunFrames(1);

        Assert.Equal(20f, parent.CanvasRect.Y, 2);
        Assert.Equal(width, window.Rect.Width, 2);
        Assert.Equal(height, window.Rect.Height, 2);
        var r = window.CanvasRect;
        Assert.Equal(640f, r.X + r.Width / 2f, 2);
        Assert.Equal(bottom, r.Y, 2);
    }

    /// <summary>A window sized from code right after the interface size changed sees the layer above at the new size,
    /// not the one of the frame before.</summary>
    [Fact]
    public void A_window_sized_from_code_sees_a_new_interface_size_at_once()
    {
        var ui = new UiFixture();
        ui.Canvas.FollowsUiScale = true;
        ui.Canvas.LayoutSize = new Vector2(1120f, 720f);
        var system = UiSystem.Of(ui.Engine);
        system.UiScale = 2f;
        var layerObject = ui.Canvas.GameObject.CreateChild("Layer");
        layerObject.AddComponent<RectTransform>();
        layerObject.AddComponent<UiScaleLayer>();
        var window = UiFactory.CreateRect(layerObject.Transform, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        var bounds = window.GameObject.AddComponent(new BoundedSize { Preferred = new Vector2(600f, 720f), Margin = 12f });
        ui.Engine.RunFrames(1);
        Assert.Equal(720f / 2f - 24f, window.Rect.Height, 1);

        system.UiScale = 1f;
        bounds.Apply();
        Assert.Equal(720f - 24f, window.Rect.Height, 1);
    }
}
