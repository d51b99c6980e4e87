namespace Pista.Engine.UI;

/// <summary>How an immediate-mode texture draw fits the texture into its rectangle.</summary>
public enum ScaleMode
{
    StretchToFill,
    ScaleAndCrop,
    ScaleToFit,
}
