namespace Pista.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite, stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only <see cref="Image.FillAmount"/> of it, cut along <see cref="Image.FillMethod"/> (bars, gauges).</summary>
    Filled,
}
