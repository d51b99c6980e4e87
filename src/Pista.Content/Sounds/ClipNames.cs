namespace Pista.Content.Sounds;

/// <summary>Names of the generated clips; the two music clips keep the names the music player asks for by number.</summary>
public static class ClipNames
{
    public const string EngineLowAccel = "engine_low_accel";
    public const string EngineLowDecel = "engine_low_decel";
    public const string EngineHighAccel = "engine_high_accel";
    public const string EngineHighDecel = "engine_high_decel";
    public const string Engine = "engine";
    public const string Skid = "skid";
    public const string BodyHitPrefix = "golpe";
    public const string MedalChime = "puntito";
    public const string ButtonClick = "pulsar";
    public const string FinishPlayer = "fin_jugador";
    public const string FinishOther = "fin_otro";
    public const string MenuMusic = "fondo05";
    public const string RaceMusic = "fondo06";

    /// <summary>The music clip the background player asks for by number ("fondo05" for 5), or null for any other.</summary>
    public static string? Music(int number) => number switch
    {
        5 => MenuMusic,
        6 => RaceMusic,
        _ => null,
    };
}
