namespace Pista.Content.Tracks;

/// <summary>The paint of a track's walls.</summary>
public enum BarrierStyle
{
    RedWhite,
    BlueWhite,
    Concrete,
    YellowBlack,
}
