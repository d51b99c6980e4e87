namespace Pista.Game.Race;

/// <summary>Why a finished lap does not count: it keeps no best time, no ghost and unlocks nothing.</summary>
public enum LapFault
{
    /// <summary>Every sector passed in order: the lap counts.</summary>
    None,

    /// <summary>A sector of the lap was left out.</summary>
    SectorMissed,

    /// <summary>The lap was driven round the wrong way.</summary>
    WrongWay,

    /// <summary>The lap was driven the right way round, but in reverse: the car facing backwards.</summary>
    Reversed,

    /// <summary>The car spent most of the lap against the walls: the throttle held alone rides them round.</summary>
    AlongWalls,
}
