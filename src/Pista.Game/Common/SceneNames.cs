namespace Pista.Game.Common;

/// <summary>The scenes by the names the scene loader knows them.</summary>
public static class SceneNames
{
    /// <summary>The start scene: consent screen and the singletons that live for the whole run.</summary>
    public const string Inicio = "Inicio";

    /// <summary>The menu: levels, car and colour, records.</summary>
    public const string Menucarrera = "menucarrera";

    /// <summary>The scene of level 1; level N is this name followed by the digit N - 1.</summary>
    public const string Oneplayer = "Oneplayer";

    private static readonly string[] s_levels = BuildLevels();

    /// <summary>The scene that races <paramref name="level"/>: "Oneplayer" for 1, "Oneplayer1" … "Oneplayer7" for 2 … 8.</summary>
    /// <remarks>Levels 1 to 8 do not allocate; any other number follows the same rule, built on the spot.</remarks>
    public static string Level(int level) =>
        level is >= 1 and <= PrefKeys.LevelCount ? s_levels[level] : Oneplayer + (level - 1);

    /// <summary>The level raced in <paramref name="sceneName"/>, or 0 when it is not a level scene.</summary>
    public static int LevelOf(string sceneName)
    {
        for (int level = 1; level <= PrefKeys.LevelCount; level++)
        {
            if (string.Equals(s_levels[level], sceneName, StringComparison.Ordinal))
                return level;
        }
        return 0;
    }

    private static string[] BuildLevels()
    {
        var names = new string[PrefKeys.LevelCount + 1];
        names[1] = Oneplayer;
        for (int level = 2; level <= PrefKeys.LevelCount; level++)
            names[level] = Oneplayer + (level - 1);
        return names;
    }
}
