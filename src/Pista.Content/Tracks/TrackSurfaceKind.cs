namespace Pista.Content.Tracks;

/// <summary>What a piece of track geometry is, so the scene knows how to draw it and whether it is solid.</summary>
public enum TrackSurfaceKind
{
    Road,
    Shoulder,
    Kerb,
    RunOff,
    Barrier,
    Terrain,
    Marking,
    Scenery,
    Backdrop,
    Sky,
}
