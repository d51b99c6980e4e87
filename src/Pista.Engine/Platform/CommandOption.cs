using System.Globalization;

namespace Pista.Engine.Platform;

/// <summary>A command-line option the game adds to the engine's own (<see cref="CommandLine.Add"/>).</summary>
/// <remarks>Its value reads back typed with <see cref="AppOptions.TryGet{T}"/>; a value that does not parse is a usage error.</remarks>
public abstract class CommandOption
{
    private protected CommandOption(string name, string? valueName, string help, int valueCount)
    {
        ValueCount = valueCount;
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

    /// <summary>How many values follow the name on the command line: 0 for a flag, 1 or 2.</summary>
    public int ValueCount { get; }

    internal abstract bool TryParse(IReadOnlyList<string> raw, out object? value, out string problem);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> inclusive.</summary>
    public static CommandOption<int> Number(string name, string valueName, int min, int max, string help) =>
        new(name, valueName, help, 1, raw => ParseNumber(raw[0], min, max));

    private static (bool Ok, int Value, string Problem) ParseNumber(string raw, int min, int max) =>
            int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
                ? (true, n, "")
                : (false, 0, $"wants a whole number from {min} to {max}, got '{raw}'");

    /// <summary>A text that is not empty.</summary>
    public static CommandOption<string> Text(string name, string valueName, string help) =>
        new(name, valueName, help, 1, raw =>
            string.IsNullOrWhiteSpace(raw[0]) ? (false, null, "needs a value that is not empty") : (true, raw[0], ""));

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, then a text that is not empty:
    /// two values, as in <c>--export-ghost 3 lap.bin</c>.</summary>
    public static CommandOption<(int Number, string Text)> NumberAndText(string name, string valueNames, int min, int max, string help) =>
        new(name, valueNames, help, 2, raw =>
        {
            var (ok, n, problem) = ParseNumber(raw[0], min, max);
            if (!ok)
                return (false, default, problem);
            return string.IsNullOrWhiteSpace(raw[1]) ? (false, default, "needs a second value that is not empty") : (true, (n, raw[1]), "");
        });

    /// <summary>A switch without a value; present means true.</summary>
    public static CommandOption<bool> Flag(string name, string help) =>
        new(name, null, help, 0, _ => (true, true, ""));
}
