/*
 * Exercises how game settings are built from layers (shipped file, user file, environment, command
 * line) and what is logged when a layer or a value is bad. Most tests write JSON into two
 * temporary folders, call Load with command-line overrides, then compare the resulting settings
 * and the warnings held in the log capture. Defaults supplies the baseline that a refused value
 * must fall back to, and Describe turns whole settings into text so that a side effect on another
 * key shows up too. The game's own rows are registered beside the engine's in these calls, so both
 * kinds go through the same checks.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Platform;

/// <summary>
/// One test sets a process-wide environment variable, which a settings test running at the same
/// moment would read as its own layer. Sharing a collection keeps the classes in it from running in
/// parallel. xUnit builds a new instance for each test case, so the folders and the log start empty
/// each time.
/// </summary>
[Collection(ProcessEnvironmentCollection.Name)]
public sealed class GameSettingsTests : IDisposable
{
    private readonly TempDir _shipped = new();
    private readonly TempDir _config = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// An empty but present shipped file keeps the log quiet. Without it a load adds an entry about
    /// the missing file, and the tests that expect no entry or a single warning would fail.
    /// </summary>
    public GameSettingsTests() => File.WriteAllText(_shipped.File("appsettings.json"), "{}");

    public void Dispose()
    {
        _shipped.Dispose();
        _config.Dispose();
    }

    public enum Weather { Dry, Wet, Storm }

    // Stands for a game's own rows: a text, a bounded number, keys and a choice, checked as the engine's are.
    private static readonly SettingRow<string> Banner = SettingRow.Text("Ads:BannerId");
    /// <summary>
    /// Default 3, allowed 1 to 9: the tests below use 0 and 10 as the nearest refused values and 9
    /// as the highest accepted one.
    /// </summary>
    private static readonly SettingRow<int> Laps = SettingRow.Int("Race:Laps", 3, 1, 9);
    private static readonly SettingRow<IReadOnlyList<Key>> Horn = SettingRow.Keys("Input:Horn", "H");
    private static readonly SettingRow<Weather> Sky = SettingRow.Choice("Race:Weather", Weather.Dry);
    /// <summary>
    /// Tests read values back through these same row objects, so the array given to Load must hold
    /// these instances and not equal copies.
    /// </summary>
    private static readonly SettingRow[] GameRows = [Banner, Laps, Horn, Sky];

    private GameSettings Load(params string[] overrides) => GameSettings.Load(_shipped.Path, _config.Path, overrides, _log, GameRows);

    private static GameSettings Defaults() => GameSettings.Defaults(GameRows);

    /// <summary>
    /// The query is lazy and reads the log again at each enumeration, so it has to be enumerated
    /// after the load under test.
    /// </summary>
    private IEnumerable<string> Warnings => _log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    /// <summary>
    /// Each layer writes its own width (1001 shipped, 1002 user, 1003 environment, 1004 command
    /// line), so the number that comes out names the layer that won. With none of them the default
    /// 1280 remains.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, 1280)]
    [InlineData(true, false, false, false, 1001)]
    [InlineData(false, true, false, false, 1002)]
    [InlineData(true, true, false, false, 1002)]
    [InlineData(true, false, true, false, 1003)]
    [InlineData(true, true, true, false, 1003)]
    [InlineData(true, true, true, true, 1004)]
    [InlineData(false, false, false, true, 1004)]
    public void Later_layers_win_key_by_key(bool shipped, bool user, bool env, bool commandLine, int width)
    {
        if (shipped)
            File.WriteAllText(_shipped.File("appsettings.json"), """{ "Window": { "Width": 1001, "Height": 701 } }""");
        else
            File.Delete(_shipped.File("appsettings.json"));
        // The lower-case key names also show that keys match whatever their case: this width must
        // replace the shipped file's "Width".
        if (user)
            File.WriteAllText(_config.File("settings.json"), """{ "window": { "width": 1002 }, "Audio": { "MusicVolume": 0.5 } }""");
        // In a variable's name the double underscore stands for the colon, so this is Window:Width
        // behind the PISTA_ prefix. Passing null removes the variable, which clears any value left
        // in the process.
        Environment.SetEnvironmentVariable("PISTA_Window__Width", env ? "1003" : null);
        try
        {
            GameSettings s = Load(commandLine ? ["Window:Width=1004"] : []);

            Assert.Equal(width, s.WindowWidth);
            // Only the shipped file sets a height and only the user file sets the music volume.
            // Finding 701 or 0.5 beside a width from a later layer proves that layers merge by key
            // and do not replace whole sections.
            Assert.Equal(shipped ? 701 : 720, s.WindowHeight);
            Assert.Equal(user ? 0.5f : 0.8f, s.MusicVolume);
            // Only a missing shipped file is worth a word.
            Assert.Equal(shipped ? 0 : 1, _log.Entries.Count);
        }
        finally
        {
            // The variable belongs to the process and outlives the test, so it is removed even
            // when an assertion throws.
            Environment.SetEnvironmentVariable("PISTA_Window__Width", null);
        }
    }

    /// <summary>
    /// The weather cases rule out plain enum parsing, which takes numbers and comma lists: "2"
    /// would become Storm, "Dry, Storm" would combine 0 and 2 into Storm, and "Wet, Storm" would
    /// give 3, which is no member. "0,5" must be refused too, and not read as 5 or as a half by way
    /// of a local number format.
    /// </summary>
    [Theory]
    [InlineData("Window:Width", "wide")]
    [InlineData("Window:Width", "319")]
    [InlineData("Window:Width", "7681")]
    [InlineData("Window:Height", "72.5")]
    [InlineData("Window:VSync", "yes")]
    [InlineData("Window:Shadows", "soft")]
    [InlineData("Audio:MusicVolume", "1.01")]
    [InlineData("Audio:MusicVolume", "-0.1")]
    [InlineData("Audio:MusicVolume", "NaN")]
    [InlineData("Audio:EffectsVolume", "0,5")]
    [InlineData("Input:Throttle", "Up, Warp")]
    [InlineData("Input:Back", "")]
    [InlineData("Input:Left", "65")]
    [InlineData("Input:Right", "Null")]
    [InlineData("Input:Right", "None")]
    [InlineData("Race:Laps", "0")]
    [InlineData("Race:Laps", "three")]
    [InlineData("Input:Horn", "Hooter")]
    [InlineData("Race:Weather", "Foggy")]
    [InlineData("Race:Weather", "2")]
    [InlineData("Race:Weather", "-1")]
    [InlineData("Race:Weather", "Wet, Storm")]
    [InlineData("Race:Weather", "Dry, Storm")]
    [InlineData("Race:Weather", "Wet,Wet")]
    [InlineData("Race:Weather", "")]
    public void A_bad_value_logs_a_warning_and_keeps_the_default(string key, string value)
    {
        GameSettings s = Load($"{key}={value}");

        // Comparing every row, not just the one under test, shows that one bad value leaves its
        // neighbours alone.
        Assert.Equal(Describe(Defaults()), Describe(s));
        string warning = Assert.Single(Warnings);
        Assert.Contains(key, warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// A whole number too large for an int must be reported as out of range, not as something other
    /// than a number, so a parser that merely fails on overflow is not enough.
    /// </summary>
    [Theory]
    [InlineData("Race:Laps", "three", "not a whole number")]
    [InlineData("Race:Laps", "2.5", "not a whole number")]
    [InlineData("Race:Laps", "10", "outside 1 to 9")]
    [InlineData("Race:Laps", "99999999999", "outside 1 to 9")] // past what the number type holds: still a number, too large
    [InlineData("Race:Laps", "-99999999999", "outside 1 to 9")]
    [InlineData("Race:Weather", "Dry, Storm", "not one of Dry, Wet, Storm")]
    public void A_bad_value_s_warning_says_what_is_wrong_with_it(string key, string value, string reason)
    {
        Load($"{key}={value}");

        Assert.Contains($"({reason})", Assert.Single(Warnings), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Window:Width", "320", "320")]
    [InlineData("Window:Height", "4320", "4320")]
    [InlineData("Window:Fullscreen", "1", "True")]
    [InlineData("Window:Msaa", "FALSE", "False")]
    [InlineData("Window:Shadows", "false", "False")]
    [InlineData("Audio:MusicVolume", "0", "0")]
    [InlineData("Audio:MasterVolume", "0.25", "0.25")]
    [InlineData("Input:Throttle", "up kp8", "Up,Keypad8")]
    [InlineData("Input:Throttle", "KEYPAD8,leftshift", "Keypad8,LeftShift")]
    [InlineData("Input:Back", "Backspace,Escape", "Backspace,Escape")]
    [InlineData("Ads:BannerId", "  banner-7 ", "banner-7")]
    [InlineData("Race:Laps", "9", "9")]
    [InlineData("Input:Horn", "h, Space", "H,Space")]
    [InlineData("Race:Weather", " storm ", "Storm")]
    [InlineData("Race:Weather", "WET", "Wet")]
    public void A_valid_value_is_taken(string key, string value, string expected)
    {
        GameSettings s = Load($"{key}={value}");
        Assert.True(Defaults().Shadows, "the sun casts shadows unless switched off");
        if (key == "Window:Shadows")
            Assert.False(s.Shadows);

        // The dictionary is case-sensitive and keyed by the row's own spelling, so the key in the
        // test data must match that spelling exactly. The expected text is the normalised form:
        // "up kp8" comes back as "Up,Keypad8".
        Assert.Equal(expected, Describe(s)[key]);
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// In the last case the later "wide" replaces 1200 before validation and is then refused, so
    /// the width falls back to the default 1280 and not to the earlier good value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Window:Width=900", "Window:Width=1000" }, 1000)]
    [InlineData(new[] { "Window:Width=900", "window:WIDTH=1100" }, 1100)]
    [InlineData(new[] { "window:width=1100", "Window:Width=900", "Window:Height=600", "WINDOW:WIDTH=1200" }, 1200)]
    [InlineData(new[] { "Window:Width=1200", "Window:Width=wide" }, 1280)]
    public void The_same_key_given_again_on_the_command_line_replaces_the_earlier_value(string[] overrides, int width)
    {
        GameSettings s = Load(overrides);

        Assert.Equal(width, s.WindowWidth);
        // Only the case with four overrides sets a height, and it must survive the repeated widths
        // around it.
        Assert.Equal(overrides.Length == 4 ? 600 : 720, s.WindowHeight);
    }

    /// <summary>
    /// Three different mistakes: a misspelled key, an override with no equals sign, and one with an
    /// empty key. Each costs one warning that quotes enough of the input to find it.
    /// </summary>
    [Theory]
    [InlineData("Window:Widht=900", "Window:Widht")]
    [InlineData("Window:Width", "Window:Width")]
    [InlineData("=900", "=900")]
    public void Unknown_keys_and_malformed_overrides_are_reported_and_ignored(string input, string named)
    {
        GameSettings s = Load(input);

        Assert.Equal(Describe(Defaults()), Describe(s));
        Assert.Contains(named, Assert.Single(Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void Thousands_of_unknown_settings_share_one_warning_that_names_the_first_few_and_counts_the_rest()
    {
        // Builds 40,000 unknown keys, padded to five digits so that text order and number order
        // agree. The valid width in the same file must still be taken.
        var junk = new System.Text.StringBuilder("""{ "Window": { "Width": 1002 }, "Junk": {""");
        for (int i = 0; i < 40_000; i++)
            junk.Append(i == 0 ? "" : ",").Append($"\"K{i:D5}\": 1");
        File.WriteAllText(_config.File("settings.json"), junk.Append("} }").ToString());

        // The misspelled override makes 40,001 unknown keys across two layers. Five are named and
        // 39,996 counted, in one warning for both layers.
        GameSettings s = Load("Race:Lapz=3");

        Assert.Equal(1002, s.WindowWidth);
        Assert.Equal("Unknown settings Junk:K00000, Junk:K00001, Junk:K00002, Junk:K00003, Junk:K00004 and 39996 more are ignored",
            Assert.Single(Warnings));
    }

    [Fact]
    public void Layers_of_any_kind_handed_in_have_their_unknown_keys_found()
    {
        // The JSON array flattens to Zzz:0 and Zzz:1, so each element counts as an unknown key.
        // The expected list is sorted by name across the sources: Race:Lapz comes first although
        // its source was added last.
        var config = new ConfigurationBuilder()
            .AddJsonStream(new MemoryStream("""{ "Window": { "Width": 1002, "Widht": 3 }, "Zzz": [1, 2] }"""u8.ToArray()))
            .AddInMemoryCollection([new("Race:Laps", "4"), new("Race:Lapz", "5")])
            .Build();

        GameSettings s = GameSettings.FromConfiguration(config, _log, GameRows);

        Assert.Equal((1002, 4), (s.WindowWidth, s.Get(Laps)));
        Assert.Equal("Unknown settings Race:Lapz, Window:Widht, Zzz:0, Zzz:1 are ignored", Assert.Single(Warnings));
    }

    [Theory]
    [InlineData("Window:Width", 540_000)]
    [InlineData("Input:Throttle", 100_000)]
    [InlineData("Window:Widht", 100_000)]
    public void A_huge_value_or_key_is_cut_short_in_the_warning(string key, int length)
    {
        string value = key == "Input:Throttle" ? "Up, " + new string('Q', length) : new string('9', length);
        // Replacing the colon closes one name and opens a nested object, so Window:Width becomes {
        // "Window": { "Width": "999..." } }. The Window:Widht case ignores that name and writes
        // one top-level key of 100,000 letters, which tests a long key instead of a long value.
        File.WriteAllText(_config.File("settings.json"), key == "Window:Widht"
            ? $$"""{ "{{new string('W', length)}}": 1 }"""
            : $$"""{ "{{key.Replace(":", "\": { \"", StringComparison.Ordinal)}}": "{{value}}" } }""");

        Load();

        string warning = Assert.Single(Warnings);
        Assert.True(warning.Length < 600, warning);
        Assert.Contains($" characters)", warning, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("lone surrogate in a name")]
    [InlineData("lone surrogate in a value")]
    [InlineData("not UTF-8")]
    [InlineData("fifo")]
    [InlineData("directory")]
    [InlineData("too large")]
    public async Task A_broken_user_file_costs_only_its_own_layer(string broken)
    {
        File.WriteAllText(_shipped.File("appsettings.json"), """{ "Window": { "Width": 1001 } }""");
        string user = _config.File("settings.json");
        // Each case must cost the whole user layer. The truncated text already contains width
        // 1002, which must not leak through. In the "not UTF-8" case 0xC3 opens a two-byte
        // sequence that 0x28 cannot continue. The "too large" file is valid JSON padded with
        // 2,097,152 spaces, so size alone is the reason to refuse it.
        switch (broken)
        {
            case "truncated": File.WriteAllText(user, """{ "Window": { "Width": 1002 """); break;
            case "lone surrogate in a name": File.WriteAllText(user, """{ "Window": { "\uD800": 1002 } }"""); break;
            case "lone surrogate in a value": File.WriteAllText(user, """{ "Ads": { "BannerId": "\uDC00" } }"""); break;
            case "not UTF-8": File.WriteAllBytes(user, [.. "{ \"Ads\": { \"BannerId\": \""u8, 0xC3, 0x28, .. "\" } }"u8]); break;
            case "fifo": System.Diagnostics.Process.Start("mkfifo", [user]).WaitForExit(); break;
            case "directory": Directory.CreateDirectory(user); break;
            case "too large": File.WriteAllText(user, "{" + new string(' ', 2 << 20) + "}"); break;
        }

        // Opening a fifo that has no writer can block for ever. The load therefore runs on another
        // thread and races a 20-second delay, so a hang becomes a failed assertion and not a stuck
        // test run.
        var loading = Task.Run(() => Load("Window:Height=700"));
        Assert.True(await Task.WhenAny(loading, Task.Delay(TimeSpan.FromSeconds(20))) == loading, "loading must not wait on the file");
        GameSettings s = await loading;

        // The layers on both sides of the broken one still count: 1001 comes from the shipped file
        // below it and 700 from the command line above it.
        Assert.Equal(1001, s.WindowWidth);
        Assert.Equal(700, s.WindowHeight);
        Assert.Contains("settings.json", Assert.Single(Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void A_game_row_reads_back_typed_and_a_row_never_registered_is_refused()
    {
        GameSettings s = Load("Race:Laps=5", "input:horn=Space");

        Assert.Equal(5, s.Get(Laps));
        Assert.Equal([Key.Space], s.Get(Horn));
        Assert.Equal("", s.Get(Banner));
        // The new row has the same key, default and bounds as Laps but was not registered, so a
        // matching key is not enough to read a value.
        Assert.Throws<KeyNotFoundException>(() => s.Get(SettingRow.Int("Race:Laps", 3, 1, 9)));
    }

    /// <summary>
    /// The first key collides with one of the engine's rows, the second with a game row that
    /// differs only in case.
    /// </summary>
    [Theory]
    [InlineData("Window:Width")]
    [InlineData("race:laps")]
    public void A_key_registered_twice_is_refused(string key) =>
        Assert.Throws<ArgumentException>(() => GameSettings.Defaults([.. GameRows, SettingRow.Int(key, 1, 0, 2)]));

    /// <summary>Every setting as text, keyed like the configuration, so whole settings compare at once.</summary>
    private static Dictionary<string, string> Describe(GameSettings s) => s.Rows.ToDictionary(r => r.Key, s.TextOf);
}
