using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;

namespace Pista.Engine.UI;

/// <summary>One pointer's state as a UI handler sees it; the same instance is reused from event to event.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels from the bottom-left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>0 left (or touch), 1 right, 2 middle.</summary>
    public int Button { get; internal set; }

    /// <summary>The object that took the press, if any.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The camera the canvas is seen through; null for a screen-overlay canvas, which all canvases here are.</summary>
    public Camera? PressEventCamera => null;

    public bool Dragging { get; internal set; }
}
