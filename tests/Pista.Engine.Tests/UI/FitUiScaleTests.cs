using System.Numerics;
using Pista.Engine.UI;
using Pista.Testing;

namespace Pista.Engine.Tests.UI;

public class FitUiScaleTests
{
    /// <summary>A 1280 × 720 canvas whose layout leaves it none of the player's scale, a panel in its middle and
    /// maybe a 500-unit column at its left: the panel takes the scale the canvas held back as far as it fits.</summary>
    [Theory]
    [InlineData(2f, 400f, 200f, false, false, 2f)] // the whole scale fits
    [InlineData(1.5f, 400f, 200f, false, false, 1.5f)]
    [InlineData(1f, 400f, 200f, false, false, 1f)] // nothing held back: its own size
    [InlineData(2f, 800f, 300f, false, false, 1.575f)] // as far as the width less the insets allows
    [InlineData(2f, 400f, 600f, false, false, 1.1666f)] // as far as the height less the insets allows
    [InlineData(2f, 1400f, 200f, false, false, 0.9f)] // too wide even at its own size: shrinks to fit
    [InlineData(2f, 400f, 200f, true, true, 0.65f)] // right of the column, which it would reach
    [InlineData(2f, 400f, 200f, true, false, 2f)] // the column is hidden
    public void A_panel_takes_the_ui_scale_its_canvas_held_back_as_far_as_it_fits(float wanted, float w, float h, bool column,
        bool columnShown, float expected)
    {
        var ui = new UiFixture();
        ui.Canvas.FollowsUiScale = true;
        ui.Canvas.LayoutSize = new Vector2(1120f, 720f);
        UiSystem.Of(ui.Engine).UiScale = wanted;
        var panel = UiFactory.CreateRect(ui.Canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, h));
        var fit = panel.GameObject.AddComponent(new FitUiScale { Left = 10f, Right = 10f, Top = 10f, Bottom = 10f });
        if (column)
        {
            var side = UiFactory.CreateRect(ui.Canvas.Transform, "Column", Vector2.Zero, Vector2.Zero, new Vector2(500f, 720f));
            side.Pivot = Vector2.Zero;
            side.GameObject.SetActive(columnShown);
            fit.RightOf = [side];
        }
        ui.Engine.RunFrames(1);
        Assert.Equal(1f, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(expected, panel.ContentScale, 3);
        var r = panel.CanvasRect;
        Assert.Equal(640f, r.X + r.Width / 2f, 3);
    }

    [Fact]
    public void A_new_ui_scale_applies_on_the_next_frame_and_the_panel_goes_back_to_its_own_size()
    {
        var ui = new UiFixture();
        ui.Canvas.FollowsUiScale = true;
        ui.Canvas.LayoutSize = new Vector2(1120f, 720f);
        var panel = UiFactory.CreateRect(ui.Canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 200f));
        panel.GameObject.AddComponent(new FitUiScale());
        UiSystem.Of(ui.Engine).UiScale = 2f;
        ui.Engine.RunFrames(1);
        Assert.Equal(2f, panel.ContentScale, 4);
        UiSystem.Of(ui.Engine).UiScale = 1f;
        ui.Engine.RunFrames(1);
        Assert.Equal(1f, panel.ContentScale, 4);
    }
}
