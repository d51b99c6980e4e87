using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;

namespace Pista.Engine.UI;

/// <summary>
/// Scales its rectangle about its pivot to the largest size at which it lies inside its canvas less the insets and clear
/// of the shown ones of <see cref="RightOf"/>, but no larger than the part of the player's UI scale its canvas held
/// back (see <see cref="Canvas.LayoutSize"/>) and its parents have not given, and no smaller than its own size while that fits.
/// </summary>
/// <remarks>
/// A canvas grows with the UI scale only as far as its whole layout still fits the window; a dialog or a column that
/// needs less than the whole canvas takes the rest of the scale on its own. The size is worked out again every frame,
/// so a new window size or UI scale applies at once.
/// </remarks>
public sealed class FitUiScale : Component
{
    /// <summary>Canvas units kept free at the left, bottom, right and top of the canvas.</summary>
    public float Left { get; set; }
    public float Bottom { get; set; }
    public float Right { get; set; }
    public float Top { get; set; }

    /// <summary>Rectangles this one stays right of, those of them that are shown (with <see cref="Left"/> as the gap).</summary>
    public RectTransform[] RightOf { get; set; } = [];

    /// <summary>Rectangles this one keeps from overlapping, those of them that are shown: it shrinks towards its pivot
    /// until it is above or below each one it shares a column with (with <see cref="Left"/> as the gap).</summary>
    public RectTransform[] Avoid { get; set; } = [];

    /// <summary>The smallest scale it goes down to: past that it would be unreadable, and leaving the window is better.</summary>
    public float MinimumScale { get; set; } = 0.25f;

    /// <summary>A scale under which it is not drawn at all (scaled to nothing): for a caption or a hint the screen can
    /// do without, better gone than too small to read or lying over the controls. Zero: always drawn.</summary>
    public float HideBelow { get; set; }

    // Fitted as it is shown too: a dialog opened late in a frame would otherwise be drawn, and take clicks, at its
    // unscaled size until the next update.
    protected internal override void OnEnable() => Fit();

    protected internal override void Update() => Fit();

    // What it avoids may be laid out later in the same update: fitting again after every update keeps the two from
    // overlapping for a frame.
    protected internal override void LateUpdate()
    {
        if (Avoid.Length > 0)
            Fit();
    }

    /// <summary>Sets the scale for the canvas as it is now.</summary>
    public void Fit()
    {
        var rt = GetComponent<RectTransform>();
        if (rt?.Canvas is not { } canvas)
            return;
        Transform.LocalScale = Vector3.One;
        var r = rt.CanvasRect;
        var root = canvas.RootRect;
        float left = root.X + Left;
        foreach (var other in RightOf)
        {
            if (!other.GameObject.ActiveInHierarchy)
                continue;
            var o = other.CanvasRect;
            left = MathF.Max(left, o.X + o.Width + Left);
        }
        float px = r.X + r.Width * rt.Pivot.X, py = r.Y + r.Height * rt.Pivot.Y;
        // What a scaled parent (a UiScaleLayer) already gives counts towards the scale held back.
        float given = Transform.Parent?.GameObject.GetComponent<RectTransform>()?.ContentScale ?? 1f;
        float k = given > 0f ? MathF.Max(1f, canvas.WithheldUiScale / given) : 1f;
        k = Limit(k, px - left, px - r.X);
        k = Limit(k, root.X + root.Width - Right - px, r.X + r.Width - px);
        k = Limit(k, py - (root.Y + Bottom), py - r.Y);
        k = Limit(k, root.Y + root.Height - Top - py, r.Y + r.Height - py);
        foreach (var other in Avoid)
        {
            if (!other.GameObject.ActiveInHierarchy)
                continue;
            var o = other.CanvasRect;
            float x0 = px - (px - r.X) * k, x1 = px + (r.X + r.Width - px) * k;
            if (MathF.Min(x1, o.X + o.Width) - MathF.Max(x0, o.X) <= 0f)
                continue;
            // Whichever side of it the pivot lies on is the side this one keeps to; a pivot within its height (or
            // within the gap of it) leaves no room at any scale.
            if (o.Y - Left >= py)
                k = Limit(k, o.Y - Left - py, r.Y + r.Height - py);
            else if (o.Y + o.Height + Left <= py)
                k = Limit(k, py - (o.Y + o.Height) - Left, py - r.Y);
            else
                k = 0f;
        }
        k = k < HideBelow ? 0f : MathF.Max(k, MinimumScale);
        Transform.LocalScale = new Vector3(k, k, 1f);
    }

    /// <summary>The scale no larger than <paramref name="k"/> at which a reach of <paramref name="extent"/> from the
    /// pivot stays within <paramref name="room"/>.</summary>
    private static float Limit(float k, float room, float extent) => extent > 0.001f ? MathF.Min(k, room / extent) : k;
}
