using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.UI;

namespace Pista.Content.Dev;

/// <summary>Keeps a UI element over a point of the world as a camera sees it, hidden while the point is behind the camera.</summary>
/// <remarks>The element is anchored at its canvas's bottom-left, with its pivot where it should meet the point.</remarks>
public sealed class WorldLabel : Component
{
    private RectTransform? _rect;
    private Canvas? _canvas;
    private Graphic? _graphic;

    public Vector3 Target { get; set; }
    public Camera? Camera { get; set; }

    protected override void Start()
    {
        _rect = GetComponent<RectTransform>();
        _canvas = GetComponentInParent<Canvas>();
        _graphic = GetComponent<Graphic>();
    }

    protected override void LateUpdate()
    {
        if (_rect is null || _canvas is null || Camera is null)
            return;
        var p = Camera.WorldToScreenPoint(Target);
        if (_graphic is not null)
            _graphic.Enabled = p.Z > 0f;
        float scale = MathF.Max(_canvas.ScaleFactor, 1e-3f);
        _rect.AnchorMin = Vector2.Zero;
        _rect.AnchorMax = Vector2.Zero;
        _rect.AnchoredPosition = new Vector2(p.X, p.Y) / scale;
    }
}
