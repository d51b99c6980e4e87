using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Pista.Engine.Platform;

/// <summary>The game's settings, read once at start from layered sources.</summary>
/// <remarks>
/// <para>Layers, later ones winning key by key: the built-in defaults of the settings table
/// (<c>GameSettings.Table.cs</c>), <c>appsettings.json</c> beside the binary, the user's
/// <c>settings.json</c> in the config directory, environment variables prefixed <c>PISTA_</c>
/// (<c>PISTA_Window__Width=1600</c>), and <c>Key=Value</c> overrides from the command line
/// (<c>Window:Width=1600</c>).</para>
/// <para>Nothing here throws for bad input: an unreadable file, a value that does not parse or lies
/// outside its range, and an unknown key each log a warning, and the setting keeps its default.</para>
/// </remarks>
public sealed partial class GameSettings
{
    public const string DefaultsFileName = "appsettings.json";
    public const string UserFileName = "settings.json";
    public const string EnvironmentPrefix = "PISTA_";

    private readonly string[] _geolocationUrls = new string[4];

    private GameSettings()
    {
        foreach (Setting setting in Table)
            setting.ApplyDefault(this);
    }

    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }
    public bool Fullscreen { get; private set; }
    public bool VSync { get; private set; }
    public bool Msaa { get; private set; }

    /// <summary>0 to 1.</summary>
    public float MasterVolume { get; private set; }
    /// <summary>0 to 1.</summary>
    public float MusicVolume { get; private set; }
    /// <summary>0 to 1.</summary>
    public float EffectsVolume { get; private set; }

    public IReadOnlyList<KeyboardKey> ThrottleKeys { get; private set; } = [];
    public IReadOnlyList<KeyboardKey> BrakeKeys { get; private set; } = [];
    public IReadOnlyList<KeyboardKey> LeftKeys { get; private set; } = [];
    public IReadOnlyList<KeyboardKey> RightKeys { get; private set; } = [];
    public IReadOnlyList<KeyboardKey> BackKeys { get; private set; } = [];

    /// <summary>0 to 0.9: stick values nearer the centre read 0.</summary>
    public float StickDeadZone { get; private set; }

    /// <summary>"mph" or "kmh": how the race shows car speeds.</summary>
    public string SpeedUnit { get; private set; } = "mph";

    /// <summary>"axis" (keys, stick or on-screen controls) or "tilt" (the simulated device tilt).</summary>
    public string Steering { get; private set; } = "axis";

    /// <summary>Whether the race shows its on-screen steering and pedal controls.</summary>
    public bool OnScreenControls { get; private set; }

    public string AddressEchoUrl { get; private set; } = "";
    /// <summary>The four geolocation services, in the order they are tried.</summary>
    public IReadOnlyList<string> GeolocationUrls => _geolocationUrls;
    public string GeolocationAccessKey { get; private set; } = "";
    public string ConnectivityProbeUrl { get; private set; } = "";

    public string AdsAppId { get; private set; } = "";
    public string AdsBannerId { get; private set; } = "";
    public string AdsInterstitialId { get; private set; } = "";

    /// <summary>Where the user's <c>settings.json</c> lives (null for settings not loaded from files): what a settings
    /// screen writes to with <see cref="SettingsFile"/>.</summary>
    public string? UserDirectory { get; private set; }

    /// <summary>The settings table's defaults, with no file, environment or command line involved.</summary>
    public static GameSettings Defaults() => new();

    /// <param name="defaultsDirectory">Where <c>appsettings.json</c> ships: the binary's directory.</param>
    /// <param name="configDirectory">Where the user's <c>settings.json</c> may be (see <see cref="AppPaths.ConfigDir"/>).</param>
    /// <param name="overrides"><c>Key=Value</c> texts already picked out of the command line.</param>
    public static GameSettings Load(string defaultsDirectory, string configDirectory, IEnumerable<string> overrides, ILogger logger)
    {
        var builder = new ConfigurationBuilder();
        AddJsonFile(builder, Path.Combine(defaultsDirectory, DefaultsFileName), shipped: true, logger);
        AddJsonFile(builder, Path.Combine(configDirectory, UserFileName), shipped: false, logger);
        builder.AddEnvironmentVariables(EnvironmentPrefix);
        builder.AddCommandLine(CheckOverrides(overrides, logger));
        var settings = FromConfiguration(builder.Build(), logger);
        settings.UserDirectory = configDirectory;
        return settings;
    }

    /// <summary>Reads every setting of the table from <paramref name="config"/>.</summary>
    public static GameSettings FromConfiguration(IConfiguration config, ILogger logger)
    {
        var settings = new GameSettings();
        foreach (Setting setting in Table)
        {
            string? raw = config[setting.Key];
            if (raw is not null && !setting.TryApply(settings, raw, out string problem))
            {
                logger.LogWarning("Setting {Key} = \"{Value}\" is not valid ({Problem}); using the default {Default}",
                    setting.Key, raw, problem, setting.DefaultText);
            }
        }
        foreach ((string key, string? value) in config.AsEnumerable())
        {
            if (!string.IsNullOrEmpty(value) && !Array.Exists(Table, s => string.Equals(s.Key, key, StringComparison.OrdinalIgnoreCase)))
                logger.LogWarning("Unknown setting {Key} is ignored", key);
        }
        return settings;
    }

    /// <summary>Changes one setting while the game runs, checked as a file's value would be.</summary>
    /// <returns>False, with the reason, for an unknown key or a bad value; the setting then keeps its value.</returns>
    public bool TrySet(string key, string raw, out string problem)
    {
        foreach (Setting setting in Table)
        {
            if (string.Equals(setting.Key, key, StringComparison.OrdinalIgnoreCase))
                return setting.TryApply(this, raw, out problem);
        }
        problem = "unknown setting";
        return false;
    }

    /// <summary>A setting's default as its file text ("Up, W", "0.2"), or null for an unknown key.</summary>
    public static string? DefaultText(string key) =>
        Array.Find(Table, s => string.Equals(s.Key, key, StringComparison.OrdinalIgnoreCase))?.DefaultText;

    /// <summary>Keys as a key-list setting spells them ("Up, W"), for writing a binding back.</summary>
    public static string KeysText(IEnumerable<Input.Key> keys) =>
        string.Join(", ", keys.Select(k => ((KeyboardKey)(int)k).ToString()));

    /// <summary>The keys of every setting, in table order.</summary>
    internal static IEnumerable<string> SettingKeys => Table.Select(s => s.Key);

    private static void AddJsonFile(ConfigurationBuilder builder, string path, bool shipped, ILogger logger)
    {
        if (!File.Exists(path))
        {
            if (shipped)
                logger.LogWarning("{Path} is missing; using the built-in defaults", path);
            return;
        }
        try
        {
            // Parsed on its own first, so a broken file costs only its own layer.
            var layer = new ConfigurationBuilder().AddJsonStream(new MemoryStream(File.ReadAllBytes(path))).Build();
            builder.AddConfiguration(layer);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("Settings file {Path} cannot be read ({Reason}); its settings are ignored",
                path, e.InnerException?.Message ?? e.Message);
        }
    }

    private static string[] CheckOverrides(IEnumerable<string> overrides, ILogger logger)
    {
        var good = new List<string>();
        foreach (string o in overrides)
        {
            if (o.IndexOf('=', StringComparison.Ordinal) > 0)
                good.Add(o);
            else
                logger.LogWarning("Setting override \"{Override}\" is not of the form Key=Value; it is ignored", o);
        }
        return [.. good];
    }

    private static bool TryParseInt(string raw, out int value) =>
        int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static bool TryParseFloat(string raw, out double value) =>
        double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
