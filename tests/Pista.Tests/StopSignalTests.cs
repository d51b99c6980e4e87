using System.Diagnostics;
using System.Runtime.InteropServices;
using Pista.Testing;

namespace Pista.Tests;

/// <summary>The game started as a process of its own and sent the signals a terminal, a session manager or
/// <c>kill</c> sends: it finishes its frame, closes, logs it and exits with 128 + the signal's number.</summary>
public sealed partial class StopSignalTests
{
    public static TheoryData<string, int> Signals => new()
    {
        // name, number on Linux
        { "SIGHUP", 1 },
        { "SIGINT", 2 },
        { "SIGTERM", 15 },
    };

    [Theory]
    [MemberData(nameof(Signals))]
    public async Task A_stop_signal_ends_the_run_in_order_with_a_log_line_and_its_exit_code(string name, int number)
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var dir = new TempDir();
        var info = new ProcessStartInfo("env")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // A child inherits ignored signals (a background job of a script has SIGINT ignored): the game must be
        // started as a terminal would start it.
        info.ArgumentList.Add("--default-signal=HUP,INT,TERM");
        info.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "pista.dll"));
        info.ArgumentList.Add("--headless");
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(Path.Combine(dir.Path, "data"));
        info.Environment["XDG_STATE_HOME"] = Path.Combine(dir.Path, "state");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir.Path, "config");
        using var game = Process.Start(info)!;
        var stderr = new System.Text.StringBuilder();
        var started = new TaskCompletionSource();
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (stderr)
                stderr.AppendLine(e.Data);
            if (e.Data.Contains("First frame done", StringComparison.Ordinal))
                started.TrySetResult();
        };
        game.BeginErrorReadLine();
        _ = game.StandardOutput.ReadToEndAsync();
        // The timeouts only guard against a hang: a busy machine may take long to start the game.
        using var hang = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try
        {
            await started.Task.WaitAsync(hang.Token);
            Assert.Equal(0, Kill(game.Id, number));
            await game.WaitForExitAsync(hang.Token);
        }
        finally
        {
            if (!game.HasExited)
                game.Kill();
        }
        game.WaitForExit();

        string log;
        lock (stderr)
            log = stderr.ToString();
        Assert.True(128 + number == game.ExitCode, $"exit code {game.ExitCode}: {log}");
        Assert.Contains($"{name}: stopping after this frame", log, StringComparison.Ordinal);
        Assert.Contains($"Stopped on {name}", log, StringComparison.Ordinal);
        string file = File.ReadAllText(Path.Combine(dir.Path, "state", "pista", "pista.log"));
        Assert.Contains($"Stopped on {name}", file, StringComparison.Ordinal);
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
