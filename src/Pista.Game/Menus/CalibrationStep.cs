namespace Pista.Game.Menus;

/// <summary>The steps of a wheel's calibration, in the order the player takes them.</summary>
public enum CalibrationStep
{
    TurnLeft,
    TurnRight,
    Centre,
    PedalsAtRest,
    Throttle,
    Brake,

    /// <summary>Every step taken: the values are ready to save.</summary>
    Done,
}
