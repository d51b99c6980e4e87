namespace Pista.Game.Race;

/// <summary>How the replay is watched.</summary>
public enum ReplayCameraMode
{
    /// <summary>Behind the player's car, as in the race.</summary>
    Chase,

    /// <summary>From cameras beside the road, cutting to the next as the car goes by.</summary>
    Trackside,

    /// <summary>Circling the player's car, turned by the player.</summary>
    Orbit,
}
