using System.Globalization;
using Pista.Engine.Core;
using Pista.Engine.Input;

namespace Pista.Engine.Platform;

/// <summary>One row of the settings table: its key in the settings files, its default, how a text value is checked
/// and, where it has them, its place on the settings screen and what it changes in the running game (see
/// <see cref="SettingRow{T}"/> for adding a setting).</summary>
/// <remarks>
/// The engine's own rows (window, audio, keys) are always there; a game adds its rows when it loads the settings
/// (<see cref="GameSettings.Load"/>) and reads them back with <see cref="GameSettings.Get{T}"/>. A value that does
/// not parse or lies outside its range is logged and the row keeps its default.
/// </remarks>
public abstract class SettingRow
{
    private protected SettingRow(string key, string defaultText)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        Key = key;
        DefaultText = defaultText;
    }

    /// <summary>The configuration key, sections joined by colons: <c>Window:Width</c>.</summary>
    public string Key { get; }

    /// <summary>The default as the log shows it when a bad value falls back to it.</summary>
    public string DefaultText { get; }

    internal abstract object DefaultValue { get; }

    /// <summary>How and where a settings screen shows the row; null for a row kept off the screen.</summary>
    public SettingView? View { get; private protected set; }

    /// <summary>Binds what the row changes in the running game (<see cref="SettingRow{T}.Applies"/>), if anything.</summary>
    internal abstract void BindApply(GameEngine engine, GameSettings settings);

    /// <returns>False, with the reason, when <paramref name="raw"/> is not a valid value.</returns>
    internal abstract bool TryParse(string raw, out object? value, out string problem);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> inclusive.</summary>
    /// <param name="step">When given, a settings screen offers <paramref name="min"/>, <paramref name="min"/> + step, … up to
    /// <paramref name="max"/> (<see cref="SettingRow{T}.Choices"/>); a file may still hold any value in the range.</param>
    public static SettingRow<int> Int(string key, int def, int min, int max, int step = 0) =>
        new(key, def, def.ToString(CultureInfo.InvariantCulture), raw =>
            !int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
                ? (false, 0, System.Numerics.BigInteger.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
                    ? $"outside {min} to {max}" : "not a whole number")
            : v < min || v > max ? (false, 0, $"outside {min} to {max}")
            : (true, v, ""),
            step > 0 ? [.. Enumerable.Range(0, (max - min) / step + 1).Select(i => min + i * step)] : null);

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/> inclusive, with a point for decimals.</summary>
    public static SettingRow<float> Float(string key, float def, float min, float max) =>
        new(key, def, Invariant(def), raw =>
            !double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v) ? (false, 0f, "not a number")
            : v < min || v > max ? (false, 0f, $"outside {Invariant(min)} to {Invariant(max)}")
            : (true, (float)v, ""), range: (min, max));

    /// <summary>true or false in any letter case, or 1 or 0.</summary>
    public static SettingRow<bool> Bool(string key, bool def) =>
        new(key, def, def ? "true" : "false", raw =>
            bool.TryParse(raw, out bool v) ? (true, v, "")
            : raw.Trim() == "1" ? (true, true, "")
            : raw.Trim() == "0" ? (true, false, "")
            : (false, false, "not true or false"));

    /// <summary>Any text, trimmed. An empty default usually means "not configured".</summary>
    public static SettingRow<string> Text(string key, string def = "") =>
        new(key, def, "\"" + def + "\"", raw => (true, raw.Trim(), ""));

    /// <summary>One or more key names (<see cref="Input.Key"/>), separated by commas or spaces, in any letter case.</summary>
    public static SettingRow<IReadOnlyList<Key>> Keys(string key, string def)
    {
        var (ok, keys, problem) = ParseKeys(def);
        if (!ok)
            throw new ArgumentException($"default of {key}: {problem}", nameof(def));
        return new(key, keys!, def, ParseKeys);
    }

    /// <summary>One of the names of <typeparamref name="TEnum"/>, in any letter case; a settings screen offers them in
    /// the order declared (<see cref="SettingRow{T}.Choices"/>).</summary>
    public static SettingRow<TEnum> Choice<TEnum>(string key, TEnum def)
        where TEnum : struct, Enum =>
        new(key, def, def.ToString(), raw =>
        {
            string name = raw.Trim();
            // Enum.TryParse also takes numbers and lists of names ("Easy, Hard" reads as the two or-ed together, which
            // may well be a third), which would pick a value no one named: only a name that is the value's own counts.
            return Enum.TryParse(name, ignoreCase: true, out TEnum v) && Enum.IsDefined(v)
                && string.Equals(Enum.GetName(v), name, StringComparison.OrdinalIgnoreCase)
                ? (true, v, "")
                : (false, def, "not one of " + string.Join(", ", Enum.GetNames<TEnum>()));
        }, Enum.GetValues<TEnum>());

    private static string Invariant(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static (bool Ok, IReadOnlyList<Key>? Keys, string Problem) ParseKeys(string raw)
    {
        string[] names = raw.Split([',', ' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (names.Length == 0)
            return (false, null, "no key named");
        var keys = new Key[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            string name = names[i];
            // Older settings files spell the keypad keys the short way ("Kp8").
            if (name.Length > 2 && name.StartsWith("kp", StringComparison.OrdinalIgnoreCase) && !name.StartsWith("keypad", StringComparison.OrdinalIgnoreCase))
                name = "Keypad" + name[2..];
            // Enum.TryParse also takes numbers, which would bind keys no one can name.
            if (char.IsAsciiDigit(name[0]) || name[0] == '-'
                || !Enum.TryParse(name, ignoreCase: true, out keys[i])
                || keys[i] == Input.Key.None)
                return (false, null, $"\"{GameSettings.Shown(names[i])}\" is not a key name");
        }
        return (true, keys, "");
    }
}
