using System.Numerics;
using Pista.Engine.Core;
using Pista.Testing;
using Pista.Engine.UI;
using static Pista.Engine.Tests.UI.UiSteps;

namespace Pista.Engine.Tests.UI;

/// <summary>Tabs over pages with the keyboard, the gamepad and the mouse: the page keys turn the pages (not the scrolling
/// list on one), the focus goes along, and coming into the tabs from outside lands on the tab shown.</summary>
public class TabStripTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Three tabs in a row, "Back" above the last; under them three pages, each a list of six rows of 40 in
    /// 120 (three shown).</summary>
    private static (UiFixture Ui, TabStrip Strip, ScrollList[] Lists) Pages()
    {
        var ui = new UiFixture();
        var strip = ui.Canvas.GameObject.AddComponent<TabStrip>();
        var tabs = new Selectable[3];
        var pages = new GameObject[3];
        var lists = new ScrollList[3];
        for (int p = 0; p < 3; p++)
        {
            int page = p;
            tabs[p] = UiFactory.CreateButton(ui.Canvas.Transform, "Tab" + p, "Tab " + p, Centre, new Vector2(-210f + 210f * p, 200f),
                new Vector2(200f, 40f), () => strip.Show(page));
            var area = UiFactory.CreateRect(ui.Canvas.Transform, "Page" + p, Centre, new Vector2(0f, 60f), new Vector2(300f, 120f));
            var rows = new List<RectTransform>();
            for (int i = 0; i < 6; i++)
            {
                var row = UiFactory.CreateRect(area.Transform, "Row" + i, Centre, Vector2.Zero, new Vector2(300f, 40f));
                UiFactory.CreateButton(row.Transform, $"P{p}R{i}", i.ToString(), Centre, Vector2.Zero, new Vector2(300f, 36f), () => { });
                rows.Add(row);
            }
            lists[p] = area.GameObject.AddComponent<ScrollList>();
            lists[p].Rows = [.. rows];
            pages[p] = area.GameObject;
        }
        UiFactory.CreateButton(ui.Canvas.Transform, "Back", "Back", Centre, new Vector2(210f, 260f), new Vector2(200f, 40f), () => { });
        strip.Tabs = tabs;
        strip.Pages = pages;
        ui.Engine.RunFrames(1);
        return (ui, strip, lists);
    }

    private static void Focus(UiFixture ui, string name)
    {
        var all = new List<Selectable>();
        ui.Canvas.GameObject.GetComponentsInChildren(all, includeInactive: true);
        UiSystem.Of(ui.Engine).Select(all.Single(s => s.Name == name));
        ui.Engine.RunFrames(1);
    }

    [Theory]
    [InlineData(0, "P0R0", "PageDown", "P1R0", 1)] // from the page to the next page's first row
    [InlineData(0, "P0R4", "PadRightBumper", "P1R0", 1)] // however far down the page the focus was
    [InlineData(0, "P0R0", "PadLeftBumper", "P2R0", 2)] // round from the first to the last
    [InlineData(2, "P2R1", "PageDown", "P0R0", 0)]
    [InlineData(0, "Tab0", "PageDown", "Tab1", 1)] // from a tab to the new tab
    [InlineData(1, "Back", "PageUp", "Back", 0)] // elsewhere the focus stays
    [InlineData(2, "P2R0", "Up", "Tab2", 2)] // up from the page to the tab shown, not the nearest one
    [InlineData(0, "P0R0", "Up", "Tab0", 0)]
    [InlineData(1, "Back", "Down", "Tab1", 1)] // into the tabs from outside: the tab shown
    [InlineData(1, "Tab1", "Left", "Tab0", 1)] // along the tabs as usual, the page unchanged
    [InlineData(1, "Tab0", "Enter", "Tab0", 0)] // a tab pressed shows its page and keeps the focus
    [InlineData(0, "Tab2", "Down", "P0R0", 0)] // down from a tab not shown: into the page shown
    public void The_page_keys_turn_the_pages_and_the_focus_goes_along(int page, string from, string input, string expected, int shown)
    {
        var (ui, strip, lists) = Pages();
        strip.Show(page);
        ui.Engine.RunFrames(1);
        Focus(ui, from);
        Step(ui, input);
        Assert.Equal(expected, UiSystem.Of(ui.Engine).Selected?.Name);
        Assert.Equal(shown, strip.Current);
        for (int p = 0; p < 3; p++)
        {
            Assert.Equal(p == shown, lists[p].GameObject.ActiveSelf);
            // A page turned away from is not scrolled by the key that turned it.
            Assert.True(lists[p].First == 0 || (p == page && from.EndsWith("R4", StringComparison.Ordinal)), $"page {p} scrolled to {lists[p].First}");
        }
    }

    [Fact]
    public void A_tab_clicked_while_the_focus_is_on_its_page_leaves_the_focus_on_the_new_tab_and_marks_it()
    {
        var (ui, strip, _) = Pages();
        var marks = new GameObject?[3];
        for (int p = 0; p < 3; p++)
            marks[p] = ui.Canvas.GameObject.CreateChild("Mark" + p);
        strip.Marks = marks;
        strip.Show(0);
        var changed = new List<int>();
        strip.Changed = changed.Add;
        Focus(ui, "P0R1");
        ui.Click(strip.Tabs[2].GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.Equal(2, strip.Current);
        Assert.Equal([2], changed);
        Assert.Equal([false, false, true], marks.Select(m => m!.ActiveSelf));
        Assert.Equal("Tab2", UiSystem.Of(ui.Engine).Selected?.Name);
    }

    /// <summary>A page hidden from code with the focus on it leaves the focus on the tab of the page shown, not on nothing.</summary>
    [Fact]
    public void A_page_shown_from_code_takes_the_focus_off_the_page_it_hides()
    {
        var (ui, strip, _) = Pages();
        Focus(ui, "P0R2");
        strip.Show(1);
        ui.Engine.RunFrames(1);
        Assert.Equal("Tab1", UiSystem.Of(ui.Engine).Selected?.Name);
        Step(ui, "Down");
        Assert.Equal("P1R0", UiSystem.Of(ui.Engine).Selected?.Name);
    }
}
