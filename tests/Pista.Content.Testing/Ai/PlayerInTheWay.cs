namespace Pista.Testing.Ai;

/// <summary>What the player's car does in a level race with the computer cars: the scripted driver drives it
/// (<see cref="Clean"/>), or it gets in their way.</summary>
public enum PlayerInTheWay
{
    /// <summary>The scripted driver races it.</summary>
    Clean,

    /// <summary>It stays where it stands on the grid.</summary>
    Park,

    /// <summary>It stands across the road 60 m along the lap from the line.</summary>
    Block60,

    /// <summary>It stands across the road 300 m along the lap.</summary>
    Block300,

    /// <summary>It is driven at the nearest computer car, again and again (<see cref="Rammer"/>).</summary>
    Ram,
}
