using System.Numerics;
using Pista.Engine.Rendering;

namespace Pista.Engine.UI;

/// <summary>Draws nothing: stands in once the window has closed, so late immediate-mode calls stay harmless.</summary>
public sealed class NullUiPainter : IUiPainter
{
    public static NullUiPainter Instance { get; } = new();

    public void DrawImage(Rect screen, TextureData? texture, Rect uv, Vector4 color) { }
    public void DrawText(Text text, Rect screen, float pixelSize, Vector4 color) { }
}
