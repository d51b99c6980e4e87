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
        if (kind == "without GLX")
        {
            server = StartServer(glx: false, out int n);
            if (server is null)
                return; // no Xvfb on this machine: nothing to test against
            display = ":" + n;
        }
        try
        {
            string? problem = DisplayProbe.Problem(display);
            Assert.NotNull(problem);
            Assert.DoesNotContain('\u001b', problem);

            using var child = TestProgram.StartChild(new Dictionary<string, string?> { ["DISPLAY"] = display }, TestProgram.WindowCommand);
            string errors = child.StandardError.ReadToEnd();
            Assert.True(child.WaitForExit(180_000), "the child must end"); // a guard against a hang only
            Assert.Equal(1, child.ExitCode);
            Assert.Contains(problem, errors, StringComparison.Ordinal);
        }
        finally
        {
            server?.Kill();
            server?.Dispose();
        }
    }

    public static TheoryData<string, int, string?> ProxiedDisplays => new()
    {
        // what the display does, the run's exit code, what it says
        { "resets after the probe (refuses the next connection)", 0, null },
        { "lets one connection through", 1, "refused the window's connection" },
        { "lets two connections through", 1, "The window could not be opened" },
        { "has no OpenGL 3.3 for the window", 1, "The window could not be opened" },
    };

    /// <summary>A display that takes the probe's connection and then refuses another, or cannot make the window's GL
    /// context: the window opens on a server that only reset, and otherwise the run ends with a message and exit code
    /// 1, never a crash of the window start.</summary>
    [Theory]
    [MemberData(nameof(ProxiedDisplays))]
    public async Task A_display_that_refuses_a_connection_after_the_probe_is_waited_for_or_reported(string kind, int exitCode, string? says)
    {
        using var server = StartServer(glx: true, out int n);
        if (server is null)
            return; // no Xvfb on this machine: nothing to test against
        try
        {
            Func<int, bool> letThrough = kind switch
            {
                "lets one connection through" => i => i < 1,
                "lets two connections through" => i => i < 2,
                "has no OpenGL 3.3 for the window" => _ => true,
                _ => i => i != 1,
            };
            int m = 0;
            XProxy? bound = null;
            for (int attempt = 0; bound is null; attempt++)
            {
                m = FreeDisplayNumber();
                try
                {
                    bound = new XProxy(m, n, letThrough);
                }
                catch (System.Net.Sockets.SocketException) when (attempt < 10)
                {
                    // another run took the number in the meantime
                }
            }
            using var proxy = bound;
            var environment = new Dictionary<string, string?> { ["DISPLAY"] = ":" + m, ["XAUTHORITY"] = null };
            // The GL library then offers 2.1 at most: GLX and its configurations pass the probe, the context fails.
            if (kind == "has no OpenGL 3.3 for the window")
                environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";

            using var child = TestProgram.StartChild(environment, TestProgram.WindowCommand);
            // Only a guard against a hang: a busy machine may take long.
            using var hang = new CancellationTokenSource(TimeSpan.FromMinutes(3));
            string log = await child.StandardError.ReadToEndAsync(hang.Token);
            await child.WaitForExitAsync(hang.Token);
            Assert.True(exitCode == child.ExitCode, $"exit code {child.ExitCode}, {proxy.Connections} connections: {log}");
            if (says is not null)
                Assert.Contains(says, log, StringComparison.Ordinal);
        }
        finally
        {
            server.Kill();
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

    // No -auth: any local client may connect, the proxy's too. A number another run took in the meantime makes the
    // server stop at once: the next one is tried.
    private static Process? StartServer(bool glx, out int n)
    {
        for (int attempt = 0; ; attempt++)
        {
            n = FreeDisplayNumber();
            var server = TryStartServer(n, glx, out string why);
            if (server is not null || why == "no Xvfb")
                return server;
            if (attempt == 10)
                Assert.Fail($"Xvfb :{n} did not start: {why}");
        }
    }

    private static Process? TryStartServer(int n, bool glx, out string why)
    {
        why = "";
        try
        {
            string[] args = glx ? [":" + n, "-screen", "0", "640x480x24", "-nolisten", "tcp"] : [":" + n, "-extension", "GLX", "-screen", "0", "640x480x24", "-nolisten", "tcp"];
            var server = Process.Start(new ProcessStartInfo("Xvfb", args)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (server is null)
            {
                why = "no Xvfb";
                return null;
            }
            // A busy machine can take its time to start a server: the wait only guards against one that hangs.
            var started = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (server.HasExited)
                {
                    why = server.StandardError.ReadToEnd();
                    server.Dispose();
                    return null;
                }
                if (started.Elapsed > TimeSpan.FromMinutes(2))
                {
                    server.Kill();
                    Assert.Fail($"Xvfb :{n} made no socket in 2 minutes");
                }
                Thread.Sleep(50);
            }
            return server;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            why = "no Xvfb";
            return null;
        }
    }
}
