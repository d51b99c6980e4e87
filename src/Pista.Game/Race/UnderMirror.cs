using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.UI;

namespace Pista.Game.Race;

/// <summary>
/// Hangs a plate of the race display just under the mirror strip, centred on it where it can be: the strip is
/// placed by fractions of the window and does not grow with the display, so the plate is placed again from the
/// window and the display's scale every frame.
/// </summary>
/// <remarks>
/// <para>The middle of the display, <see cref="MiddleClear"/> units either side, is left to the signs that show there
/// (the split, the wrong way, the countdown): a display grown so far that the strip's middle comes near it slides the
/// plate left, as far as <see cref="Beside"/> (the level badge, once it has dropped under the strip) allows; with no
/// room left there either the plate goes under that one instead.</para>
/// <para>The plate is anchored at the canvas's top left with its pivot at its top middle.</para>
/// </remarks>
public sealed class UnderMirror : Component
{
    /// <summary>Canvas units between the strip's foot and the plate.</summary>
    public float Gap { get; set; } = 10f;

    /// <summary>Canvas units either side of the display's middle the plate keeps out of.</summary>
    public float MiddleClear { get; set; } = 120f;

    /// <summary>The plate the place stays to the right of, or under when there is no room beside it.</summary>
    public RectTransform? Beside { get; set; }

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
        float half = _rect.SizeDelta.X * 0.5f;
        float top = -(h - strip.Y) / scale - Gap;
        float x = MathF.Min((strip.X + strip.Width * 0.5f) / scale, w / scale * 0.5f - MiddleClear - half);
        if (Beside is { GameObject.ActiveInHierarchy: true } beside)
        {
            var b = beside.ScreenRect;
            float right = (b.X + b.Width) / scale + Gap;
            bool level = b.Y / scale < h / scale + top && (b.Y + b.Height) / scale > h / scale + top - _rect.SizeDelta.Y;
            if (level && x - half < right)
            {
                x = right + half;
                if (x + half > w / scale * 0.5f - MiddleClear)
                {
                    // No room between the badge and the middle: under the badge, in the left column.
                    x = b.X / scale + half;
                    top = -(h - b.Y) / scale - Gap;
                }
            }
        }
        _rect.AnchoredPosition = new Vector2(x, top);
    }
}
