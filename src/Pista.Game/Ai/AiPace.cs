namespace Pista.Game.Ai;

/// <summary>
/// What a difficulty does to a computer car: it multiplies the speed cap the car holds on straights and the one it
/// takes its curves at (its cornering). The follower drives at full throttle into these caps, so they set the pace.
/// </summary>
/// <remarks>Normal multiplies by one, which leaves every cap exactly as tuned.</remarks>
public readonly record struct AiPace(float Straight, float Curve)
{
    public static readonly AiPace Normal = new(1f, 1f);

    /// <summary>Slower everywhere, and a touch more so in the curves, where a beginner loses the most.</summary>
    public static readonly AiPace Easy = new(0.86f, 0.84f);

    /// <summary>Quicker, mostly on the straights: more in the curves puts them on the grass.</summary>
    public static readonly AiPace Hard = new(1.04f, 1.02f);

    public static AiPace Of(AiDifficulty difficulty) => difficulty switch
    {
        AiDifficulty.Easy => Easy,
        AiDifficulty.Hard => Hard,
        _ => Normal,
    };

    /// <summary>The caps as this pace makes them from the tuned ones.</summary>
    public (float Curva, float Recta) Scale(float curva, float recta) => (curva * Curve, recta * Straight);
}
