/*
 * Checks that two logger factories can hold the same log file open at once and append to it. The
 * file is read while both are still open, so every line must have reached it by then without
 * waiting for Dispose.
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

        // The writers alternate, so one that kept its own file position would overwrite the
        // other's lines.
        for (int i = 0; i < 5; i++)
        {
            a.LogInformation("first run line {N}", i);
            b.LogInformation("second run line {N}", i);
        }

        string[] lines = File.ReadAllLines(dir.File("pista.log"));
        Assert.Equal("from an earlier run", lines[0]);
        for (int i = 0; i < 5; i++)
        {
            Assert.Contains(lines, l => l.EndsWith($"first run line {i}", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.EndsWith($"second run line {i}", StringComparison.Ordinal));
        }
        // One earlier line and five from each run make 11, so nothing was lost, split or written
        // twice.
        Assert.Equal(11, lines.Length);
    }
}
