using System.Globalization;

namespace Pista.Engine.Platform;

/// <summary>The command line. Parsing never throws: an unknown or malformed option yields <see cref="Error"/>.</summary>
/// <remarks>The engine's options are properties; a game's own options (<see cref="CommandLine.Add"/>) read back with
/// <see cref="TryGet{T}"/> or <see cref="Get{T}"/>.</remarks>
public sealed class AppOptions
{
    private readonly Dictionary<CommandOption, object> _game = [];
    // As typed, to name both in the error when an option is given twice.
    private readonly Dictionary<CommandOption, string> _gameTyped = [];

    private AppOptions(string startScene) => DefaultScene = startScene;

    /// <summary>The scene named with <c>--scene</c>, or null.</summary>
    public string? Scene { get; private set; }

    /// <summary>The scene the run starts in: <see cref="Scene"/>, else the game's start scene.</summary>
    public string StartScene => Scene ?? DefaultScene;

    private string DefaultScene { get; }

    public bool Headless { get; private set; }
    /// <summary>
    /// Null when not given; a parsed value is at least 1.
    /// </summary>
    public long? Frames { get; private set; }
    public string? Screenshot { get; private set; }

    /// <summary>With <see cref="Screenshot"/>, also every this many frames a picture numbered by its frame.</summary>
    public long? ScreenshotEvery { get; private set; }
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Keys to hold over frame ranges, <c>--press Up@0-300,Right@120-180</c>.</summary>
    public Input.KeyScript? Press { get; private set; }

    /// <summary>Settings overrides given as <c>--set Section:Key=Value</c>.</summary>
    public List<KeyValuePair<string, string?>> SettingOverrides { get; } = new();

    /// <summary>
    /// Null after a successful parse. Otherwise the first problem met; options read before it keep
    /// their values.
    /// </summary>
    public string? Error { get; private set; }

    /// <summary>Whether the game's <paramref name="option"/> was given, and its value.</summary>
    public bool TryGet<T>(CommandOption<T> option, out T value)
        where T : notnull
    {
        if (_game.TryGetValue(option, out object? v))
        {
            // Unboxing needs the exact type: a boxed int read as long would throw, so an option's
            // TryParse must produce a T.
            value = (T)v;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>The game's <paramref name="option"/>, or <paramref name="whenAbsent"/> when it was not given.</summary>
    public T Get<T>(CommandOption<T> option, T whenAbsent)
        where T : notnull =>
        TryGet(option, out T v) ? v : whenAbsent;

    internal static AppOptions Parse(IReadOnlyList<string> args, CommandLine line)
    {
        var o = new AppOptions(line.StartScene);
        // The index also moves inside the readers, so a consumed value is not read again as an
        // option. A repeated option overwrites the earlier value, while --set entries add up in
        // order.
        for (int i = 0; i < args.Count && o.Error is null; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--scene": o.Scene = o.Text(args, ref i); break;
                case "--screenshot": o.Screenshot = o.Text(args, ref i); break;
                case "--data-dir": o.DataDir = o.Text(args, ref i); break;
                case "--frames": o.Frames = o.Number(args, ref i, 1, long.MaxValue); break;
                case "--screenshot-every": o.ScreenshotEvery = o.Number(args, ref i, 1, long.MaxValue); break;
                // The range check runs before the cast, so narrowing to int cannot overflow, and
                // null stays null.
                case "--seed": o.Seed = (int?)o.Number(args, ref i, int.MinValue, int.MaxValue); break;
                case "--press":
                    string? keys = o.Value(args, ref i);
                    if (keys is not null)
                    {
                        if (Input.KeyScript.TryParse(keys, out var script, out string? why))
                            o.Press = script;
                        else
                            o.Error ??= "--press: " + why;
                    }
                    break;
                case "--set":
                    string? kv = o.Value(args, ref i);
                    // Splits at the first '=', so A:B=x=y gives key A:B and value x=y, and A:B=
                    // gives an empty value. An index of 0 means an empty key and is refused.
                    int eq = kv?.IndexOf('=') ?? -1;
                    if (kv is null || eq <= 0)
                        o.Error ??= $"--set wants KEY=VALUE, got '{kv}'";
                    else if (!IsSettingKey(kv.AsSpan(0, eq)))
                        o.Error ??= $"--set wants a key such as Window:Width, got '{kv[..eq]}'";
                    else
                        o.SettingOverrides.Add(new(kv[..eq], kv[(eq + 1)..]));
                    break;
                default:
                    // Reached after the engine's own names, so a game option sharing one of them
                    // is not looked up here.
                    if (line.Find(a) is { } option)
                        o.ReadGameOption(option, args, ref i);
                    else
                        o.Error = $"unknown option '{a}'";
                    break;
            }
        }
        return o;
    }

    /// <summary>Sections and names of letters, digits and underscores, joined by colons.</summary>
    private static bool IsSettingKey(ReadOnlySpan<char> key)
    {
        // True while the current part has no character yet. That refuses an empty key, ":A",
        // "A::B" and, through the final return, "A:".
        bool partStart = true;
        foreach (char c in key)
        {
            if (c == ':')
            {
                if (partStart)
                    return false;
                partStart = true;
            }
            else if (char.IsAsciiLetterOrDigit(c) || c == '_')
                partStart = false;
            else
                return false;
        }
        return !partStart;
    }

    private void ReadGameOption(CommandOption option, IReadOnlyList<string> args, ref int i)
    {
        var raw = new string[option.ValueCount];
        for (int v = 0; v < raw.Length; v++)
        {
            string opt = args[i - v];
            if (Value(args, ref i) is not { } one)
            {
                if (v > 0)
                    Error = $"{opt} needs {raw.Length} values";
                return;
            }
            raw[v] = one;
        }
        if (!option.TryParse(raw, out object? value, out string problem))
            Error ??= $"{option.Name} {problem}";
        else if (_game.TryGetValue(option, out object? earlier) && !Equals(earlier, value))
        {
            // Each is something to do once (a ghost to import, a level to drive): keeping only the last would drop
            // the first without a word.
            Error ??= $"{option.Name} is given twice ('{_gameTyped[option]}', then '{string.Join(' ', raw)}'); give it once";
            _game.Remove(option);
        }
        else
        {
            _game[option] = value!;
            _gameTyped[option] = string.Join(' ', raw);
        }
    }

    private string? Value(IReadOnlyList<string> args, ref int i)
    {
        // Only a double dash marks the next option, so --seed -5 reads -5 as its value. The index
        // stays put on failure, so the message names the option.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            Error ??= $"{args[i]} needs a value";
            return null;
        }
        return args[++i];
    }

    private string? Text(IReadOnlyList<string> args, ref int i)
    {
        // Saved before Value moves the index, or the message would name the value instead of the
        // option.
        string opt = args[i];
        string? v = Value(args, ref i);
        if (v is not null && string.IsNullOrWhiteSpace(v))
        {
            Error ??= $"{opt} needs a value that is not empty";
            return null;
        }
        return v;
    }

    private long? Number(IReadOnlyList<string> args, ref int i, long min, long max)
    {
        string opt = args[i];
        string? v = Value(args, ref i);
        if (v is null)
            return null;
        // Both bounds are inclusive. Text that overflows long fails to parse and gets the same
        // message as one out of range.
        if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) || n < min || n > max)
        {
            Error ??= $"{opt} wants a whole number from {min} to {max}, got '{v}'";
            return null;
        }
        return n;
    }
}
