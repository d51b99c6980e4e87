/*
 * Checks how a command line is turned into AppOptions, how its usage text is laid out, and how key
 * scripts hold keys and pad buttons over frames. Line builds a command line with three sample game
 * options beside the engine's own, and Parse runs arguments through it. A user's mistake must come
 * back as text in Error, while a program that registers a name twice gets an exception. The option
 * objects also serve as the keys by which parsed values are fetched.
 */
using Pista.Engine.Input;
using Pista.Engine.Platform;

namespace Pista.Engine.Tests.Platform;

public class AppOptionsTests
{
    // Stands for a game's own options: a bounded number, a text and a flag.
    private static readonly CommandOption<int> Laps = CommandOption.Number("--laps", "N", 1, 9, "laps to race");
    private static readonly CommandOption<string> Ghost = CommandOption.Text("--ghost", "FILE", "race a recorded lap");
    private static readonly CommandOption<bool> Autodrive = CommandOption.Flag("--autodrive", "the computer drives");

    /// <summary>
    /// Builds a new command line per call, because some tests add further options to the one they
    /// get.
    /// </summary>
    private static CommandLine Line() => new CommandLine("Start").Add(Laps).Add(Ghost).Add(Autodrive);

    private static AppOptions Parse(params string[] args) => Line().Parse(args);

    [Fact]
    public void Engine_and_game_options_are_read()
    {
        // The seed's value starts with a dash and is still read as a value, whereas a following
        // option name such as --headless is not taken for one.
        var o = Parse("--scene", "freedrive", "--headless", "--frames", "120", "--seed", "-7", "--laps", "3",
            "--autodrive", "--data-dir", "d", "--set", "Window:Width=1600", "--press", "Up@0-10");
        Assert.Null(o.Error);
        Assert.Equal("freedrive", o.StartScene);
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal(-7, o.Seed);
        // The fallbacks 0 and false differ from the expected values, so they cannot hide an option
        // that was not read.
        Assert.Equal((3, true), (o.Get(Laps, 0), o.Get(Autodrive, false)));
        Assert.False(o.TryGet(Ghost, out _));
        Assert.Equal("d", o.DataDir);
        Assert.Equal(new KeyValuePair<string, string?>("Window:Width", "1600"), Assert.Single(o.SettingOverrides));
        // Frame 9 is the last one held, as the end of 0-10 is not included.
        Assert.True(o.Press!.IsDown(Key.Up, 9));
    }

    /// <summary>
    /// Giving the option twice is accepted when both values match and refused when either differs.
    /// Rows with an error ignore the number and text columns. Rows without one must contain
    /// --headless, which the body checks for.
    /// </summary>
    [Theory]
    [InlineData("--export 3 out.bin --headless", null, 3, "out.bin")]
    [InlineData("--export 3", "--export needs 2 values", 0, null)]
    [InlineData("--export 3 --headless", "--export needs 2 values", 0, null)]
    [InlineData("--export", "--export needs a value", 0, null)]
    [InlineData("--export ten out.bin", "--export wants a whole number from 1 to 8, got 'ten'", 0, null)]
    [InlineData("--export 9 out.bin", "--export wants a whole number from 1 to 8, got '9'", 0, null)]
    [InlineData("--export 3 out.bin --export 3 out.bin --headless", null, 3, "out.bin")]
    [InlineData("--export 3 out.bin --export 4 out.bin", "--export is given twice ('3 out.bin', then '4 out.bin'); give it once", 0, null)]
    [InlineData("--export 3 a.bin --export 3 b.bin", "--export is given twice ('3 a.bin', then '3 b.bin'); give it once", 0, null)]
    public void An_option_of_two_values_takes_both_or_says_which_is_missing_or_wrong(string args, string? error, int number, string? text)
    {
        // The bounds 1 and 8 come back in the expected error messages, so both have to change
        // together.
        var export = CommandOption.NumberAndText("--export", "LEVEL FILE", 1, 8, "write a lap out");
        var o = new CommandLine("Start").Add(export).Parse(args.Split(' '));

        Assert.Equal(error, o.Error);
        // A value may be fetched exactly when there was no error: a half-read or doubled option
        // leaves nothing behind.
        Assert.Equal(error is null, o.TryGet(export, out var got));
        if (error is null)
        {
            Assert.Equal((number, text), (got.Number, got.Text));
            Assert.True(o.Headless); // what follows the two values is read as an option again
        }
        Assert.Contains("--export LEVEL FILE", new CommandLine("Start").Add(export).Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_scene_the_run_starts_in_the_games_start_scene_and_the_usage_says_so()
    {
        Assert.Equal("Start", Parse().StartScene);
        string usage = Line().Usage;
        Assert.Contains("(default: Start)", usage, StringComparison.Ordinal);
        Assert.Contains("--laps N", usage, StringComparison.Ordinal);
        Assert.Contains("--autodrive", usage, StringComparison.Ordinal);
    }

    [Fact]
    public void A_long_game_option_moves_every_help_text_over_to_stay_clear_of_it()
    {
        string usage = Line().Add(CommandOption.Text("--a-rather-long-option", "VALUE", "its help")).Usage;

        // Skips the heading. Each remaining line must hold a help text, so an empty line at the
        // end of the usage would fail the length check.
        string[] lines = usage.Split('\n')[1..];
        // The longest option sets the column: two spaces of indent, the 28 characters of name and
        // value, and two spaces of gap put the help texts at index 32.
        int column = "  --a-rather-long-option VALUE  ".Length;
        Assert.All(lines, l => Assert.True(l.Length > column && l[column - 2] == ' ' && l[column - 1] == ' ' && l[column] != ' ', l));
        Assert.Contains("  --a-rather-long-option VALUE  its help", lines);
    }

    /// <summary>
    /// Each row breaks one rule: a number outside its range (laps run from 1 to 9), a missing or
    /// blank value, a repeat with another value, a malformed setting name, or a key script without
    /// a range or with an unknown button. Pad7 is worth its row because .NET's enum parsing accepts
    /// bare numbers as values.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--laps", "10")]
    [InlineData("--laps", "-1")]
    [InlineData("--laps")]
    [InlineData("--ghost", " ")]
    [InlineData("--ghost", "a.bin", "--ghost", "b.bin")]
    [InlineData("--laps", "3", "--laps", "4")]
    [InlineData("--set", "novalue")]
    [InlineData("--set", "-Window:Width=5")]
    [InlineData("--set", "Window::Width=5")]
    [InlineData("--set", "Window:Width:=5")]
    [InlineData("--set", "Win dow=5")]
    [InlineData("--scene", "--headless")]
    [InlineData("--scene", "")]
    [InlineData("--screenshot", "")]
    [InlineData("--screenshot-every", "0")]
    [InlineData("--data-dir", "")]
    [InlineData("--press", "Up@5")]
    [InlineData("--press", "Warp@0-5")]
    [InlineData("--press", "PadWarp@0-5")]
    [InlineData("--press", "Pad@0-5")]
    [InlineData("--press", "Pad7@0-5")]
    public void Bad_options_give_an_error_and_never_throw(params string[] args) =>
        Assert.NotNull(Parse(args).Error);

    /// <summary>
    /// One name belongs to the engine and the other to an option that Line has already added; both
    /// must be refused at registration, before anything is parsed.
    /// </summary>
    [Theory]
    [InlineData("--scene")]
    [InlineData("--laps")]
    public void A_game_cannot_take_a_name_already_in_use(string name) =>
        Assert.Throws<ArgumentException>(() => Line().Add(CommandOption.Flag(name, "again")));

    /// <summary>
    /// The start frame counts and the end frame does not: 0-300 holds frame 299 but not 300. Key
    /// names in a script may be in any case, as "up" shows.
    /// </summary>
    [Theory]
    [InlineData("Up@0-300", "Up", 0, true)]
    [InlineData("Up@0-300", "Up", 299, true)]
    [InlineData("Up@0-300", "Up", 300, false)]
    [InlineData("up@10-20,Right@15-30", "Right", 14, false)]
    [InlineData("up@10-20,Right@15-30", "Right", 29, true)]
    [InlineData("up@10-20,Right@15-30", "Left", 16, false)]
    public void Key_scripts_hold_keys_over_half_open_frame_ranges(string keys, string key, long frame, bool down)
    {
        Assert.True(KeyScript.TryParse(keys, out var script, out _));
        // Enum.Parse is case-sensitive here, so the key column needs the exact enum name even
        // where the script has it in lower case.
        Assert.Equal(down, script!.IsDown(Enum.Parse<Key>(key), frame));
    }

    // Pad buttons are "Pad" and the button's name; the letter keys of the same names stay keys.
    [Theory]
    [InlineData("PadA@40-41", "A", 40, true, false)]
    [InlineData("PadA@40-41", "A", 41, false, false)]
    [InlineData("padDPadDown@5-9,A@5-9", "DPadDown", 8, true, true)]
    [InlineData("padDPadDown@5-9,A@5-9", "A", 8, false, true)]
    public void Key_scripts_hold_pad_buttons_too(string keys, string button, long frame, bool down, bool keyA)
    {
        // PadA@40-41 lasts for a single frame, 40. In "padDPadDown" only the leading "pad" is the
        // prefix, which leaves DPadDown as the button. The last row holds the letter key A in
        // frame 8 while the pad's A stays up.
        Assert.True(KeyScript.TryParse(keys, out var script, out _));
        Assert.True(script!.HasPad);
        Assert.Equal(down, script.IsDown(Enum.Parse<PadButton>(button), frame));
        Assert.Equal(keyA, script.IsDown(Key.A, frame));
    }
}
