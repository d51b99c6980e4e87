using Pista.Engine.Rendering;

namespace Pista.Engine.UI;

/// <summary>A sprite (or a plain colour when there is none) drawn over the object's rectangle; can show only part of
/// itself, and turns with its transform's rotation about z (about the rectangle's centre).</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    /// <summary>The picture; null draws a flat rectangle in <see cref="Graphic.Color"/>.</summary>
    public TextureData? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0..1: how much of a <see cref="ImageType.Filled"/> image shows.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the sprite's aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Paint(IUiPainter painter, Rect r, float pixelsPerUnit)
    {
        var uv = new Rect(0, 0, 1, 1);
        if (PreserveAspect && Sprite is { Width: > 0, Height: > 0 } s)
        {
            float want = s.Width / (float)s.Height, have = r.Width / MathF.Max(r.Height, 1e-3f);
            if (have > want)
            {
                float w = r.Height * want;
                r = new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
            }
            else
            {
                float h = r.Width / want;
                r = new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
            }
        }
        if (Type == ImageType.Filled)
        {
            if (_fill <= 0f)
                return;
            if (FillMethod == FillMethod.Horizontal)
            {
                r = new Rect(r.X, r.Y, r.Width * _fill, r.Height);
                uv = new Rect(0, 0, _fill, 1);
            }
            else
            {
                // Screen rows run downwards: keep the bottom part.
                float h = r.Height * _fill;
                r = new Rect(r.X, r.Y + r.Height - h, r.Width, h);
                uv = new Rect(0, 1 - _fill, 1, _fill);
            }
        }
        // A picture turned about the screen's axis (a gauge's needle) is drawn turned about its centre; the
        // transform's z rotation counts counter-clockwise on screen, as the y-up canvas does.
        var q = Transform.Rotation;
        float degrees = q.Z == 0f ? 0f : 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        if (degrees != 0f)
            painter.DrawImageRotated(r, Sprite, uv, DrawColor, -degrees);
        else
            painter.DrawImage(r, Sprite, uv, DrawColor);
    }
}
