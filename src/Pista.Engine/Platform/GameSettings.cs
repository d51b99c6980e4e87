using System.Text.Json;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.EnvironmentVariables;
using Microsoft.Extensions.Configuration.Json;
using Microsoft.Extensions.Configuration.Memory;
using Microsoft.Extensions.Logging;

namespace Pista.Engine.Platform;

/// <summary>The game's settings, read once at start from layered sources.</summary>
/// <remarks>
/// <para>Layers, later ones winning key by key: the built-in defaults of the settings table
/// (<c>GameSettings.Table.cs</c>), <c>appsettings.json</c> beside the binary, the user's
/// <c>settings.json</c> in the config directory, environment variables prefixed <c>PISTA_</c>
/// (<c>PISTA_Window__Width=1600</c>), and <c>Key=Value</c> overrides from the command line
/// (<c>Window:Width=1600</c>).</para>
/// <para>Nothing here throws for bad input: an unreadable file and a value that does not parse or lies outside its
/// range each log a warning, and the setting keeps its default; unknown keys, however many, share one warning.
/// Values are cut short in the log.</para>
/// </remarks>
public sealed partial class GameSettings
{
    public const string DefaultsFileName = "appsettings.json";
    public const string UserFileName = "settings.json";
    public const string EnvironmentPrefix = "PISTA_";

    private readonly SettingRow[] _rows;
    private readonly Dictionary<SettingRow, object> _values = new();
    private readonly Dictionary<SettingRow, List<Action>> _bindings = new();

    private GameSettings(IEnumerable<SettingRow>? gameRows)
    {
        _rows = [.. EngineRows, .. gameRows ?? []];
        var keys = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (SettingRow row in _rows)
        {
            if (!keys.Add(row.Key))
                throw new ArgumentException($"the setting {row.Key} is in the table twice", nameof(gameRows));
            _values[row] = row.DefaultValue;
        }
    }

    /// <summary>Where the user's <c>settings.json</c> lives (null for settings not loaded from files): what a settings
    /// screen writes to with <see cref="SettingsFile"/>.</summary>
    public string? UserDirectory { get; private set; }

    /// <summary>Every row: the engine's, then the game's, in the order they were given.</summary>
    public IReadOnlyList<SettingRow> Rows => _rows;

    /// <summary>The value of <paramref name="row"/>: from the layers when one gave a valid value, else its default.</summary>
    /// <exception cref="KeyNotFoundException">The row was not given to <see cref="Load"/>: a mistake in the game's code.</exception>
    public T Get<T>(SettingRow<T> row)
        where T : notnull =>
        _values.TryGetValue(row, out object? v)
            ? (T)v
            : throw new KeyNotFoundException($"the setting {row.Key} was not registered when the settings were loaded");

    /// <summary>The row under <paramref name="key"/> (in any letter case), or null.</summary>
    public SettingRow? Row(string key) => Array.Find(_rows, r => string.Equals(r.Key, key, StringComparison.OrdinalIgnoreCase));

    /// <summary>Changes one setting while the game runs, checked as a file's value would be.</summary>
    /// <returns>False, with the reason, for an unknown key or a bad value; the setting then keeps its value.</returns>
    public bool TrySet(string key, string raw, out string problem)
    {
        if (Row(key) is not { } row)
        {
            problem = "unknown setting";
            return false;
        }
        if (!row.TryParse(raw, out object? value, out problem))
            return false;
        _values[row] = value!;
        if (_bindings.TryGetValue(row, out var applies))
        {
            foreach (Action apply in applies)
                apply();
        }
        return true;
    }

    /// <summary>Runs <paramref name="apply"/> now and again after every change of any of <paramref name="rows"/>: for a
    /// setting that reaches the game together with others (the window's width and height, every key binding).</summary>
    /// <exception cref="KeyNotFoundException">A row was not given to <see cref="Load"/>.</exception>
    public void Bind(IReadOnlyList<SettingRow> rows, Action apply)
    {
        ArgumentNullException.ThrowIfNull(apply);
        foreach (SettingRow row in rows)
        {
            if (!_values.ContainsKey(row))
                throw new KeyNotFoundException($"the setting {row.Key} was not registered when the settings were loaded");
        }
        foreach (SettingRow row in rows)
        {
            if (!_bindings.TryGetValue(row, out var applies))
                _bindings[row] = applies = [];
            applies.Add(apply);
        }
        apply();
    }

    /// <summary>Keys as a key-list setting spells them ("Up, W"), for writing a binding back.</summary>
    public static string KeysText(IEnumerable<Input.Key> keys) => string.Join(", ", keys);

    /// <summary>The settings table's defaults, with no file, environment or command line involved.</summary>
    public static GameSettings Defaults(IEnumerable<SettingRow>? gameRows = null) => new(gameRows);

    /// <param name="defaultsDirectory">Where <c>appsettings.json</c> ships: the binary's directory.</param>
    /// <param name="configDirectory">Where the user's <c>settings.json</c> may be (see <see cref="AppPaths.ConfigDir"/>).</param>
    /// <param name="overrides"><c>Key=Value</c> texts already picked out of the command line.</param>
    /// <param name="gameRows">The game's own rows, added to the engine's.</param>
    public static GameSettings Load(string defaultsDirectory, string configDirectory, IEnumerable<string> overrides, ILogger logger,
        IEnumerable<SettingRow>? gameRows = null)
    {
        // Each layer keeps its pairs where they can be listed in one pass: the configuration's own listing walks every
        // section anew and takes minutes over a file of many thousand keys.
        var layers = new List<IConfigurationProvider>();
        AddJsonFile(layers, Path.Combine(defaultsDirectory, DefaultsFileName), shipped: true, logger);
        AddJsonFile(layers, Path.Combine(configDirectory, UserFileName), shipped: false, logger);
        layers.Add(new EnvironmentLayer(EnvironmentPrefix));
        // Taken as plain pairs, not through a command-line parser that throws on a key it takes for a switch.
        layers.Add(Pairs(CheckOverrides(overrides, logger)));
        var settings = FromConfiguration(new ConfigurationRoot(layers), logger, gameRows);
        settings.UserDirectory = configDirectory;
        return settings;
    }

    /// <summary>Reads every setting of the table from <paramref name="config"/>.</summary>
    public static GameSettings FromConfiguration(IConfiguration config, ILogger logger, IEnumerable<SettingRow>? gameRows = null)
    {
        var settings = new GameSettings(gameRows);
        foreach (SettingRow row in settings._rows)
        {
            string? raw = config[row.Key];
            if (raw is null)
                continue;
            if (row.TryParse(raw, out object? value, out string problem))
                settings._values[row] = value!;
            else
                logger.LogWarning("Setting {Key} = \"{Value}\" is not valid ({Problem}); using the default {Default}",
                    row.Key, Shown(raw), Shown(problem, 200), row.DefaultText);
        }
        var known = new HashSet<string>(settings._rows.Select(r => r.Key), StringComparer.OrdinalIgnoreCase);
        var unknown = new SortedSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (string key in KeysOf(config))
        {
            if (!known.Contains(key) && !string.IsNullOrEmpty(config[key]))
                unknown.Add(key);
        }
        // One line however many: a file of junk must not flood the log.
        if (unknown.Count > 0)
            logger.LogWarning("Unknown setting{S} {Keys} {Verb} ignored", unknown.Count == 1 ? "" : "s",
                string.Join(", ", unknown.Take(MaxUnknownShown).Select(k => Shown(k))) +
                (unknown.Count > MaxUnknownShown ? $" and {unknown.Count - MaxUnknownShown} more" : ""), unknown.Count == 1 ? "is" : "are");
        return settings;
    }

    private const int MaxUnknownShown = 5;

    /// <summary>A value from outside as the log shows it: whole when short, else its start and its length.</summary>
    internal static string Shown(string text, int max = 80) =>
        text.Length <= max ? text : $"{text[..max]}… ({text.Length} characters)";

    /// <summary>Every key the layers of <paramref name="config"/> give, once per layer that gives it.</summary>
    private static IEnumerable<string> KeysOf(IConfiguration config)
    {
        if (config is not IConfigurationRoot root)
            return config.AsEnumerable().Select(kv => kv.Key);
        return root.Providers.SelectMany(p => p switch
        {
            MemoryConfigurationProvider m => m.Select(kv => kv.Key),
            EnvironmentLayer e => e.Keys,
            ChainedConfigurationProvider c => KeysOf(c.Configuration),
            _ => KeysOf(p, null),
        });
    }

    /// <summary>The keys of a layer of another kind, walked section by section (slow over many keys, but only tests
    /// hand in such layers).</summary>
    private static IEnumerable<string> KeysOf(IConfigurationProvider layer, string? parent)
    {
        foreach (string child in layer.GetChildKeys([], parent).Distinct(StringComparer.OrdinalIgnoreCase))
        {
            string key = parent is null ? child : ConfigurationPath.Combine(parent, child);
            if (layer.TryGet(key, out _))
                yield return key;
            foreach (string below in KeysOf(layer, key))
                yield return below;
        }
    }

    private static MemoryConfigurationProvider Pairs(IEnumerable<KeyValuePair<string, string?>> pairs) =>
        new(new MemoryConfigurationSource { InitialData = pairs });

    /// <summary>The <c>PISTA_</c> variables, read as the configuration reads them, with their keys in reach.</summary>
    private sealed class EnvironmentLayer(string prefix) : EnvironmentVariablesConfigurationProvider(prefix)
    {
        public IEnumerable<string> Keys => Data.Keys;
    }

    /// <summary>A JSON file's pairs, flattened as the configuration flattens them.</summary>
    private sealed class JsonLayer() : JsonStreamConfigurationProvider(new JsonStreamConfigurationSource())
    {
        public IEnumerable<KeyValuePair<string, string?>> Pairs => Data;
    }

    /// <summary>The value of <paramref name="row"/> as text, lists joined by commas: for logs and tests.</summary>
    internal string TextOf(SettingRow row) => _values[row] switch
    {
        IEnumerable<Input.Key> keys => string.Join(',', keys),
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        var v => v.ToString() ?? "",
    };

    private static void AddJsonFile(List<IConfigurationProvider> layers, string path, bool shipped, ILogger logger)
    {
        // Only a regular file of sane size is opened: a FIFO in its place would hang the start.
        var result = Storage.BoundedFile.Read(path, Storage.BoundedFile.DefaultMaxBytes, out byte[] bytes, out string problem);
        if (result == Storage.BoundedReadResult.Missing)
        {
            if (shipped)
                logger.LogWarning("{Path} is missing; using the built-in defaults", path);
            return;
        }
        if (result != Storage.BoundedReadResult.Read)
        {
            logger.LogWarning("Settings file {Path} cannot be read ({Reason}); its settings are ignored", path, problem);
            return;
        }
        if (ReadPairs(bytes, path, logger) is { } pairs)
            layers.Add(Pairs(pairs));
    }

    /// <summary>One settings file's contents as a layer; null, with a warning, when they are not JSON settings.</summary>
    internal static IConfiguration? ReadLayer(byte[] bytes, string path, ILogger logger) =>
        ReadPairs(bytes, path, logger) is { } pairs ? new ConfigurationRoot([Pairs(pairs)]) : null;

    private static List<KeyValuePair<string, string?>>? ReadPairs(byte[] bytes, string path, ILogger logger)
    {
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            // The reader would quietly turn the bad bytes into replacement characters inside a value.
            logger.LogWarning("Settings file {Path} cannot be read (it is not UTF-8 text); its settings are ignored", path);
            return null;
        }
        try
        {
            // Parsed on its own first, so a broken file costs only its own layer. The file is the player's own and the
            // game never writes it, so it stays where it is for them to mend.
            var json = new JsonLayer();
            json.Load(new MemoryStream(bytes));
            return [.. json.Pairs];
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or InvalidOperationException)
        {
            // InvalidOperationException: a name or value that is not valid text (invalid UTF-8, a lone surrogate escape).
            logger.LogWarning("Settings file {Path} cannot be read ({Reason}); its settings are ignored",
                path, Shown(e.InnerException?.Message ?? e.Message, 200));
            return null;
        }
    }

    private static Dictionary<string, string?> CheckOverrides(IEnumerable<string> overrides, ILogger logger)
    {
        // Keys match in any letter case, as in the files; a key given again replaces the earlier value, as the last
        // word on any command line does.
        var good = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (string o in overrides)
        {
            int eq = o.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
                good[o[..eq].Trim()] = o[(eq + 1)..];
            else
                logger.LogWarning("Setting override \"{Override}\" is not of the form Key=Value; it is ignored", o);
        }
        return good;
    }
}
