/*
 * Calls the launcher inside the test process and checks what a shell would see: the exit code and
 * the text on each output stream. Most tests go through Run, which hands the launcher string
 * writers in place of the console. Two tests leave the launcher out and ask the option parser and
 * the settings loader directly. The last one depends on order: it holds a data directory open,
 * runs the game on it, lets go and runs the game again.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging.Abstractions;
using Pista.Engine.Platform;
using Pista.Engine.Storage;
using Pista.Game.Common;
using Pista.Testing;

namespace Pista.Tests;

/// <summary>The program's own start path, given command lines a careless or hostile user might type.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Adds nothing to the arguments, so a test that lets the game really start has to pass
    /// --headless, --data-dir and --frames itself.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Each row is wrong in its own way: a --set key with a leading dash or no value, a missing or
    /// blank value, a number out of range (levels end at 8, car models at 3), a word where a number
    /// belongs, a seed too big for 32 bits, a key range that ends before it starts (9-3), and an
    /// unknown option after a good one.
    /// </summary>
    [Theory]
    [InlineData("--set", "-Window:Width=5")]
    [InlineData("--set", "Window:Width")]
    [InlineData("--screenshot", "")]
    [InlineData("--screenshot")]
    [InlineData("--scene", " ")]
    [InlineData("--data-dir", "")]
    [InlineData("--level", "0")]
    [InlineData("--level", "9")]
    [InlineData("--car", "4")]
    [InlineData("--color", "blue")]
    [InlineData("--frames", "-1")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--press", "Up@9-3")]
    [InlineData("--headless", "--nonsense")]
    public void A_bad_command_line_prints_the_usage_and_exits_2(params string[] args)
    {
        var (code, stdout, stderr) = Run(args);

        Assert.Equal(2, code);
        // The reason has to come before the usage text, and both go to stderr, so whoever pipes
        // stdout gets no error text in it.
        Assert.StartsWith("pista: ", stderr, StringComparison.Ordinal);
        Assert.Contains("Usage: pista", stderr, StringComparison.Ordinal);
        Assert.Empty(stdout);
    }

    [Fact]
    public void Help_lists_the_games_own_options_and_start_scene()
    {
        // Help that was asked for is a success: exit code 0 and the text on stdout, where a bad
        // command line gives 2 and stderr.
        var (code, stdout, _) = Run("--help");

        Assert.Equal(0, code);
        Assert.Contains("--level N", stdout, StringComparison.Ordinal);
        Assert.Contains("--color C", stdout, StringComparison.Ordinal);
        Assert.Contains($"(default: {SceneNames.Inicio})", stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_prints_every_option_with_its_help_a_gap_apart()
    {
        // The blank line before the closing quotes gives the text its final newline. The help
        // column follows the widest option: "--export-ghost LEVEL FILE" is 25 characters, plus a
        // gap of 2, so each help text starts 27 characters after its option does. A longer option
        // would move every row.
        const string expected = """
            Usage: pista [options]
              --scene NAME               start in scene NAME (default: Inicio)
              --headless                 no window, no GL, no sound device; fixed 1/60 s frames
              --frames N                 stop after N frames
              --screenshot FILE          save the last frame as a PNG, then stop (window only)
              --screenshot-every N       with --screenshot, also FILE-000600.png … every N frames
              --seed N                   seed the random numbers so a run can be repeated
              --data-dir DIR             where saved progress lives (default: $XDG_DATA_HOME/pista)
              --level N                  level 1..8 for developer scenes (freedrive)
              --car M                    car model 0..3 for developer scenes
              --color C                  paint 0..4 for developer scenes
              --autodrive                a scripted driver drives the player's car in the races
              --export-ghost LEVEL FILE  write level LEVEL's best-lap ghost to FILE to share, then stop
              --import-ghost FILE        check a shared ghost FILE and add it to the rivals of its level, then stop
              --set KEY=VALUE            override a setting, e.g. --set Window:Width=1600
              --press KEYS               hold keys (or pad buttons: PadA) over frame ranges, e.g. --press Up@0-300,Right@120-180
              --help                     this text

            """;

        var (code, stdout, stderr) = Run("--help");

        Assert.Equal((0, ""), (code, stderr));
        // Line endings are evened out on both sides, since the literal takes those of the source
        // file and the launcher's text may have others.
        Assert.Equal(expected.ReplaceLineEndings("\n"), stdout.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void The_game_reads_its_options_back_by_key()
    {
        // The fallbacks passed to Get differ from the values given (1 against 8, 0 against 3), so
        // an option that got lost would show. The colour is not given and must come back as its
        // fallback, 0.
        var o = GameOptions.CreateCommandLine().Parse(["--level", "8", "--car", "3"]);

        Assert.Null(o.Error);
        Assert.Equal((8, 3, 0), (o.Get(GameOptions.Level, 1), o.Get(GameOptions.Car, 0), o.Get(GameOptions.Color, 0)));
    }

    /// <summary>The rows hold every default; the shipped file keeps only the texts a deployment fills in, where a key
    /// misspelt, or a value no row takes, would be a setting quietly lost.</summary>
    [Fact]
    public void The_shipped_settings_file_names_only_settings_of_the_table_and_loads_without_a_word()
    {
        using var config = new TempDir();
        var log = new LogCapture();
        // The file is also read raw, because the loaded settings cannot tell which keys the file
        // itself names.
        IConfiguration file = new ConfigurationBuilder().AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json")).Build();

        var settings = GameSettings.Load(AppContext.BaseDirectory, config.Path, [], log, GameSettingRows.All);

        // The enumeration also yields section nodes, whose value is null: "Window" would be one,
        // "Window:Width" a setting. Only keys with a value are looked up in the table.
        var named = file.AsEnumerable().Where(kv => kv.Value is not null).Select(kv => kv.Key).ToList();
        // Assert.All passes on an empty list, so a file that names nothing would otherwise go
        // unnoticed.
        Assert.NotEmpty(named);
        Assert.All(named, key => Assert.NotNull(settings.Row(key)));
        Assert.Empty(log.Entries);
        Assert.Equal(4, GameSettingRows.GeolocationUrls.Count);
        Assert.All(GameSettingRows.All.OfType<SettingRow<string>>(), row => Assert.Equal("", settings.Get(row)));
    }

    [Fact]
    public void A_second_run_on_a_data_directory_in_use_stops_before_touching_it()
    {
        using var dir = new TempDir();
        // The open store is what marks the directory as in use; it is disposed at the end of this
        // block, before the last run.
        using (var running = new PreferenceStore(dir.Path, NullLogger.Instance))
        {
            running.SetInt("Nivel", 4);
            string before = File.ReadAllText(Path.Combine(dir.Path, PreferenceStore.FileName));

            var (code, _, _) = Run("--headless", "--data-dir", dir.Path, "--frames", "1");

            Assert.Equal(Launcher.AlreadyRunning, code);
            Assert.Equal(before, File.ReadAllText(Path.Combine(dir.Path, PreferenceStore.FileName)));
        }

        // The same arguments succeed once the store is closed, which shows that the refusal came
        // from the store and not from the directory or the options.
        Assert.Equal(0, Run("--headless", "--data-dir", dir.Path, "--frames", "1").Code);
    }
}
