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

    /// <summary>Whether a variable of the process environment holds UTF-8 text (or is not set), as the system has it.</summary>
    public static readonly Func<string, bool> ProcessVariableIsText = SystemText.VariableIsText;

    /// <summary>Whether every argument of this process's command line is UTF-8 text, as the system has it.</summary>
    public static bool ProcessArgumentsAreText() => SystemText.ArgumentsAreText();

    /// <summary>Why the game's folders cannot be placed as the environment says, or null when they can.</summary>
    /// <remarks>A variable whose bytes are not UTF-8 text reaches .NET with U+FFFD in their place, and a path made of
    /// that is another folder, made afresh beside the real one; the run must not write anything there. Only the
    /// variables that place a folder count: <c>HOME</c> does not when all three XDG folders are set.</remarks>
    /// <param name="isText">False for a variable that is set to bytes that are not UTF-8 text.</param>
    public static string? Problem(string? dataDirOption, Func<string, string?> env, Func<string, bool> isText)
    {
        var affected = new List<(string Variable, string Fix)>();
        if (string.IsNullOrEmpty(dataDirOption))
            affected.Add((SourceOf(env, "XDG_DATA_HOME"), "--data-dir (or XDG_DATA_HOME) for the saved progress"));
        affected.Add((SourceOf(env, "XDG_STATE_HOME"), "XDG_STATE_HOME for the log"));
        affected.Add((SourceOf(env, "XDG_CONFIG_HOME"), "XDG_CONFIG_HOME for the settings"));
        var bad = affected.Where(a => !isText(a.Variable)).ToList();
        if (bad.Count == 0)
            return null;
        string names = string.Join(" and ", bad.Select(b => b.Variable).Distinct().Select(v => $"{v} (read as {env(v)})"));
        string verb = bad.Select(b => b.Variable).Distinct().Count() == 1 ? "is" : "are";
        return $"{names} {verb} not UTF-8 text, so Pista cannot name the folders under it and would write to other folders instead. " +
            $"Give it folders with UTF-8 names: {string.Join(", ", bad.Select(b => b.Fix))}.";
    }

    /// <summary>The variable a folder's place comes from: its XDG variable when that is usable, else HOME.</summary>
    private static string SourceOf(Func<string, string?> env, string variable)
    {
        string? xdg = env(variable);
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? variable : "HOME";
    }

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
