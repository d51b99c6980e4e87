using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;

namespace Pista.Engine.UI;

/// <summary>Immediate-mode drawing for the <c>OnGUI</c> pass. Rectangles are screen pixels from the top-left.</summary>
/// <remarks>Without a window (headless) every call does nothing.</remarks>
public static class Gui
{
    /// <summary>Draws a texture into <paramref name="position"/>. <paramref name="imageAspect"/> 0 takes the texture's own
    /// width/height; giving the rectangle's own ratio makes the texture fill it exactly.</summary>
    public static void DrawTexture(Rect position, TextureData? texture, ScaleMode scaleMode = ScaleMode.StretchToFill,
        bool alphaBlend = true, float imageAspect = 0f)
    {
        var painter = GameEngine.Current?.GetService<IUiPainter>();
        if (painter is null || texture is null || position.Width <= 0 || position.Height <= 0)
            return;
        float aspect = imageAspect > 0 ? imageAspect : texture.Width / (float)Math.Max(1, texture.Height);
        var (dest, uv) = Fit(position, aspect, scaleMode);
        // Textures are always drawn blended; an opaque texture looks the same either way.
        _ = alphaBlend;
        painter.DrawImage(dest, texture, uv, Vector4.One);
    }

    /// <summary>A flat rectangle.</summary>
    public static void DrawRect(Rect position, Vector4 color) =>
        GameEngine.Current?.GetService<IUiPainter>()?.DrawImage(position, null, new Rect(0, 0, 1, 1), color);

    /// <summary>Where a picture of the given aspect goes in <paramref name="r"/>, and which part of it shows.</summary>
    public static (Rect Dest, Rect Uv) Fit(Rect r, float imageAspect, ScaleMode mode)
    {
        var full = new Rect(0, 0, 1, 1);
        float rectAspect = r.Width / r.Height;
        switch (mode)
        {
            case ScaleMode.ScaleToFit when rectAspect > imageAspect:
            {
                float w = r.Height * imageAspect;
                return (new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height), full);
            }
            case ScaleMode.ScaleToFit:
            {
                float h = r.Width / imageAspect;
                return (new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h), full);
            }
            case ScaleMode.ScaleAndCrop when rectAspect > imageAspect:
            {
                float v = imageAspect / rectAspect;
                return (r, new Rect(0, (1 - v) * 0.5f, 1, v));
            }
            case ScaleMode.ScaleAndCrop:
            {
                float u = rectAspect / imageAspect;
                return (r, new Rect((1 - u) * 0.5f, 0, u, 1));
            }
            default:
                return (r, full);
        }
    }
}
