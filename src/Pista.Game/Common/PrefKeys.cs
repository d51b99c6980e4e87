namespace Pista.Game.Common;

/// <summary>The preference store's keys, the only names under which the game keeps progress.</summary>
/// <remarks>
/// Saved progress is found by these exact spellings ("lavel" included), so they never change.
/// A missing key reads 0; a best time reads 0.0 until the level is first raced.
/// </remarks>
public static class PrefKeys
{
    /// <summary>Integer 1 to 8: the level to race, stored by the level screen.</summary>
    public const string Nivel = "Nivel";

    /// <summary>Integer 0 to 3: the player's car model.</summary>
    public const string Coches = "Coches";

    /// <summary>Integer 0 to 4: the player's paint colour.</summary>
    public const string Color = "Color";

    /// <summary>Integer: consent state, 0 undecided or revoked, 1 personalised adverts, 2 refused.</summary>
    public const string Police = "Police";

    /// <summary>Integer: region flag, 0 unknown, 1 outside the consent region, 2 inside or undetermined.</summary>
    public const string Eu = "Eu";

    /// <summary>Integer 0 to 16: starts counted since the region was found to be outside.</summary>
    public const string Recompro = "recompro";

    /// <summary>Integer 1 once a race has shown the controls card: later races show it only on the pause overlay.</summary>
    public const string ControlsShown = "ControlsShown";

    public const int LevelCount = 8;

    /// <summary>The best time stored for a level that has been raced (or reset) but never finished faster.</summary>
    public const float PlaceholderBestTime = 300.0f;

    // Built once: the race reads these every step.
    private static readonly string[] s_bestTime = Build("record1lavel", 1, LevelCount);
    private static readonly string[] s_unlock = Build("desnivel", 2, LevelCount + 1);

    /// <summary>Float seconds: "record1lavel1" … "record1lavel8".</summary>
    /// <remarks>Levels 1 to 8 do not allocate; any other number gets the same pattern, built on the spot.</remarks>
    public static string BestTime(int level) =>
        level is >= 1 and <= LevelCount ? s_bestTime[level] : "record1lavel" + level;

    /// <summary>Integer 1 when <paramref name="level"/> is open: "desnivel2" … "desnivel8", and "desnivel9",
    /// which a won level 8 writes and nothing reads.</summary>
    /// <remarks>Levels 2 to 9 do not allocate; any other number gets the same pattern, built on the spot.</remarks>
    public static string Unlock(int level) =>
        level is >= 2 and <= LevelCount + 1 ? s_unlock[level] : "desnivel" + level;

    private static string[] Build(string prefix, int first, int last)
    {
        var keys = new string[last + 1];
        for (int n = first; n <= last; n++)
            keys[n] = prefix + n;
        return keys;
    }
}
