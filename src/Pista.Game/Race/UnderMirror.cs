using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.UI;

namespace Pista.Game.Race;

/// <summary>
/// Hangs a plate of the race display just under the mirror strip, centred on it: the strip is placed by fractions
/// of the window and does not grow with the display, so the plate is placed again from the window and the
/// display's scale every frame.
/// </summary>
/// <remarks>The plate is anchored at the canvas's top left with its pivot at its top middle.</remarks>
public sealed class UnderMirror : Component
{
    /// <summary>Canvas units between the strip's foot and the plate.</summary>
    public float Gap { get; set; } = 10f;

    private RectTransform? _rect;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect is not null)
        {
            _rect.AnchorMin = _rect.AnchorMax = new Vector2(0f, 1f);
            _rect.Pivot = new Vector2(0.5f, 1f);
        }
    }

    protected override void Update() => Place();

    /// <summary>Puts the plate where it belongs for the current window and scale.</summary>
    public void Place()
    {
        if (_rect?.Canvas is not { } canvas)
            return;
        var screen = Screen.Of(Engine);
        float w = Math.Max(1, screen.Width), h = Math.Max(1, screen.Height);
        float scale = canvas.ScaleFactor;
        if (scale <= 0f)
            return;
        var strip = Retrovisor.Strip(w, h);
        _rect.AnchoredPosition = new Vector2((strip.X + strip.Width * 0.5f) / scale, -(h - strip.Y) / scale - Gap);
    }
}
