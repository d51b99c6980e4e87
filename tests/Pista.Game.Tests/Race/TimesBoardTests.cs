/*
 * Drives TimesBoard through a real file in a temporary folder: laps are added, the board is read,
 * and a second TimesBoard on the same folder shows what was stored. Laps and boards are written as
 * short "time/model/paint" texts, which Lap parses and Text produces, so expected results can be
 * compared as strings. The clocks replace real time: StepClock gives successive laps different
 * dates, and FixedClock forces two events into the same second. Damaged files are built by hand,
 * and the tests check that they are moved aside without touching the preferences next to them.
 */
using Pista.Engine.Storage;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Testing;

namespace Pista.Game.Tests.Race;

/// <summary>Each level's board of five times per car: where a lap goes, what it pushes off, and what a damaged file
/// costs (the board, never the best times).</summary>
public class TimesBoardTests
{
    /// <summary>Laps as "time/model/paint", added in order to level 2.</summary>
    public static TheoryData<string, string, string, string> Boards => new()
    {
        // case, laps added, the places they got, the board of all cars afterwards
        { "faster first", "50/0/0 40/0/1 45/0/2", "0 0 1", "40/0/1 45/0/2 50/0/0" },
        { "a tie keeps the earlier ahead", "45/0/0 45/0/1 44/0/2", "0 1 0", "44/0/2 45/0/0 45/0/1" },
        { "slower than the fifth stays off", "41/1/0 42/1/0 43/1/0 44/1/0 45/1/0 46/1/0", "0 1 2 3 4 -1", "41/1/0 42/1/0 43/1/0 44/1/0 45/1/0" },
        { "as fast as the fifth stays off", "41/1/0 42/1/0 43/1/0 44/1/0 45/1/0 45/1/1", "0 1 2 3 4 -1", "41/1/0 42/1/0 43/1/0 44/1/0 45/1/0" },
        { "faster pushes the fifth off", "41/1/0 42/1/0 43/1/0 44/1/0 45/1/0 40/1/3", "0 1 2 3 4 0", "40/1/3 41/1/0 42/1/0 43/1/0 44/1/0" },
        { "each car has its own five", "41/0/0 42/0/0 43/0/0 44/0/0 45/0/0 90/3/4", "0 1 2 3 4 0", "41/0/0 42/0/0 43/0/0 44/0/0 45/0/0" },
        { "no time, or a model or paint the game lacks, is no lap", "0/0/0 -3/0/0 40/4/0 40/0/5 NaN/0/0 50/2/1", "-1 -1 -1 -1 -1 0", "50/2/1" },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_lap_takes_its_place_among_its_car_s_five_and_the_board_reads_back_the_same(string name, string laps, string places, string board)
    {
        // The name only labels the case in the test results.
        _ = name;
        using var dir = new TempDir();
        var log = new LogCapture();
        var clock = new StepClock();
        var times = new TimesBoard(dir.Path, log, clock);

        // ToArray makes the adds run here, once and in order. A lazy query would run them only
        // when compared, and again each time it was read.
        var got = laps.Split(' ').Select(Lap).Select(l => times.Add(2, l.Time, l.Model, l.Paint)).ToArray();

        // Places count from 0 within the lap's own car, and -1 means it was not taken. In the tie
        // case 45 gets 0, the second 45 gets 1 and 44 gets 0. The 90 s lap of car 3 also gets 0,
        // though the board of all cars has no room for it.
        Assert.Equal(places.Split(' ').Select(int.Parse), got);
        Assert.Equal(board, Text(times.Times(2)));
        Assert.Empty(times.Times(3));
        var again = new TimesBoard(dir.Path, log);
        Assert.Equal(times.Times(2), again.Times(2)); // times, cars, paints and dates
        Assert.Empty(log.Problems);
        // A finished save must leave no temporary file beside the board.
        Assert.Empty(Directory.GetFiles(dir.Path, "*" + DurableFile.TempSuffix));
    }

    [Fact]
    public void One_car_s_board_holds_its_five_even_when_the_others_fill_the_board_of_all_cars()
    {
        using var dir = new TempDir();
        var times = new TimesBoard(dir.Path, new LogCapture(), new StepClock());
        for (int i = 0; i < 5; i++)
            times.Add(1, 40f + i, 0, 0);
        // Car 3 is slower than all five laps of car 0, so none of these reach the board of all
        // cars. The sixth, 65 s, is turned away from the car's own five too.
        for (int i = 0; i < 6; i++)
            times.Add(1, 60f + i, 3, 1);

        Assert.Equal("60/3/1 61/3/1 62/3/1 63/3/1 64/3/1", Text(times.Times(1, 3)));
        // Without a model the board shows the five fastest of all cars, here 40 to 44 s, all
        // driven by car 0.
        Assert.Equal("40/0/0 41/0/0 42/0/0 43/0/0 44/0/0", Text(times.Times(1)));
        Assert.Empty(times.Times(1, 2));
        Assert.Equal(Text(times.Times(1, 3)), Text(new TimesBoard(dir.Path, new LogCapture()).Times(1, 3)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(PrefKeys.LevelCount)]
    public void The_first_and_the_last_level_keep_boards_of_their_own_and_one_car_s_board_shows_that_car_alone(int level)
    {
        using var dir = new TempDir();
        var log = new LogCapture();
        var times = new TimesBoard(dir.Path, log, new StepClock());

        // All three get place 0: 50 is the first lap of car 0, 40 the first of car 2, and 45 goes
        // ahead of the 50 of car 0.
        Assert.Equal([0, 0, 0], new[] { times.Add(level, 50f, 0, 1), times.Add(level, 40f, 2, 3), times.Add(level, 45f, 0, 0) });

        var again = new TimesBoard(dir.Path, log);
        Assert.Equal("40/2/3 45/0/0 50/0/1", Text(again.Times(level)));
        Assert.Equal("45/0/0 50/0/1", Text(again.Times(level, 0)));
        Assert.Equal("40/2/3", Text(again.Times(level, 2)));
        // Looks at a neighbouring level, 2 for the first and the one before for the last, to catch
        // an index that is off by one.
        Assert.Empty(again.Times(level == 1 ? 2 : level - 1));
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// The two numbers just outside the range, which runs from 1 to LevelCount.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(PrefKeys.LevelCount + 1)]
    public void A_level_the_game_lacks_has_no_board_and_takes_no_lap(int level)
    {
        using var dir = new TempDir();
        var times = new TimesBoard(dir.Path, new LogCapture());

        Assert.Equal(-1, times.Add(level, 40f, 0, 0));
        Assert.Empty(times.Times(level));
        // A refused lap must not even create the file.
        Assert.False(File.Exists(times.FilePath));
    }

    [Fact]
    public void A_lap_put_on_the_board_before_it_was_ever_shown_joins_the_laps_the_file_already_has()
    {
        using var dir = new TempDir();
        var first = new TimesBoard(dir.Path, new LogCapture(), new StepClock());
        first.Add(4, 41f, 1, 0);
        first.Add(6, 70f, 3, 2);

        var next = new TimesBoard(dir.Path, new LogCapture(), new StepClock());
        // Times is not called on this board first, so Add itself has to read the file. Starting
        // from an empty board would give place 0 and lose the 41 s lap, and the level 6 lap with
        // it.
        Assert.Equal(1, next.Add(4, 42f, 1, 1));

        var again = new TimesBoard(dir.Path, new LogCapture());
        Assert.Equal("41/1/0 42/1/1", Text(again.Times(4)));
        Assert.Equal("70/3/2", Text(again.Times(6)));
    }

    [Fact]
    public void A_board_damaged_twice_in_the_same_second_is_set_aside_twice_and_neither_copy_is_lost()
    {
        using var dir = new TempDir();
        string path = dir.File(TimesBoard.FileName);
        var log = new LogCapture();
        var clock = new FixedClock();
        File.WriteAllText(path, "first damage");
        Assert.Empty(new TimesBoard(dir.Path, log, clock).Times(2));
        // The first copy was moved away, so this writes a new file under the old name. The fixed
        // clock gives it the same time stamp, and the "-2" suffix keeps it from replacing the
        // first copy.
        File.WriteAllText(path, "second damage");
        Assert.Empty(new TimesBoard(dir.Path, log, clock).Times(2));

        Assert.Equal("first damage", File.ReadAllText(path + ".corrupt-20270102T120000Z"));
        Assert.Equal("second damage", File.ReadAllText(path + ".corrupt-20270102T120000Z-2"));
        Assert.Equal(2, log.Problems.Count);
    }

    public static TheoryData<string> Damage =>
        ["not JSON", "cut short", "version 2", "out of order", "a car the game lacks", "six of one car", "a level the game lacks", "a folder",
         "a date that is not UTF-8", "a number given as text", "the first car the game lacks", "huge", "nested deep", "levels that are a list",
         "a lap that is a number", "a lap without its date", "a FIFO"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_board_is_set_aside_with_a_warning_the_best_times_beside_it_stay_and_the_next_lap_starts_a_new_one(string damage)
    {
        using var dir = new TempDir();
        string prefs = dir.File(PreferenceStore.FileName);
        // The exact text of the preferences, compared again at the end to show that a damaged
        // board leaves them alone.
        const string Progress = """{"int":{"Nivel":2},"float":{"record1lavel2":41.5}}""";
        File.WriteAllText(prefs, Progress);
        string path = dir.File(TimesBoard.FileName);
        // The invariant culture keeps the decimal point; a comma from the machine's own settings
        // would break the JSON and every case would fail for the wrong reason.
        string Entry(float time, int model) => $$"""{"time":{{time.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"model":{{model}},"paint":0,"date":"2027-01-01T10:00:00Z"}""";
        // A valid board with one lap. Most cases change a single thing in it, so that this thing
        // is what gets it rejected.
        string good = $$$"""{"version":1,"levels":{"2":[{{{Entry(41.5f, 0)}}}]}}""";
        switch (damage)
        {
            case "not JSON": File.WriteAllText(path, "\u0001\u0002 not a board"); break;
            case "cut short": File.WriteAllText(path, good[..^9]); break;
            case "version 2": File.WriteAllText(path, good.Replace("\"version\":1", "\"version\":2", StringComparison.Ordinal)); break;
            case "out of order": File.WriteAllText(path, $$$"""{"version":1,"levels":{"2":[{{{Entry(50f, 0)}}},{{{Entry(41.5f, 0)}}}]}}"""); break;
            case "a car the game lacks": File.WriteAllText(path, $$$"""{"version":1,"levels":{"2":[{{{Entry(41.5f, 7)}}}]}}"""); break;
            case "six of one car":
                // Six laps from 41.5 to 46.5 s, in the right order and of a car that exists, so
                // only their number is wrong.
                File.WriteAllText(path, $$$"""{"version":1,"levels":{"2":[{{{string.Join(",", Enumerable.Range(0, 6).Select(i => Entry(41.5f + i, 1)))}}}]}}""");
                break;
            case "a level the game lacks": File.WriteAllText(path, good.Replace("\"2\":", "\"9\":", StringComparison.Ordinal)); break;
            case "a folder": Directory.CreateDirectory(path); break;
            // Opening a named pipe for reading normally waits for a writer, and none ever comes
            // here, so a board that simply opened it would hang.
            case "a FIFO": System.Diagnostics.Process.Start("mkfifo", [path]).WaitForExit(); break;
            case "a date that is not UTF-8":
                // Cuts the text inside the date, adds 0xC3 followed by 0x28, which is not a valid
                // UTF-8 sequence, and closes the JSON again. The structure stays whole and only
                // the encoding is bad.
                File.WriteAllBytes(path, [.. System.Text.Encoding.UTF8.GetBytes(good[..^10]), 0xC3, 0x28, .. "\"}]}}"u8]);
                break;
            case "a number given as text": File.WriteAllText(path, good.Replace("\"model\":0", "\"model\":\"0\"", StringComparison.Ordinal)); break;
            // Models count from 0, so the number of models is itself the first one that does not
            // exist.
            case "the first car the game lacks": File.WriteAllText(path, $$$"""{"version":1,"levels":{"2":[{{{Entry(41.5f, TimesBoard.Models)}}}]}}"""); break;
            // The 300,000 spaces go before the closing braces, so this is still valid JSON and
            // only its size is wrong.
            case "huge": File.WriteAllText(path, good[..^2] + new string(' ', 300_000) + "}}"); break;
            // The laps are in order; the trouble is an extra member with 5,000 arrays inside one
            // another.
            case "nested deep": File.WriteAllText(path, $$$"""{"version":1,"levels":{"2":[{{{Entry(41.5f, 0)}}}]},"x":{{{new string('[', 5000)}}}{{{new string(']', 5000)}}}}"""); break;
            case "levels that are a list": File.WriteAllText(path, """{"version":1,"levels":[[1]]}"""); break;
            case "a lap that is a number": File.WriteAllText(path, """{"version":1,"levels":{"2":[41.5]}}"""); break;
            case "a lap without its date": File.WriteAllText(path, good.Replace(",\"date\":\"2027-01-01T10:00:00Z\"", "", StringComparison.Ordinal)); break;
        }
        var log = new LogCapture();
        var times = new TimesBoard(dir.Path, log, new StepClock());

        // The board has to be read before the log is checked, since a damaged file may only be
        // noticed on reading.
        Assert.Empty(times.Times(2));
        Assert.Contains("moved aside", Assert.Single(log.Problems));
        // Looks for any kind of entry, not just files, because in the folder case a directory is
        // what gets moved.
        Assert.Single(Directory.EnumerateFileSystemEntries(dir.Path, TimesBoard.FileName + ".corrupt-*"));
        Assert.Equal(0, times.Add(2, 43f, 1, 2));
        // Only the new lap may come back; the 41.5 s lap that many of the damaged files contain
        // must not return.
        Assert.Equal("43/1/2", Text(new TimesBoard(dir.Path, log).Times(2)));
        Assert.Equal(Progress, File.ReadAllText(prefs));
        // Counted again after the add and the second board: the new file must read without a
        // further warning.
        Assert.Single(log.Problems);
    }

    private static (float Time, int Model, int Paint) Lap(string s)
    {
        // "50/0/1" becomes 50 s, model 0, paint 1. "NaN" and "-3" parse as well, which lets the
        // case table hand Add times that are no lap.
        var p = s.Split('/');
        return (float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(p[1]), int.Parse(p[2]));
    }

    /// <summary>
    /// The reverse of Lap, without the date. Whole seconds print with no decimals, so 40f gives
    /// "40".
    /// </summary>
    private static string Text(IEnumerable<BoardTime> times) =>
        string.Join(" ", times.Select(t => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{t.Time}/{t.Model}/{t.Paint}")));

    private sealed class FixedClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2027, 1, 2, 12, 0, 0, TimeSpan.Zero);
    }

    /// <summary>A second later at every look, so each lap has a date of its own.</summary>
    private sealed class StepClock : TimeProvider
    {
        private DateTimeOffset _now = new(2027, 1, 2, 12, 0, 0, TimeSpan.Zero);

        /// <summary>
        /// Moves on before answering, so the first look gives 12:00:01 and the second 12:00:02.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => _now = _now.AddSeconds(1);
    }
}
