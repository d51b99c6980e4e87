using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;

namespace Pista.Engine.UI;

/// <summary>
/// Places a UI object inside its parent's rectangle: anchors (fractions of the parent), a pivot (fraction of its own
/// size), a position of the pivot relative to the anchors, and a size delta added to the anchors' span.
/// </summary>
/// <remarks>
/// <para>Coordinates are canvas units with y up, origin at the canvas's bottom-left. With both anchors at one point the
/// size delta is simply the rectangle's width and height.</para>
/// <para>The object's <see cref="Transform.LocalScale"/> (x, y) scales the rectangle about its pivot, multiplied down
/// the hierarchy; position and rotation of the transform itself are not used.</para>
/// </remarks>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Sets both anchors to one point of the parent and places the pivot there plus <paramref name="position"/>.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>The rectangle relative to the pivot, unscaled (x, y is its bottom-left corner).</summary>
    public Rect Rect
    {
        get
        {
            var parent = ParentRect(out var parentScale, out _);
            var unscaledParent = new Vector2(
                parentScale.X != 0 ? parent.Width / parentScale.X : 0f,
                parentScale.Y != 0 ? parent.Height / parentScale.Y : 0f);
            var size = Size(unscaledParent);
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The canvas this rectangle lives on (the nearest one up the hierarchy).</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Where the rectangle lies on its canvas, in canvas units, scale included.</summary>
    public Rect CanvasRect => Compute(out _);

    /// <summary>How much its own and its parents' scales grow or shrink what it draws (the smaller of x and y, the
    /// way text is drawn).</summary>
    public float ContentScale
    {
        get
        {
            Compute(out var s);
            return MathF.Min(s.X, s.Y);
        }
    }

    /// <summary>The rectangle in screen pixels from the bottom-left.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = Compute(out _);
            float s = Canvas?.ScaleFactor ?? 1f;
            return new Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        }
    }

    /// <summary>Canvas-space rectangle and the accumulated scale of this element.</summary>
    internal Rect Compute(out Vector2 scale)
    {
        var parent = ParentRect(out var parentScale, out bool isCanvas);
        var ownScale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        scale = parentScale * ownScale;
        if (isCanvas && GetComponent<Canvas>() is not null)
        {
            scale = Vector2.One;
            return parent;
        }
        // Anchors and offsets live in the parent's (already scaled) space; this element's own scale acts about its pivot.
        var amin = parent.Min + parent.Size * AnchorMin;
        var amax = parent.Min + parent.Size * AnchorMax;
        var size = (amax - amin) + SizeDelta * parentScale;
        var pivotPos = amin + (amax - amin) * Pivot + AnchoredPosition * parentScale;
        var scaled = size * ownScale;
        return new Rect(pivotPos.X - Pivot.X * scaled.X, pivotPos.Y - Pivot.Y * scaled.Y, scaled.X, scaled.Y);
    }

    private Vector2 Size(Vector2 parentSize) => (AnchorMax - AnchorMin) * parentSize + SizeDelta;

    private Rect ParentRect(out Vector2 parentScale, out bool isCanvas)
    {
        var own = GetComponent<Canvas>();
        if (own is not null)
        {
            parentScale = Vector2.One;
            isCanvas = true;
            return own.RootRect;
        }
        isCanvas = false;
        var p = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (p is not null)
        {
            var r = p.Compute(out var s);
            parentScale = s;
            return r;
        }
        var canvas = Transform.Parent?.GameObject.GetComponentInParent<Canvas>();
        parentScale = Vector2.One;
        return canvas?.RootRect ?? new Rect(0, 0, Screen.DefaultWidth, Screen.DefaultHeight);
    }
}
