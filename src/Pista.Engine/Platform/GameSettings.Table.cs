using System.Globalization;
using Raylib_cs;

namespace Pista.Engine.Platform;

public sealed partial class GameSettings
{
    // Every setting with its default and, for numbers, its inclusive range. appsettings.json repeats
    // these defaults so the shipped file shows every knob; this table is what counts when it is absent.
    private static readonly Setting[] Table =
    [
        Int("Window:Width", 1280, 320, 7680, static (s, v) => s.WindowWidth = v),
        Int("Window:Height", 720, 240, 4320, static (s, v) => s.WindowHeight = v),
        Bool("Window:Fullscreen", false, static (s, v) => s.Fullscreen = v),
        Bool("Window:VSync", true, static (s, v) => s.VSync = v),
        Bool("Window:Msaa", true, static (s, v) => s.Msaa = v),

        Float("Audio:MasterVolume", 1f, 0f, 1f, static (s, v) => s.MasterVolume = v),
        Float("Audio:MusicVolume", 0.8f, 0f, 1f, static (s, v) => s.MusicVolume = v),
        Float("Audio:EffectsVolume", 1f, 0f, 1f, static (s, v) => s.EffectsVolume = v),

        Keys("Input:Throttle", "Up, W", static (s, v) => s.ThrottleKeys = v),
        Keys("Input:Brake", "Down, S", static (s, v) => s.BrakeKeys = v),
        Keys("Input:Left", "Left, A", static (s, v) => s.LeftKeys = v),
        Keys("Input:Right", "Right, D", static (s, v) => s.RightKeys = v),
        Keys("Input:Back", "Escape", static (s, v) => s.BackKeys = v),
        Float("Input:DeadZone", 0.2f, 0f, 0.9f, static (s, v) => s.StickDeadZone = v),

        Choice("Race:SpeedUnit", "mph", ["mph", "kmh"], static (s, v) => s.SpeedUnit = v),
        Choice("Race:Steering", "axis", ["axis", "tilt"], static (s, v) => s.Steering = v),
        Bool("Race:OnScreenControls", false, static (s, v) => s.OnScreenControls = v),

        // Fixed at deployment; empty means "not configured" and the feature stays off.
        Text("Services:AddressEchoUrl", static (s, v) => s.AddressEchoUrl = v),
        Text("Services:GeolocationUrl1", static (s, v) => s._geolocationUrls[0] = v),
        Text("Services:GeolocationUrl2", static (s, v) => s._geolocationUrls[1] = v),
        Text("Services:GeolocationUrl3", static (s, v) => s._geolocationUrls[2] = v),
        Text("Services:GeolocationUrl4", static (s, v) => s._geolocationUrls[3] = v),
        Text("Services:GeolocationAccessKey", static (s, v) => s.GeolocationAccessKey = v),
        Text("Services:ConnectivityProbeUrl", static (s, v) => s.ConnectivityProbeUrl = v),
        Text("Ads:AppId", static (s, v) => s.AdsAppId = v),
        Text("Ads:BannerId", static (s, v) => s.AdsBannerId = v),
        Text("Ads:InterstitialId", static (s, v) => s.AdsInterstitialId = v),
    ];

    private static Setting Int(string key, int def, int min, int max, Action<GameSettings, int> set) =>
        new Setting<int>(key, def, def.ToString(CultureInfo.InvariantCulture), set, raw =>
            !TryParseInt(raw, out int v) ? (false, 0, "not a whole number")
            : v < min || v > max ? (false, 0, $"outside {min} to {max}")
            : (true, v, ""));

    private static Setting Float(string key, float def, float min, float max, Action<GameSettings, float> set) =>
        new Setting<float>(key, def, def.ToString(CultureInfo.InvariantCulture), set, raw =>
            !TryParseFloat(raw, out double v) ? (false, 0f, "not a number")
            : v < min || v > max ? (false, 0f, $"outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}")
            : (true, (float)v, ""));

    private static Setting Bool(string key, bool def, Action<GameSettings, bool> set) =>
        new Setting<bool>(key, def, def ? "true" : "false", set, raw =>
            bool.TryParse(raw, out bool v) ? (true, v, "")
            : raw.Trim() == "1" ? (true, true, "")
            : raw.Trim() == "0" ? (true, false, "")
            : (false, false, "not true or false"));

    /// <summary>One of a few words, in any letter case; kept in the spelling of <paramref name="allowed"/>.</summary>
    private static Setting Choice(string key, string def, string[] allowed, Action<GameSettings, string> set) =>
        new Setting<string>(key, def, def, set, raw =>
        {
            string word = raw.Trim();
            foreach (string a in allowed)
            {
                if (string.Equals(a, word, StringComparison.OrdinalIgnoreCase))
                    return (true, a, "");
            }
            return (false, def, "not one of " + string.Join(", ", allowed));
        });

    private static Setting Text(string key, Action<GameSettings, string> set) =>
        new Setting<string>(key, "", "\"\"", set, raw => (true, raw.Trim(), ""));

    private static Setting Keys(string key, string def, Action<GameSettings, IReadOnlyList<KeyboardKey>> set) =>
        new Setting<IReadOnlyList<KeyboardKey>>(key, ParseKeys(def).Keys!, def, set, ParseKeys);

    /// <summary>Key names as Raylib spells them ("Up", "W", "Escape", "LeftShift"), separated by commas
    /// or spaces, in any letter case.</summary>
    private static (bool Ok, IReadOnlyList<KeyboardKey>? Keys, string Problem) ParseKeys(string raw)
    {
        string[] names = raw.Split([',', ' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (names.Length == 0)
            return (false, null, "no key named");
        var keys = new KeyboardKey[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Enum.TryParse also takes numbers, which would bind keys no one can name.
            if (char.IsAsciiDigit(names[i][0]) || names[i][0] == '-'
                || !Enum.TryParse(names[i], ignoreCase: true, out keys[i])
                || keys[i] == KeyboardKey.Null)
                return (false, null, $"\"{names[i]}\" is not a key name");
        }
        return (true, keys, "");
    }

    private abstract class Setting(string key, string defaultText)
    {
        public string Key { get; } = key;

        public string DefaultText { get; } = defaultText;

        public abstract void ApplyDefault(GameSettings target);

        /// <returns>False, with the reason, when <paramref name="raw"/> is not a valid value; the setting keeps its default.</returns>
        public abstract bool TryApply(GameSettings target, string raw, out string problem);
    }

    private sealed class Setting<T>(
        string key, T def, string defaultText, Action<GameSettings, T> set, Func<string, (bool Ok, T? Value, string Problem)> parse)
        : Setting(key, defaultText)
    {
        public override void ApplyDefault(GameSettings target) => set(target, def);

        public override bool TryApply(GameSettings target, string raw, out string problem)
        {
            (bool ok, T? value, problem) = parse(raw);
            if (ok)
                set(target, value!);
            return ok;
        }
    }
}
