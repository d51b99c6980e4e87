using System.Globalization;

namespace Pista.Engine.Platform;

/// <summary>A command-line option the game adds to the engine's own (<see cref="CommandLine.Add"/>).</summary>
/// <remarks>Its value reads back typed with <see cref="AppOptions.TryGet{T}"/>; a value that does not parse is a usage error.</remarks>
public abstract class CommandOption
{
    private protected CommandOption(string name, string? valueName, string help)
    {
        if (!name.StartsWith("--", StringComparison.Ordinal) || name.Length < 3)
            throw new ArgumentException($"option name '{name}' must start with --", nameof(name));
        Name = name;
        ValueName = valueName;
        Help = help;
    }

    /// <summary>As typed, two dashes first: <c>--laps</c>.</summary>
    public string Name { get; }

    /// <summary>What the usage text calls its value (<c>N</c>), or null for a flag that takes none.</summary>
    public string? ValueName { get; }

    public string Help { get; }

    internal abstract bool TryParse(string? raw, out object? value, out string problem);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> inclusive.</summary>
    public static CommandOption<int> Number(string name, string valueName, int min, int max, string help) =>
        new(name, valueName, help, raw =>
            int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
                ? (true, n, "")
                : (false, 0, $"wants a whole number from {min} to {max}, got '{raw}'"));

    /// <summary>A text that is not empty.</summary>
    public static CommandOption<string> Text(string name, string valueName, string help) =>
        new(name, valueName, help, raw =>
            string.IsNullOrWhiteSpace(raw) ? (false, null, "needs a value that is not empty") : (true, raw, ""));

    /// <summary>A switch without a value; present means true.</summary>
    public static CommandOption<bool> Flag(string name, string help) =>
        new(name, null, help, _ => (true, true, ""));
}
