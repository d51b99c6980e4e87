using System.Numerics;
using Pista.Engine.Input;
using Pista.Engine.Tests.Helpers;
using Pista.Engine.UI;
using Pista.Testing;
using static Pista.Engine.Tests.UI.UiSteps;

namespace Pista.Engine.Tests.UI;

/// <summary>Pages of cards with the keyboard, the gamepad and the mouse: the focus never lands on a hidden card, and
/// the page shown follows it.</summary>
public class PagedGridTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Cells of 100 spaced 10 in a grid of 210 × 210 unless given: two columns, two rows, four to a page.</summary>
    private static (UiFixture Ui, PagedGrid Grid, Button[] Cells) Grid(int count, float width = 210f, float height = 210f,
        Vector2? pivot = null)
    {
        var ui = new UiFixture();
        var area = UiFactory.CreateRect(ui.Canvas.Transform, "Grid", Centre, Vector2.Zero, new Vector2(width, height));
        area.Pivot = pivot ?? Centre;
        var cells = new Button[count];
        for (int i = 0; i < count; i++)
            cells[i] = UiFactory.CreateButton(area.Transform, "Cell" + i, i.ToString(), Centre, Vector2.Zero, new Vector2(100f, 100f), () => { });
        var grid = area.GameObject.AddComponent<PagedGrid>();
        grid.CellSize = new Vector2(100f, 100f);
        grid.Spacing = new Vector2(10f, 10f);
        grid.Cells = Array.ConvertAll(cells, c => c.GetComponent<RectTransform>()!);
        ui.Engine.RunFrames(1);
        return (ui, grid, cells);
    }

    [Theory]
    [InlineData(8, 0, "Right", 1)]
    [InlineData(8, 1, "Right", 4)] // past the last column: the next page, same row
    [InlineData(8, 3, "Right", 6)]
    [InlineData(8, 4, "Left", 1)] // and back, to the last column
    [InlineData(8, 0, "Left", 0)] // no page before
    [InlineData(8, 5, "Right", 5)] // no page after
    [InlineData(8, 1, "PageDown", 5)] // a page on keeps the place on the page
    [InlineData(8, 6, "PageUp", 2)]
    [InlineData(8, 6, "PageDown", 6)]
    [InlineData(8, 0, "PadRightBumper", 4)]
    [InlineData(8, 4, "PadLeftBumper", 0)]
    [InlineData(8, 1, "PadDPadRight", 4)]
    [InlineData(8, 2, "WheelDown", 6)]
    [InlineData(8, 6, "WheelUp", 2)]
    [InlineData(6, 3, "Right", 5)] // the next page's second row is short: its last cell
    [InlineData(6, 3, "PageDown", 5)]
    [InlineData(8, 0, "Down", 2)] // up and down stay on the page, by the usual rule
    [InlineData(8, 1, "Down", 3)]
    [InlineData(8, 2, "Right", 3)] // the second row pages the same way
    [InlineData(8, 6, "Left", 3)]
    [InlineData(8, 5, "Left", 4)]
    public void The_focus_moves_across_pages_and_the_page_of_the_focused_cell_is_shown(int count, int from, string input, int expected)
    {
        var (ui, grid, cells) = Grid(count);
        UiSystem.Of(ui.Engine).Select(cells[from]);
        ui.Engine.RunFrames(1);
        Step(ui, input);
        Assert.Same(cells[expected], UiSystem.Of(ui.Engine).Selected);
        Assert.Equal(expected / 4, grid.CurrentPage);
        for (int i = 0; i < count; i++)
            Assert.Equal(i / 4 == expected / 4, cells[i].GameObject.ActiveSelf);
    }

    /// <summary>One column of two cells a page: every left and right is a page turn, the first cell's too.</summary>
    [Theory]
    [InlineData(0, "Right", 2)]
    [InlineData(1, "Right", 3)]
    [InlineData(2, "Left", 0)]
    [InlineData(3, "Left", 1)]
    [InlineData(4, "Right", 4)] // the last page
    public void In_one_column_left_and_right_turn_the_page(int from, string input, int expected)
    {
        var (ui, grid, cells) = Grid(5, width: 100f);
        Assert.Equal((1, 2), (grid.Columns, grid.Rows));
        UiSystem.Of(ui.Engine).Select(cells[from]);
        ui.Engine.RunFrames(1);
        Step(ui, input);
        Assert.Same(cells[expected], UiSystem.Of(ui.Engine).Selected);
        Assert.Equal(expected / 2, grid.CurrentPage);
    }

    /// <summary>The cells of a page sit in a block centred in the grid's rectangle, wherever its pivot; a rectangle too
    /// short for the block keeps the block's top at its own, and one too small for a cell still shows one.</summary>
    [Theory]
    [InlineData(210f, 210f, 0.5f, 0.5f, 2, 2)]
    [InlineData(290f, 290f, 0f, 1f, 2, 2)] // room for 2.7 columns and 2.7 rows
    [InlineData(340f, 460f, 0.25f, 0.75f, 3, 3)] // room for four rows, but eight cells fill three
    [InlineData(340f, 150f, 1f, 0f, 3, 1)]
    [InlineData(60f, 60f, 0.5f, 0.5f, 1, 1)]
    public void A_page_is_a_centred_block_of_cells(float width, float height, float px, float py, int columns, int rows)
    {
        var (ui, grid, cells) = Grid(8, width, height, new Vector2(px, py));
        Assert.Equal((columns, rows), (grid.Columns, grid.Rows));
        int perPage = columns * rows;
        float blockWidth = columns * 110f - 10f, blockHeight = rows * 110f - 10f;
        // Page one, then the last page, whose first cell is not the grid's first.
        foreach (int page in new[] { 0, (8 - 1) / perPage })
        {
            UiSystem.Of(ui.Engine).Select(cells[page * perPage]);
            ui.Engine.RunFrames(1);
            var area = grid.GetComponent<RectTransform>()!.CanvasRect;
            for (int i = page * perPage; i < Math.Min(8, (page + 1) * perPage); i++)
            {
                int slot = i - page * perPage;
                var r = cells[i].GetComponent<RectTransform>()!.CanvasRect;
                Assert.Equal(area.X + (width - blockWidth) / 2f + slot % columns * 110f, r.X, 0.01f);
                Assert.Equal(area.YMax - MathF.Max(0f, (height - blockHeight) / 2f) - slot / columns * 110f, r.YMax, 0.01f);
                Assert.Equal((100f, 100f), (r.Width, r.Height));
            }
        }
    }

    /// <summary>The page keys and the wheel over the grid turn its pages while the focus is elsewhere, and leave the focus
    /// there; a grid grown to hold every cell then shows them all on its one page.</summary>
    [Fact]
    public void Pages_turn_under_a_focus_outside_the_grid()
    {
        var (ui, grid, cells) = Grid(8);
        var outside = UiFactory.CreateButton(ui.Canvas.Transform, "Outside", "X", Centre, new Vector2(0f, -300f), new Vector2(100f, 40f), () => { });
        var system = UiSystem.Of(ui.Engine);
        system.Select(null);
        ui.Keys.SetPointer(new Vector2(640f, 360f), false);
        ui.Engine.RunFrames(1);
        Step(ui, "PageDown"); // nothing focused at all
        Assert.Equal(1, grid.CurrentPage);
        Assert.Null(system.Selected);
        Step(ui, "PageUp");
        system.Select(outside);
        Step(ui, "PageDown");
        Assert.Equal(1, grid.CurrentPage);
        Assert.Same(outside, system.Selected);
        Step(ui, "WheelUp");
        Assert.Equal(0, grid.CurrentPage);
        Step(ui, "PageDown");
        Assert.Same(outside, system.Selected);
        Assert.True(cells[4].GameObject.ActiveSelf);

        grid.GetComponent<RectTransform>()!.SizeDelta = new Vector2(430f, 210f);
        ui.Engine.RunFrames(1);
        Assert.Equal((1, 0), (grid.PageCount, grid.CurrentPage));
        Assert.All(cells, c => Assert.True(c.GameObject.ActiveSelf));
        Assert.DoesNotContain(ui.Log.Entries, e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
    }

    /// <summary>A touchpad's fractions of a notch turn a page once a whole notch has gathered.</summary>
    [Fact]
    public void Half_a_notch_turns_no_page_and_two_halves_turn_one()
    {
        var (ui, grid, cells) = Grid(12);
        var system = UiSystem.Of(ui.Engine);
        system.Select(cells[1]);
        ui.Engine.RunFrames(1);
        ui.Keys.Wheel = -0.5f;
        ui.Engine.RunFrames(1);
        Assert.Equal(0, grid.CurrentPage);
        ui.Keys.Wheel = -0.5f;
        ui.Engine.RunFrames(1);
        Assert.Equal(1, grid.CurrentPage);
        Assert.Same(cells[5], system.Selected);
    }

    [Fact]
    public void A_grid_with_no_cells_takes_the_page_keys_and_the_wheel_without_turning()
    {
        var (ui, grid, _) = Grid(0);
        var next = UiFactory.CreateRect(ui.Canvas.Transform, "Next", Centre, new Vector2(200f, 0f), new Vector2(50f, 50f)).GameObject;
        var label = UiFactory.CreateText(ui.Canvas.Transform, "Page", "", 20f, Centre, new Vector2(0f, -200f), new Vector2(100f, 30f));
        (grid.NextArrow, grid.PageLabel) = (next, label);
        Step(ui, "PageDown");
        Step(ui, "WheelDown");
        Assert.Equal((1, 0), (grid.PageCount, grid.CurrentPage));
        Assert.False(next.ActiveSelf);
        Assert.False(label.GameObject.ActiveSelf);
        Assert.DoesNotContain(ui.Log.Entries, e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
    }

    /// <summary>A card with a second widget (a button on the card): right from it pages on like from the card itself.</summary>
    [Fact]
    public void Right_from_a_cards_second_widget_pages_on()
    {
        var (ui, grid, cells) = Grid(8);
        var extra = UiFactory.CreateButton(cells[1].Transform, "Extra", "x", Centre, new Vector2(30f, 30f), new Vector2(30f, 30f), () => { });
        var system = UiSystem.Of(ui.Engine);
        system.Select(extra);
        ui.Engine.RunFrames(1);
        Step(ui, "Right");
        Assert.Same(cells[4], system.Selected);
        Assert.Equal(1, grid.CurrentPage);
    }

    /// <summary>A grid shown in the middle of a frame is laid out at once: the other pages' cells never show for a frame.</summary>
    [Fact]
    public void A_grid_shows_only_its_page_as_soon_as_it_is_shown()
    {
        var (ui, grid, cells) = Grid(8);
        grid.GameObject.SetActive(false);
        ui.Engine.RunFrames(1);
        foreach (var c in cells)
            c.GameObject.SetActive(true);
        grid.GameObject.SetActive(true);
        for (int i = 0; i < cells.Length; i++)
            Assert.Equal(i < 4, cells[i].GameObject.ActiveSelf);
    }

    /// <summary>The page label counts the pages again when the room changes their number, and it and the arrows hide on
    /// a grid of one page.</summary>
    [Fact]
    public void The_page_label_follows_the_number_of_pages()
    {
        var (ui, grid, cells) = Grid(8);
        var prev = UiFactory.CreateRect(ui.Canvas.Transform, "Prev", Centre, new Vector2(-200f, 0f), new Vector2(50f, 50f)).GameObject;
        var next = UiFactory.CreateRect(ui.Canvas.Transform, "Next", Centre, new Vector2(200f, 0f), new Vector2(50f, 50f)).GameObject;
        var label = UiFactory.CreateText(ui.Canvas.Transform, "Page", "", 20f, Centre, new Vector2(0f, -200f), new Vector2(100f, 30f));
        (grid.PreviousArrow, grid.NextArrow, grid.PageLabel) = (prev, next, label);
        UiSystem.Of(ui.Engine).Select(cells[0]);
        ui.Engine.RunFrames(1);
        Assert.Equal("1 / 2", label.Value);
        var rt = grid.GetComponent<RectTransform>()!;
        rt.SizeDelta = new Vector2(100f, 210f);
        ui.Engine.RunFrames(1);
        Assert.Equal("1 / 4", label.Value);
        rt.SizeDelta = new Vector2(430f, 210f);
        ui.Engine.RunFrames(1);
        Assert.False(label.GameObject.ActiveSelf);
        Assert.False(prev.ActiveSelf);
        Assert.False(next.ActiveSelf);
    }

    [Fact]
    public void The_pointer_turns_pages_with_arrows_that_show_only_towards_a_page_and_never_take_the_focus()
    {
        var (ui, grid, cells) = Grid(8);
        var prev = UiFactory.CreateButton(ui.Canvas.Transform, "Prev", "<", Centre, new Vector2(-200f, 0f), new Vector2(50f, 50f), () => grid.Turn(-1));
        var next = UiFactory.CreateButton(ui.Canvas.Transform, "Next", ">", Centre, new Vector2(200f, 0f), new Vector2(50f, 50f), () => grid.Turn(1));
        prev.Focusable = next.Focusable = false;
        grid.PreviousArrow = prev.GameObject;
        grid.NextArrow = next.GameObject;
        var label = UiFactory.CreateText(ui.Canvas.Transform, "Page", "", 20f, Centre, new Vector2(0f, -200f), new Vector2(100f, 30f));
        grid.PageLabel = label;
        var system = UiSystem.Of(ui.Engine);
        system.Select(cells[3]);
        ui.Engine.RunFrames(1);
        Assert.False(prev.GameObject.ActiveSelf);
        Assert.True(next.GameObject.ActiveSelf);
        Assert.Equal("1 / 2", label.Value);

        ui.Click(new Vector2(640f + 200f, 360f));
        Assert.Same(cells[7], system.Selected);
        Assert.Equal(1, grid.CurrentPage);
        Assert.True(prev.GameObject.ActiveSelf);
        Assert.False(next.GameObject.ActiveSelf);
        Assert.Equal("2 / 2", label.Value);

        // Keys never reach the arrows: right from the last column of the last page stays put.
        Step(ui, "Right");
        Assert.Same(cells[7], system.Selected);
        ui.Click(new Vector2(640f - 200f, 360f));
        Assert.Same(cells[3], system.Selected);
    }
}
