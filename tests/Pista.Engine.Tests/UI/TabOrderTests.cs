using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Testing;
using Pista.Engine.UI;

namespace Pista.Engine.Tests.UI;

/// <summary>Tab and Shift+Tab walk every widget in the order the screen was built and round again, whatever is
/// scrolled or paged out of view, and stay inside an open dialog.</summary>
public class TabOrderTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static void Tab(UiFixture ui, bool back = false)
    {
        if (back)
            ui.Keys.Press(Key.LeftShift);
        ui.Tap(Key.Tab);
        if (back)
            ui.Keys.Release(Key.LeftShift);
    }

    /// <summary>Two buttons side by side at the top (the right one made first), a wide one under them, a list of ten
    /// rows (a heading and nine buttons, three shown), pages of six cards (four to a page) and a button at the foot.</summary>
    private static (UiFixture Ui, Dictionary<string, Button> Widgets) Screen()
    {
        var ui = new UiFixture();
        var c = ui.Canvas.Transform;
        var w = new Dictionary<string, Button>();
        void Add(Transform parent, string name, Vector2 at, Vector2 size) =>
            w[name] = UiFactory.CreateButton(parent, name, name, Centre, at, size, () => { });
        Add(c, "Right", new Vector2(300f, 320f), new Vector2(200f, 40f));
        Add(c, "Left", new Vector2(-300f, 316f), new Vector2(200f, 48f));
        Add(c, "Wide", new Vector2(0f, 250f), new Vector2(800f, 40f));

        var area = UiFactory.CreateRect(c, "List", Centre, new Vector2(-300f, 80f), new Vector2(300f, 120f));
        var rows = new RectTransform[10];
        for (int i = 0; i < 10; i++)
        {
            rows[i] = UiFactory.CreateRect(area.Transform, "Row" + i, Centre, Vector2.Zero, new Vector2(300f, 40f));
            if (i == 0)
                UiFactory.CreateText(rows[i].Transform, "Heading", "Heading", 20f, Centre, Vector2.Zero, new Vector2(300f, 40f));
            else
                Add(rows[i].Transform, "Row" + i, Vector2.Zero, new Vector2(300f, 36f));
        }
        area.GameObject.AddComponent<ScrollList>().Rows = rows;

        var gridArea = UiFactory.CreateRect(c, "Grid", Centre, new Vector2(300f, 40f), new Vector2(210f, 210f));
        var cells = new RectTransform[6];
        for (int i = 0; i < 6; i++)
        {
            Add(gridArea.Transform, "Cell" + i, Vector2.Zero, new Vector2(100f, 100f));
            cells[i] = w["Cell" + i].GetComponent<RectTransform>()!;
        }
        var grid = gridArea.GameObject.AddComponent<PagedGrid>();
        grid.CellSize = new Vector2(100f, 100f);
        grid.Spacing = new Vector2(10f, 10f);
        grid.Cells = cells;

        Add(c, "Foot", new Vector2(0f, -300f), new Vector2(200f, 40f));
        ui.Engine.RunFrames(1);
        return (ui, w);
    }

    // The order they were made in, the right one before the left: the builder says what comes first.
    private static readonly string[] BuildOrder =
    [
        "Right", "Left", "Wide", "Row1", "Row2", "Row3", "Row4", "Row5", "Row6", "Row7", "Row8", "Row9",
        "Cell0", "Cell1", "Cell2", "Cell3", "Cell4", "Cell5", "Foot",
    ];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tab_and_shift_tab_reach_every_widget_in_the_order_built_and_go_round(bool back)
    {
        var (ui, widgets) = Screen();
        var system = UiSystem.Of(ui.Engine);
        var seen = new List<string>();
        for (int i = 0; i < 2 * BuildOrder.Length; i++)
        {
            Tab(ui, back);
            var s = Assert.IsType<Button>(system.Selected);
            // A row or card scrolled or paged out of view is brought into it before it takes the focus.
            Assert.True(s.IsActiveAndEnabled, $"{s.Name} is focused while hidden");
            seen.Add(s.Name);
        }
        var once = back ? BuildOrder.Reverse().ToArray() : BuildOrder;
        Assert.Equal([.. once, .. once], seen);
        Assert.True(system.FocusVisible);
        Assert.Equal(BuildOrder.Length, widgets.Count);
    }

    [Fact]
    public void Shift_tab_goes_back_the_way_tab_came()
    {
        var (ui, _) = Screen();
        var system = UiSystem.Of(ui.Engine);
        for (int i = 0; i < 5; i++)
            Tab(ui);
        Assert.Equal("Row2", system.Selected!.Name);
        Tab(ui, back: true);
        Tab(ui, back: true);
        Assert.Equal("Wide", system.Selected!.Name);
        Tab(ui, back: true);
        Tab(ui, back: true);
        Tab(ui, back: true);
        Assert.Equal("Foot", system.Selected!.Name);
        Tab(ui);
        Assert.Equal("Right", system.Selected!.Name);
    }

    [Fact]
    public void Tab_stays_inside_an_open_dialog_and_goes_round_it()
    {
        var (ui, widgets) = Screen();
        var system = UiSystem.Of(ui.Engine);
        system.Select(widgets["Wide"]);
        var dim = UiFactory.CreatePanel(ui.Canvas.Transform, "Dim", Centre, Vector2.Zero, new Vector2(10, 10), Vector4.One);
        dim.RectTransform.Stretch();
        dim.GameObject.SetActive(false);
        var no = UiFactory.CreateButton(dim.Transform, "No", "No", Centre, new Vector2(150, 0), new Vector2(200, 50), () => { });
        UiFactory.CreateButton(dim.Transform, "Yes", "Yes", Centre, new Vector2(-150, 0), new Vector2(200, 50), () => { });
        dim.GameObject.AddComponent(new ModalScope { FirstSelected = no });
        dim.GameObject.SetActive(true);
        ui.Engine.RunFrames(1);
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            Tab(ui);
            seen.Add(system.Selected!.Name);
        }
        Tab(ui, back: true);
        seen.Add(system.Selected!.Name);
        Assert.Equal(["Yes", "No", "Yes", "No", "Yes"], seen);
    }
}
