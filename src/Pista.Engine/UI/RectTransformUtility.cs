using System.Numerics;
using Pista.Engine.Rendering;

namespace Pista.Engine.UI;

/// <summary>Conversions between screen pixels and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// Turns a screen point (pixels from the bottom-left) into a point relative to <paramref name="rect"/>'s pivot,
    /// in its own unscaled units. The camera is that of the press event; screen-overlay canvases pass null.
    /// </summary>
    /// <returns>false when the rectangle has no area, so there is no local point.</returns>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        _ = camera;
        var screen = rect.ScreenRect;
        var size = rect.Rect.Size;
        if (screen.Width <= 0 || screen.Height <= 0 || size.X == 0 || size.Y == 0)
        {
            localPoint = Vector2.Zero;
            return false;
        }
        var pivot = screen.Min + screen.Size * rect.Pivot;
        var perUnit = screen.Size / size;
        localPoint = (screenPoint - pivot) / perUnit;
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => rect.ScreenRect.Contains(screenPoint);
}
