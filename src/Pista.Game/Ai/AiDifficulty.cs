namespace Pista.Game.Ai;

/// <summary>How fast the computer cars race: <see cref="Normal"/> is the pace they were tuned to, the others scale
/// their speed caps (<see cref="AiPace"/>).</summary>
public enum AiDifficulty
{
    Easy,
    Normal,
    Hard,
}
