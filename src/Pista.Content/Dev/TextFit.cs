/*
 * Reports layout problems of the active, non-empty texts under a canvas. Check measures each one
 * at its on-screen size, compares that with its own box, then uses PanelOf and Inside to compare
 * the box with its outermost panel. One text can yield two problems, and an empty list means that
 * none were found.
 */
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.UI;

namespace Pista.Content.Dev;

/// <summary>Finds texts that do not fit: wrapped as drawn, each must fit its own box, and the box must lie inside the
/// panel it belongs to (the text's top-most ancestor under the canvas).</summary>
public static class TextFit
{
    public readonly record struct Problem(Text Text, string Description);

    public static List<Problem> Check(Canvas canvas, ITextMeasurer painter)
    {
        var problems = new List<Problem>();
        var texts = new List<Text>();
        canvas.GameObject.GetComponentsInChildren(texts);
        float scale = canvas.ScaleFactor;
        foreach (var t in texts)
        {
            if (t.Value.Length == 0 || !t.IsActiveAndEnabled)
                continue;
            var box = t.RectTransform.ScreenRect;
            // Font size is scaled to pixels to match ScreenRect. Wrapping at the box width turns
            // surplus text into surplus height.
            var size = painter.MeasureText(t, t.FontSize * scale * t.RectTransform.ContentScale, box.Width);
            if (size.X > box.Width + 0.5f || size.Y > box.Height + 0.5f)
                problems.Add(new Problem(t, $"'{t.Name}' needs {size.X:0}×{size.Y:0} px, its box is {box.Width:0}×{box.Height:0}"));
            var panel = PanelOf(t.RectTransform, canvas);
            if (panel is not null && !Inside(box, panel.ScreenRect))
                problems.Add(new Problem(t, $"'{t.Name}' box {Describe(box)} leaves its panel '{panel.Name}' {Describe(panel.ScreenRect)}"));
        }
        return problems;
    }

    private static RectTransform? PanelOf(RectTransform rt, Canvas canvas)
    {
        // Climbing on and overwriting leaves the ancestor nearest the canvas; a text directly
        // under the canvas gives null and skips the panel check.
        RectTransform? top = null;
        for (var t = rt.Transform.Parent; t is not null && t.GameObject != canvas.GameObject; t = t.Parent)
            top = t.GameObject.GetComponent<RectTransform>() ?? top;
        return top;
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f &&
        inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    private static string Describe(Rect r) => $"({r.X:0},{r.Y:0} {r.Width:0}×{r.Height:0})";
}
