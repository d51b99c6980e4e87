using System.Numerics;

namespace Pista.Engine.UI;

/// <summary>The tints a selectable multiplies into its target graphic in each state.</summary>
public readonly record struct ColorTints(Vector4 Normal, Vector4 Highlighted, Vector4 Pressed, Vector4 Selected, Vector4 Disabled)
{
    public static ColorTints Default { get; } = new(
        Vector4.One,
        new Vector4(0.92f, 0.92f, 0.92f, 1f),
        new Vector4(0.74f, 0.74f, 0.74f, 1f),
        new Vector4(0.88f, 0.93f, 1f, 1f),
        new Vector4(0.78f, 0.78f, 0.78f, 0.5f));
}
