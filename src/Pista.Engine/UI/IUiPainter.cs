using System.Numerics;
using Pista.Engine.Rendering;

namespace Pista.Engine.UI;

/// <summary>What the UI needs from a drawing backend. Rectangles are screen pixels from the top-left.</summary>
public interface IUiPainter
{
    /// <summary>Draws part (<paramref name="uv"/>, 0..1 from the top-left) of a texture, or a flat rectangle when it is null.</summary>
    void DrawImage(Rect screen, TextureData? texture, Rect uv, Vector4 color);

    void DrawText(Text text, Rect screen, float pixelSize, Vector4 color);

    /// <summary>As <see cref="DrawImage"/>, turned <paramref name="clockwiseDegrees"/> about the rectangle's centre;
    /// a painter that cannot turn pictures draws it upright.</summary>
    void DrawImageRotated(Rect screen, TextureData? texture, Rect uv, Vector4 color, float clockwiseDegrees) =>
        DrawImage(screen, texture, uv, color);
}
