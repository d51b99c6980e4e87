using System.Numerics;
using Pista.Engine.Input;
using Pista.Engine.Tests.Helpers;
using Pista.Engine.UI;
using Pista.Testing;
using static Pista.Engine.Tests.UI.UiSteps;

namespace Pista.Engine.Tests.UI;

/// <summary>A scrolling column with the keyboard, the gamepad and the mouse: the focus never lands on a hidden row, and
/// the rows shown follow it.</summary>
public class ScrollListTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A heading and nine rows of 40 in a 120-high list (three shown), and a button below the list; or headings
    /// in the rows given and widgets in the others.</summary>
    private static (UiFixture Ui, ScrollList List, Button[] Rows, Button Below) Column(params int[] headings)
    {
        if (headings.Length == 0)
            headings = [0];
        var ui = new UiFixture();
        var area = UiFactory.CreateRect(ui.Canvas.Transform, "List", Centre, new Vector2(0f, 100f), new Vector2(300f, 120f));
        var rows = new List<RectTransform>();
        var buttons = new Button[10];
        for (int i = 0; i < 10; i++)
        {
            var row = UiFactory.CreateRect(area.Transform, "Row" + i, Centre, Vector2.Zero, new Vector2(300f, 40f));
            if (headings.Contains(i))
                UiFactory.CreateText(row.Transform, "Text", "Heading", 20f, Centre, Vector2.Zero, new Vector2(300f, 40f));
            else
                buttons[i] = UiFactory.CreateButton(row.Transform, "B" + i, i.ToString(), Centre, Vector2.Zero, new Vector2(300f, 36f), () => { });
            rows.Add(row);
        }
        var below = UiFactory.CreateButton(ui.Canvas.Transform, "Below", "Back", Centre, new Vector2(0f, -100f), new Vector2(200f, 40f), () => { });
        var list = area.GameObject.AddComponent<ScrollList>();
        list.Rows = [.. rows];
        ui.Engine.RunFrames(1);
        return (ui, list, buttons, below);
    }

    [Theory]
    [InlineData(1, "Down", 2, 0)]
    [InlineData(1, "Down,Down,Down", 4, 2)] // scrolls a row at a time to keep the focus in view
    [InlineData(9, "Up", 8, 7)]
    [InlineData(9, "Up,Up,Up,Up,Up,Up,Up,Up", 1, 0)] // the heading comes back into view with the first row
    [InlineData(1, "PageDown", 3, 2)] // a page is what is shown less one row; the focus keeps its place in view
    [InlineData(5, "PageUp", 3, 1)]
    [InlineData(1, "PadDPadDown,PadDPadDown,PadDPadDown", 4, 2)]
    [InlineData(1, "PadRightBumper", 3, 2)]
    [InlineData(4, "WheelDown", 4, 3)] // the wheel scrolls a row and moves the focus only if it must
    [InlineData(1, "WheelDown,WheelDown", 2, 2)]
    [InlineData(9, "WheelDown", 9, 7)] // already at the end
    [InlineData(9, "WheelUp", 8, 6)]
    [InlineData(9, "FlickUp", 7, 5)] // two rows at once: the focus to the nearest row shown
    [InlineData(1, "FlickDown", 2, 2)]
    [InlineData(3, "Up,Up", 1, 0)] // up to the first row, shown already: the heading above comes into view too
    [InlineData(2, "PageDown", 4, 2)] // the focus moves with the rows though it would still be in view
    [InlineData(9, "Up,Up,PageUp", 5, 5)] // at the top of the view it stays at the top
    [InlineData(9, "Up,Up,PageUp,PageUp,PageUp,PageUp", 1, 0)] // the heading where the focus would go: the row below
    [InlineData(2, "Right", 2, 0)] // left and right are not the list's
    [InlineData(2, "Left", 2, 0)]
    [InlineData(4, "Up,Up,PageUp", 1, 0)] // the heading where the focus would go, the focus itself still in view
    public void The_focused_row_stays_in_view(int from, string inputs, int expected, int first)
    {
        var (ui, list, rows, _) = Column();
        UiSystem.Of(ui.Engine).Select(rows[from]);
        ui.Engine.RunFrames(1);
        foreach (string input in inputs.Split(','))
            Step(ui, input);
        Assert.Same(rows[expected], UiSystem.Of(ui.Engine).Selected);
        Assert.Equal(first, list.First);
        Assert.Equal(3, list.Shown);
        for (int i = 0; i < list.Rows.Length; i++)
            Assert.Equal(i >= first && i < first + 3, list.Rows[i].GameObject.ActiveSelf);
        Assert.DoesNotContain(ui.Log.Entries, e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
    }

    [Fact]
    public void Past_the_last_row_the_focus_leaves_the_list_and_comes_back_to_the_row_it_left()
    {
        var (ui, list, rows, below) = Column();
        var system = UiSystem.Of(ui.Engine);
        system.Select(rows[9]);
        ui.Engine.RunFrames(1);
        Step(ui, "Down");
        Assert.Same(below, system.Selected);
        Step(ui, "Up");
        Assert.Same(rows[9], system.Selected);
        Assert.Equal(7, list.First);
    }

    /// <summary>The room shrinking under the focused row (a larger interface size) still leaves the focus in view.</summary>
    [Theory]
    [InlineData(3, 80f, 2)] // the third row shown, at the bottom of three; two fit now
    [InlineData(8, 80f, 7)]
    [InlineData(9, 40f, 9)]
    public void The_focused_row_stays_in_view_when_the_room_shrinks(int focused, float height, int first)
    {
        var (ui, list, rows, _) = Column();
        var system = UiSystem.Of(ui.Engine);
        system.Select(rows[focused]);
        ui.Engine.RunFrames(1);
        var rt = list.GetComponent<RectTransform>()!;
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, height);
        ui.Engine.RunFrames(1);
        Assert.Same(rows[focused], system.Selected);
        Assert.True(rows[focused].IsActiveAndEnabled);
        Assert.Equal(first, list.First);
    }

    /// <summary>A heading in the middle of the list (row 5) as well as at its top.</summary>
    [Theory]
    [InlineData(4, "Down", 6, 4)] // past the heading; shown on the way
    [InlineData(6, "Up", 4, 4)]
    [InlineData(9, "Up,Up,Up", 6, 5)] // the heading comes into view with its first row
    [InlineData(3, "PageDown", 4, 3)] // the heading where the focus would go: the nearer row above it
    [InlineData(4, "Up,PageDown", 4, 4)] // the heading where the focus would go, between two rows: the one above
    public void The_focus_steps_over_a_heading_in_the_middle(int from, string inputs, int expected, int first)
    {
        var (ui, list, rows, _) = Column(0, 5);
        UiSystem.Of(ui.Engine).Select(rows[from]);
        ui.Engine.RunFrames(1);
        foreach (string input in inputs.Split(','))
            Step(ui, input);
        Assert.Same(rows[expected], UiSystem.Of(ui.Engine).Selected);
        Assert.Equal(first, list.First);
    }

    /// <summary>A list of widgets only, one row high: the focus alone shows, and up from the second row reaches the first
    /// though it is scrolled away; past the first, the widget above the list.</summary>
    [Fact]
    public void In_a_list_one_row_high_up_and_down_scroll_a_row_at_a_time()
    {
        var (ui, list, rows, _) = Column(-1);
        var above = UiFactory.CreateButton(ui.Canvas.Transform, "Above", "Top", Centre, new Vector2(0f, 250f), new Vector2(200f, 40f), () => { });
        var system = UiSystem.Of(ui.Engine);
        var rt = list.GetComponent<RectTransform>()!;
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, 40f);
        system.Select(rows[2]);
        ui.Engine.RunFrames(1);
        Assert.Equal((2, 1), (list.First, list.Shown));
        Step(ui, "Up");
        Step(ui, "Up");
        Assert.Same(rows[0], system.Selected);
        Assert.Equal((0, 1), (list.First, list.Shown));
        Step(ui, "Up");
        Assert.Same(above, system.Selected);
        Step(ui, "Down");
        Step(ui, "Down");
        Assert.Same(rows[1], system.Selected);
        Assert.Equal((1, 1), (list.First, list.Shown));
    }

    /// <summary>A heading and its row too tall together for the list: going up to the row shows the row alone.</summary>
    [Fact]
    public void A_row_too_tall_to_show_with_its_heading_shows_alone()
    {
        var (ui, list, rows, _) = Column();
        var rt = list.GetComponent<RectTransform>()!;
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, 40f);
        UiSystem.Of(ui.Engine).Select(rows[2]);
        ui.Engine.RunFrames(1);
        Step(ui, "Up");
        Assert.Same(rows[1], UiSystem.Of(ui.Engine).Selected);
        Assert.Equal((1, 1), (list.First, list.Shown));
    }

    /// <summary>A list with a widget in its first row: scrolled away from under the focus, the focus goes to the row now
    /// at the top.</summary>
    [Theory]
    [InlineData("WheelDown", 1, 1)]
    [InlineData("FlickDown", 2, 2)]
    public void The_focus_on_the_first_row_follows_the_wheel(string input, int expected, int first)
    {
        var (ui, list, rows, _) = Column(-1);
        UiSystem.Of(ui.Engine).Select(rows[0]);
        ui.Engine.RunFrames(1);
        Step(ui, input);
        Assert.Same(rows[expected], UiSystem.Of(ui.Engine).Selected);
        Assert.Equal(first, list.First);
    }

    /// <summary>Arrows for the pointer show only while rows are hidden their way; a click on one scrolls a row and keeps the
    /// focus in view.</summary>
    [Fact]
    public void The_pointer_scrolls_with_arrows_that_show_only_towards_hidden_rows()
    {
        var (ui, list, rows, _) = Column();
        var up = UiFactory.CreateButton(ui.Canvas.Transform, "Up", "^", Centre, new Vector2(200f, 150f), new Vector2(40f, 40f), () => list.ScrollBy(-1));
        var down = UiFactory.CreateButton(ui.Canvas.Transform, "Down", "v", Centre, new Vector2(200f, 50f), new Vector2(40f, 40f), () => list.ScrollBy(1));
        up.Focusable = down.Focusable = false;
        (list.UpArrow, list.DownArrow) = (up.GameObject, down.GameObject);
        var system = UiSystem.Of(ui.Engine);
        system.Select(rows[1]);
        ui.Engine.RunFrames(1);
        Assert.False(up.GameObject.ActiveSelf);
        Assert.True(down.GameObject.ActiveSelf);

        ui.Click(new Vector2(640f + 200f, 360f + 50f));
        Assert.Equal(1, list.First);
        Assert.Same(rows[2], system.Selected); // moved with the rows
        Assert.True(up.GameObject.ActiveSelf);
        system.Select(rows[9]);
        ui.Engine.RunFrames(1);
        Assert.False(down.GameObject.ActiveSelf);
        ui.Click(new Vector2(640f + 200f, 360f + 150f));
        Assert.Equal(6, list.First);
        Assert.Same(rows[8], system.Selected);
    }

    /// <summary>The wheel over the list and the page keys scroll it while the focus is outside it, or nowhere, and leave
    /// the focus where it is.</summary>
    [Fact]
    public void The_list_scrolls_under_a_focus_outside_it()
    {
        var (ui, list, rows, below) = Column();
        var system = UiSystem.Of(ui.Engine);
        system.Select(below);
        ui.Keys.SetPointer(new Vector2(640f, 460f), false); // over the list
        ui.Engine.RunFrames(1);
        Step(ui, "WheelDown");
        Assert.Equal(1, list.First);
        Assert.Same(below, system.Selected);
        Step(ui, "PageDown");
        Assert.Equal(3, list.First);
        Assert.Same(below, system.Selected);
        system.Select(null);
        Step(ui, "WheelUp");
        Assert.Equal(2, list.First);
        Assert.Null(system.Selected);
        Assert.DoesNotContain(ui.Log.Entries, e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
    }

    /// <summary>A list whose rows all fit shows them all, from the first, with no arrows; one with no rows shows nothing and
    /// takes the keys without complaint.</summary>
    [Theory]
    [InlineData(10, 400f)]
    [InlineData(10, 1000f)]
    [InlineData(0, 120f)]
    public void A_list_that_fits_or_is_empty_does_not_scroll(int count, float height)
    {
        var ui = new UiFixture();
        var area = UiFactory.CreateRect(ui.Canvas.Transform, "List", Centre, Vector2.Zero, new Vector2(300f, height));
        var buttons = new Button[count];
        var rows = new RectTransform[count];
        for (int i = 0; i < count; i++)
        {
            rows[i] = UiFactory.CreateRect(area.Transform, "Row" + i, Centre, Vector2.Zero, new Vector2(300f, 40f));
            buttons[i] = UiFactory.CreateButton(rows[i].Transform, "B" + i, i.ToString(), Centre, Vector2.Zero, new Vector2(300f, 36f), () => { });
        }
        var down = UiFactory.CreateRect(ui.Canvas.Transform, "Down", Centre, new Vector2(0f, -300f), new Vector2(40f, 40f)).GameObject;
        var up = UiFactory.CreateRect(ui.Canvas.Transform, "Up", Centre, new Vector2(0f, 300f), new Vector2(40f, 40f)).GameObject;
        var list = area.GameObject.AddComponent<ScrollList>();
        list.Rows = rows;
        (list.UpArrow, list.DownArrow) = (up, down);
        ui.Engine.RunFrames(1);
        if (count > 0)
            UiSystem.Of(ui.Engine).Select(buttons[^1]);
        Step(ui, "PageDown");
        Step(ui, "WheelDown");
        Assert.Equal((0, count), (list.First, list.Shown));
        Assert.False(down.ActiveSelf);
        Assert.False(up.ActiveSelf);
        Assert.DoesNotContain(ui.Log.Entries, e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
    }

    /// <summary>A list shown in the middle of a frame is laid out at once, scrolled to the focused row.</summary>
    [Fact]
    public void A_list_shows_only_the_rows_in_view_as_soon_as_it_is_shown()
    {
        var (ui, list, rows, _) = Column();
        list.GameObject.SetActive(false);
        UiSystem.Of(ui.Engine).Select(rows[6]);
        ui.Engine.RunFrames(1);
        foreach (var r in list.Rows)
            r.GameObject.SetActive(true);
        list.GameObject.SetActive(true);
        for (int i = 0; i < list.Rows.Length; i++)
            Assert.Equal(i is >= 4 and <= 6, list.Rows[i].GameObject.ActiveSelf);
    }

    /// <summary>Ten rows of widgets, 40 each, in a 120-high list centred <paramref name="x"/> right of the screen's centre
    /// and 100 above it.</summary>
    private static (ScrollList List, Button[] Rows) WidgetList(UiFixture ui, string name, float x)
    {
        var area = UiFactory.CreateRect(ui.Canvas.Transform, name, Centre, new Vector2(x, 100f), new Vector2(300f, 120f));
        var rows = new RectTransform[10];
        var buttons = new Button[10];
        for (int i = 0; i < 10; i++)
        {
            rows[i] = UiFactory.CreateRect(area.Transform, name + i, Centre, Vector2.Zero, new Vector2(300f, 40f));
            buttons[i] = UiFactory.CreateButton(rows[i].Transform, name + "B" + i, i.ToString(), Centre, Vector2.Zero, new Vector2(300f, 36f), () => { });
        }
        var list = area.GameObject.AddComponent<ScrollList>();
        list.Rows = rows;
        return (list, buttons);
    }

    /// <summary>With two lists the page keys go to the focused widget's list, else the first list shown; the wheel to the
    /// list under the pointer, else the same way; and neither to a list behind an open dialog or while navigation is
    /// suspended.</summary>
    [Fact]
    public void Page_keys_and_the_wheel_go_to_the_right_one_of_two_lists()
    {
        var ui = new UiFixture();
        var (a, _) = WidgetList(ui, "A", -350f);
        var (b, bRows) = WidgetList(ui, "B", 350f);
        var outside = UiFactory.CreateButton(ui.Canvas.Transform, "Outside", "X", Centre, new Vector2(0f, -200f), new Vector2(100f, 40f), () => { });
        var system = UiSystem.Of(ui.Engine);
        ui.Engine.RunFrames(1);
        system.Select(bRows[0]);
        var nowhere = new Vector2(640f, 60f);
        ui.Pointer(nowhere, false);
        ui.Pointer(nowhere + Vector2.UnitX, false);
        Assert.False(system.FocusVisible);

        Step(ui, "PageDown");
        Assert.Equal((0, 2), (a.First, b.First));
        Assert.True(system.FocusVisible);
        ui.Keys.SetPointer(new Vector2(640f - 350f, 460f), false);
        Step(ui, "WheelDown");
        Assert.Equal((1, 2), (a.First, b.First));
        ui.Keys.SetPointer(nowhere, false);
        Step(ui, "WheelDown");
        Assert.Equal((1, 3), (a.First, b.First));
        system.Select(outside);
        Step(ui, "PageDown");
        Assert.Equal((3, 3), (a.First, b.First));
        Step(ui, "WheelUp");
        Assert.Equal((2, 3), (a.First, b.First));

        system.NavigationSuspended = true;
        Step(ui, "PageDown");
        Step(ui, "WheelDown");
        Assert.Equal((2, 3), (a.First, b.First));
        system.NavigationSuspended = false;

        var dialog = UiFactory.CreateRect(ui.Canvas.Transform, "Dialog", Centre, new Vector2(0f, -300f), new Vector2(200f, 60f));
        var ok = UiFactory.CreateButton(dialog.Transform, "Ok", "OK", Centre, Vector2.Zero, new Vector2(100f, 40f), () => { });
        dialog.GameObject.AddComponent(new ModalScope { FirstSelected = ok });
        ui.Engine.RunFrames(1);
        ui.Keys.SetPointer(new Vector2(640f - 350f, 460f), false);
        Step(ui, "WheelDown");
        Step(ui, "PageDown");
        Assert.Equal((2, 3), (a.First, b.First));
        Assert.Same(ok, system.Selected);
    }

    /// <summary>Rows given while some are hidden are reached all the same; a row whose widget is disabled or for the pointer
    /// only is stepped over like a heading.</summary>
    [Fact]
    public void Rows_given_while_hidden_are_reached_and_rows_that_cannot_take_the_focus_are_stepped_over()
    {
        var ui = new UiFixture();
        var (list, rows) = WidgetList(ui, "L", 0f);
        ui.Engine.RunFrames(1);
        Assert.False(list.Rows[5].GameObject.ActiveSelf);
        rows[5].Interactable = false;
        rows[6].Focusable = false;
        list.Rows = list.Rows;
        var system = UiSystem.Of(ui.Engine);
        system.Select(rows[2]);
        ui.Engine.RunFrames(1);
        Step(ui, "Down");
        Step(ui, "Down");
        Assert.Same(rows[4], system.Selected);
        Step(ui, "Down");
        Assert.Same(rows[7], system.Selected);
        Assert.Equal(5, list.First);
    }

    /// <summary>A row with a second widget (a button beside the row's own): down from it scrolls on like from the first.</summary>
    [Fact]
    public void Down_from_a_rows_second_widget_scrolls_on()
    {
        var ui = new UiFixture();
        var (list, rows) = WidgetList(ui, "L", 0f);
        var extra = UiFactory.CreateButton(list.Rows[2].Transform, "Extra", "+", Centre, new Vector2(120f, 0f), new Vector2(40f, 36f), () => { });
        var system = UiSystem.Of(ui.Engine);
        system.Select(extra);
        ui.Engine.RunFrames(1);
        Assert.Equal(0, list.First);
        Step(ui, "Down");
        Assert.Same(rows[3], system.Selected);
        Assert.Equal(1, list.First);
    }
}
