namespace Pista.Engine.Platform;

/// <summary>Where the game keeps its files, following the XDG base directory layout.</summary>
/// <remarks>
/// Every function takes the environment as a lookup so the rules can be checked without touching the
/// process environment. An XDG variable that is empty or holds a relative path is ignored, as the XDG
/// rules ask.
/// </remarks>
public static class AppPaths
{
    public const string AppName = "pista";

    /// <summary>The lookup to pass in a running game.</summary>
    public static readonly Func<string, string?> ProcessEnvironment = Environment.GetEnvironmentVariable;

    /// <summary>Saved progress: <paramref name="dataDirOption"/> (from <c>--data-dir</c>) when given,
    /// else <c>$XDG_DATA_HOME/pista</c>, else <c>~/.local/share/pista</c>.</summary>
    public static string DataDir(string? dataDirOption, Func<string, string?> env)
    {
        if (!string.IsNullOrEmpty(dataDirOption))
            return Path.GetFullPath(dataDirOption);
        return Resolve(env, "XDG_DATA_HOME", ".local", "share");
    }

    /// <summary>Logs and other state worth keeping but not worth backing up:
    /// <c>$XDG_STATE_HOME/pista</c>, else <c>~/.local/state/pista</c>.</summary>
    public static string StateDir(Func<string, string?> env) => Resolve(env, "XDG_STATE_HOME", ".local", "state");

    /// <summary>User settings: <c>$XDG_CONFIG_HOME/pista</c>, else <c>~/.config/pista</c>.</summary>
    public static string ConfigDir(Func<string, string?> env) => Resolve(env, "XDG_CONFIG_HOME", ".config");

    private static string Resolve(Func<string, string?> env, string variable, params string[] underHome)
    {
        string? xdg = env(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppName);
        return Path.Combine([Home(env), .. underHome, AppName]);
    }

    private static string Home(Func<string, string?> env)
    {
        string? home = env("HOME");
        if (!string.IsNullOrEmpty(home))
            return home;
        // No HOME (a service account, or Windows): ask the OS, and as a last resort stay beside the binary
        // rather than write into whatever the working directory happens to be.
        string profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(profile) ? AppContext.BaseDirectory : profile;
    }
}
