namespace Pista.Content.Tracks;

/// <summary>The light a track is raced in; the look's sky, sun and fog follow it.</summary>
public enum TimeOfDay
{
    Morning,
    Noon,
    Afternoon,
    Sunset,
    Dusk,
}
