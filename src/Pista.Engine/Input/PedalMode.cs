namespace Pista.Engine.Input;

/// <summary>How a wheel's pedals reach the game.</summary>
public enum PedalMode
{
    /// <summary>Throttle and brake on axes of their own.</summary>
    Separate,

    /// <summary>One axis for both: resting in the middle, the throttle pushes it one way and the brake the other.</summary>
    Combined,
}
