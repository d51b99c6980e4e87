/*
 * Sets up displays that cannot be used and checks them from two sides. DisplayProbe.Problem must
 * describe the trouble in this process, and a child started with the same DISPLAY must end with
 * code 1 and print that same text. The helpers below find an unused display number and start an
 * Xvfb server with GLX switched off.
 */
using System.Diagnostics;
using Pista.Engine.Platform;
using Pista.Engine.Tests.Helpers;

namespace Pista.Engine.Tests.Platform;

/// <summary>A window asked for where none can be made ends the run with a message and exit code 1, never a crash of
/// the native window code. It talks to X servers in this process, so it keeps out of the way of the window tests.</summary>
[Collection(WindowCollection.Name)]
public sealed class DisplayProbeTests
{
    public static TheoryData<string> BadDisplays => new() { "dead", "garbage", "unreachable port", "without GLX" };

    [Theory]
    [MemberData(nameof(BadDisplays))]
    public void The_window_host_refuses_a_display_it_cannot_use(string kind)
    {
        Process? server = null;
        string display = kind switch
        {
            "dead" => ":" + FreeDisplayNumber(),
            "garbage" => "garbage\u001b[2J",
            "unreachable port" => "localhost:" + FreeDisplayNumber(),
            _ => "",
        };
        // Only this kind needs a live server: the probe has to connect first and then find GLX
        // missing.
        if (kind == "without GLX")
        {
            int n = FreeDisplayNumber();
            display = ":" + n;
            server = StartServerWithoutGlx(n);
            if (server is null)
                return; // no Xvfb on this machine: nothing to test against
        }
        try
        {
            string? problem = DisplayProbe.Problem(display);
            Assert.NotNull(problem);
            // The garbage name carries a terminal escape sequence, which must not reach the
            // message raw.
            Assert.DoesNotContain('\u001b', problem);

            using var child = TestProgram.StartChild(new Dictionary<string, string?> { ["DISPLAY"] = display }, TestProgram.WindowCommand);
            // Reading to the end before waiting keeps the child from blocking on a full error
            // pipe.
            string errors = child.StandardError.ReadToEnd();
            Assert.True(child.WaitForExit(60_000), "the child must end");
            Assert.Equal(1, child.ExitCode);
            Assert.Contains(problem, errors, StringComparison.Ordinal);
        }
        finally
        {
            server?.Kill();
            server?.Dispose();
        }
    }

    [Fact]
    public void No_display_at_all_is_reported()
    {
        Assert.Contains("DISPLAY is not set", DisplayProbe.Problem(null), StringComparison.Ordinal);
    }

    /// <summary>
    /// The search starts between 150 and 549, spread by process id so that parallel runs seldom
    /// meet: id 1234 starts at 184. A number counts as free when it has neither a socket nor a lock
    /// file.
    /// </summary>
    private static int FreeDisplayNumber()
    {
        for (int n = 150 + Environment.ProcessId % 400; ; n++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"))
                return n;
        }
    }

    private static Process? StartServerWithoutGlx(int n)
    {
        try
        {
            var server = Process.Start(new ProcessStartInfo("Xvfb", [":" + n, "-extension", "GLX", "-screen", "0", "640x480x24", "-nolisten", "tcp"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            // The socket file shows that the server is listening. The wait is at most 100 rounds
            // of 50 ms, about five seconds, and ends early if the server exits.
            for (int i = 0; i < 100 && server is not null && !server.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                    return server;
                Thread.Sleep(50);
            }
            server?.Kill();
            return null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when Xvfb cannot be started, and the null tells the caller
            // to leave the test.
            return null;
        }
    }
}
