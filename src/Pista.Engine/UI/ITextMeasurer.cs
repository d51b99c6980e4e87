using System.Numerics;

namespace Pista.Engine.UI;

/// <summary>A painter that can say how big a text comes out, wrapped as it would be drawn: for layout checks.</summary>
public interface ITextMeasurer
{
    /// <summary>(widest line, height of the block) in pixels of <paramref name="text"/> at <paramref name="pixelSize"/>
    /// in a box <paramref name="width"/> pixels wide. A word wider than the box is not broken.</summary>
    Vector2 MeasureText(Text text, float pixelSize, float width);
}
