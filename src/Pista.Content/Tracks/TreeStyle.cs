namespace Pista.Content.Tracks;

/// <summary>The kind of tree that lines a track.</summary>
public enum TreeStyle
{
    Pine,
    Round,
    Palm,
    Poplar,
}
