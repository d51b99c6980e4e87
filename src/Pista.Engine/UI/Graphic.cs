using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Engine.UI;

/// <summary>Something a canvas draws in its object's rectangle, and that can catch the pointer.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    /// <summary>Tint, RGBA 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Whether the pointer hits this graphic (and so reaches handlers on it and its parents).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into <see cref="Color"/> by a selectable's tint (hover, pressed…).</summary>
    internal Vector4 Tint { get; set; } = Vector4.One;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    internal Vector4 DrawColor => Color * Tint;

    internal abstract void Paint(IUiPainter painter, Engine.Rendering.Rect screenTopLeft, float pixelsPerUnit);
}
