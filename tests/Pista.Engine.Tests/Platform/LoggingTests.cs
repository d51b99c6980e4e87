/*
 * Checks the text log on disk: sharing one file between writers, moving to an older copy at a size
 * limit, folding repeated warnings and cutting huge messages. Each test creates a logger factory
 * on a temporary folder, writes through it and reads the files back as lines. Where the end of the
 * log matters, the factory is disposed before reading.
 */
using Microsoft.Extensions.Logging;
using Pista.Engine.Platform;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Platform;

public sealed class LoggingTests
{
    [Fact]
    public void Two_runs_writing_one_log_keep_every_line()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("pista.log"), "from an earlier run\n");
        using var first = Logging.Create(dir.Path);
        using var second = Logging.Create(dir.Path);
        ILogger a = first.CreateLogger("A"), b = second.CreateLogger("B");

        for (int i = 0; i < 5; i++)
        {
            a.LogInformation("first run line {N}", i);
            b.LogInformation("second run line {N}", i);
        }

        // Both factories are still open here, so lines must reach the file as they are logged and
        // not only on dispose.
        string[] lines = File.ReadAllLines(dir.File("pista.log"));
        Assert.Equal("from an earlier run", lines[0]);
        for (int i = 0; i < 5; i++)
        {
            Assert.Contains(lines, l => l.EndsWith($"first run line {i}", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.EndsWith($"second run line {i}", StringComparison.Ordinal));
        }
        // One earlier line plus five from each run. The exact count also catches duplicated lines.
        Assert.Equal(11, lines.Length);
    }

    [Fact]
    public void The_log_file_moves_on_to_its_older_copy_at_its_size_limit_and_loses_no_recent_line()
    {
        using var dir = new TempDir();
        const int limit = 4096;
        // Left by earlier runs, far past the limit: moved on at the first line.
        File.WriteAllText(dir.File("pista.log"), new string('x', 3 * limit) + "\n");
        using (var factory = Logging.Create(dir.Path, maxFileBytes: limit))
        {
            ILogger log = factory.CreateLogger("Pista");
            for (int i = 0; i < 300; i++)
                log.LogInformation("line {N} of a long run", i);
        }

        string[] older = File.ReadAllLines(dir.File("pista.log.1"));
        string[] current = File.ReadAllLines(dir.File("pista.log"));
        // The earlier content was 12,289 bytes, three times the limit and a line end, so this
        // range also proves that it survives in neither file.
        Assert.All(new[] { "pista.log", "pista.log.1" }, f => Assert.InRange(new FileInfo(dir.File(f)).Length, 1, limit));
        // Splitting on spaces puts the line number in the fifth field, after the time, level,
        // category and the word "line".
        int[] numbers = [.. older.Concat(current).Select(l => int.Parse(l.Split(' ')[4], System.Globalization.CultureInfo.InvariantCulture))];
        // Older lines may be gone, but what remains must run without a gap up to 299: if 100 lines
        // are left, they are 200 to 299.
        Assert.Equal(Enumerable.Range(300 - numbers.Length, numbers.Length), numbers);
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length);
    }

    [Fact]
    public void A_warning_repeated_from_one_place_is_written_a_few_times_then_counted()
    {
        using var dir = new TempDir();
        using (var factory = Logging.Create(dir.Path))
        {
            ILogger log = factory.CreateLogger("Pista.Settings");
            // The key differs in each warning while the template stays the same, so folding has to
            // go by template and not by the finished text.
            for (int i = 0; i < 1000; i++)
            {
                log.LogWarning("Setting {Key} is bad", "K" + i);
                if (i % 100 == 0)
                    log.LogInformation("Progress {N}", i); // not folded, and lets the count so far out
            }
            log.LogError("Something else");
        }

        string[] lines = File.ReadAllLines(dir.File("pista.log"));
        Assert.Equal(TextLoggerProvider.MaxRepeats, lines.Count(l => l.Contains("warn Pista.Settings: Setting K", StringComparison.Ordinal)));
        Assert.Equal(10, lines.Count(l => l.Contains("Progress", StringComparison.Ordinal)));
        // Takes the number after the opening bracket: "(99 more warnings..." gives 99. Written and
        // counted warnings must add up to 1000.
        int[] counted = [.. lines.Where(l => l.Contains("left out", StringComparison.Ordinal))
            .Select(l => int.Parse(l.Split('(')[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture))];
        Assert.Equal(1000 - TextLoggerProvider.MaxRepeats, counted.Sum());
        // The last progress line comes at 900, so warnings 901 to 999 are still pending. Their
        // count of 99 must be written before the error that follows.
        Assert.EndsWith("warn Pista.Settings: (99 more warnings like this left out: Setting {Key} is bad)", lines[^2], StringComparison.Ordinal);
        Assert.EndsWith("fail Pista.Settings: Something else", lines[^1], StringComparison.Ordinal);
        Assert.True(lines.Length < 40, $"{lines.Length} lines");
    }

    [Fact]
    public void A_huge_message_is_cut_short_with_its_length_said()
    {
        using var dir = new TempDir();
        using (var factory = Logging.Create(dir.Path))
            factory.CreateLogger("Pista").LogWarning("Value {Value} refused", new string('9', 540_000));

        string line = Assert.Single(File.ReadAllLines(dir.File("pista.log")));
        Assert.InRange(line.Length, TextLoggerProvider.MaxMessageChars, TextLoggerProvider.MaxMessageChars + 100);
        // "Value " is 6 characters and " refused" is 8, which with 540,000 digits makes 540,014.
        Assert.EndsWith("(cut; 540014 characters in all)", line, StringComparison.Ordinal);
    }
}
