using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.UI;

namespace Pista.Game.Race;

/// <summary>
/// Keeps a plate in the top left corner of the race display out from under the mirror: once the display has grown
/// so far (a large interface size, a narrow window) that the plate would reach the mirror strip, the plate drops to
/// just below the strip, and it goes back up when there is room again.
/// </summary>
/// <remarks>The mirror is placed by fractions of the window and does not grow with the display, so where the plate
/// belongs can only be told from the window and the display's scale, which a player may change at any moment.</remarks>
public sealed class ClearOfMirror : Component
{
    /// <summary>Canvas units kept between the plate and the strip, on either side.</summary>
    public float Gap { get; set; } = 10f;

    private RectTransform? _rect;
    private Vector2 _home;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect is not null)
            _home = _rect.AnchoredPosition;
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
        var strip = Retrovisor.Strip(w, h);
        _rect.AnchoredPosition = _home;
        var at = _rect.ScreenRect;
        if (at.X + at.Width + Gap * scale <= strip.X)
            return;
        // Down by as many canvas units as its top reaches above a gap below the strip's foot.
        float drop = (at.Y + at.Height - strip.Y) / scale + Gap;
        if (drop > 0f)
            _rect.AnchoredPosition = new Vector2(_home.X, _home.Y - drop);
    }
}
