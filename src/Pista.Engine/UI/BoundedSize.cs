using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Engine.UI;

/// <summary>
/// Keeps its rectangle at <see cref="Preferred"/> where its parent has the room, else as large as the parent less the
/// margins, and centres it in the part of the parent that is left free.
/// </summary>
/// <remarks>
/// <see cref="ScreenBottom"/> is in canvas units, not the parent's: a strip along the bottom of the window (the banner)
/// keeps its height however much a <see cref="UiScaleLayer"/> above has grown what lies inside it. A layer directly
/// above is brought up to date first, so the size never lags a new window size or UI scale by a frame.
/// </remarks>
public sealed class BoundedSize : Component
{
    /// <summary>The size wanted, in the parent's own units.</summary>
    public Vector2 Preferred { get; set; } = new(100f, 100f);

    /// <summary>Kept free on every side, in the parent's own units.</summary>
    public float Margin { get; set; }

    /// <summary>Canvas units at the bottom of the canvas this rectangle stays clear of.</summary>
    public float ScreenBottom { get; set; }

    // Laid out as soon as it is shown too: a screen opened in the middle of a frame is drawn at the end of it.
    protected internal override void OnEnable() => Apply();

    protected internal override void Update() => Apply();

    public void Apply()
    {
        var rt = GetComponent<RectTransform>();
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (rt is null || parent is null)
            return;
        parent.GetComponent<UiScaleLayer>()?.Apply();
        var r = parent.Compute(out var scale);
        float sx = scale.X > 0f ? scale.X : 1f, sy = scale.Y > 0f ? scale.Y : 1f;
        float bottom = MathF.Max(0f, ScreenBottom - r.Y) / sy;
        var room = new Vector2(r.Width / sx - 2f * Margin, r.Height / sy - 2f * Margin - bottom);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = Vector2.Max(Vector2.Zero, Vector2.Min(Preferred, room));
        rt.AnchoredPosition = new Vector2(0f, bottom / 2f);
    }
}
