using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.UI;
using Pista.Testing;

namespace Pista.Engine.Tests.UI;

/// <summary>What is left of a wheel notch: pages of cards turn once a gesture and drop it, a scrolling list keeps it
/// for the next row.</summary>
public class WheelRestTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Ten items in a rectangle of 210 × 130: pages of two cards of 100 × 100, or a list of three rows of 40.</summary>
    private static (UiFixture Ui, Button[] Items) Items(Func<GameObject, RectTransform[], Func<int>> host, out Func<int> place)
    {
        var ui = new UiFixture();
        var area = UiFactory.CreateRect(ui.Canvas.Transform, "Host", Centre, Vector2.Zero, new Vector2(210f, 130f));
        var items = new Button[10];
        for (int i = 0; i < items.Length; i++)
            items[i] = UiFactory.CreateButton(area.Transform, "Item" + i, i.ToString(), Centre, Vector2.Zero, new Vector2(100f, 40f), () => { });
        place = host(area.GameObject, Array.ConvertAll(items, b => b.GetComponent<RectTransform>()!));
        ui.Engine.RunFrames(1);
        UiSystem.Of(ui.Engine).Select(items[0]);
        ui.Engine.RunFrames(1);
        return (ui, items);
    }

    private static Func<int> Grid(GameObject go, RectTransform[] cells)
    {
        var grid = go.AddComponent<PagedGrid>();
        grid.CellSize = new Vector2(100f, 100f);
        grid.Spacing = new Vector2(10f, 10f);
        grid.Cells = cells;
        return () => grid.CurrentPage;
    }

    private static Func<int> List(GameObject go, RectTransform[] rows)
    {
        var list = go.AddComponent<ScrollList>();
        list.Rows = rows;
        return () => list.First;
    }

    [Theory]
    [InlineData("grid", 1, 1)] // a notch and a half turns one page; the half is dropped
    [InlineData("list", 1, 2)] // a row, and the half with the next half makes another
    public void A_notch_and_a_half_then_half_a_notch(string host, int afterFirst, int afterSecond)
    {
        var (ui, _) = Items(host == "grid" ? Grid : List, out var place);
        ui.Keys.Wheel = -1.5f;
        ui.Engine.RunFrames(1);
        Assert.Equal(afterFirst, place());
        ui.Keys.Wheel = -0.5f;
        ui.Engine.RunFrames(1);
        Assert.Equal(afterSecond, place());
    }
}
