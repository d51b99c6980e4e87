namespace Pista.Game.Common;

/// <summary>Medal points as the player sees them: a plain decimal number once set.</summary>
public static class RacePoints
{
    /// <summary>Shown in a points display before any medal is taken.</summary>
    public const string Unset = "0000";
}
