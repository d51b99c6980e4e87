using System.Diagnostics;
using Pista.Engine.Platform;

namespace Pista.Bench;

/// <summary>
/// Time from starting the game's process to its first frame, for the empty start scene and for built level scenes
/// (levels 1 and 8, the shortest and the longest), each run in a fresh process as a player would start it. The game
/// is run from its build output (build <c>src/Pista</c> first) with <c>--frames 1</c>; the clock stops when the
/// process reports its first frame. One JSON line per host: the window (needs a display, e.g. Xvfb) and headless.
/// </summary>
public static class StartupBench
{
    private const int Runs = 5;
    private const string EmptyScene = "Inicio";
    private static readonly string[] LevelScenes = ["track-1", "track-8"];
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static void Run()
    {
        string? dll = FindGame();
        if (dll is null)
        {
            Console.WriteLine(Json.Line("startup", ("error", "no pista.dll under src/Pista/bin; build the game first (dotnet build -c Release)")));
            return;
        }
        var home = Directory.CreateTempSubdirectory("pista-startup-");
        try
        {
            foreach (bool headless in new[] { false, true })
            {
                if (!headless && !WindowHost.DisplayAvailable)
                {
                    Console.WriteLine(Json.Line("startup", ("host", "window"), ("error", "no display; run under xvfb-run")));
                    continue;
                }
                Console.WriteLine(Measure(dll, home.FullName, headless));
            }
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    private static string Measure(string dll, string home, bool headless)
    {
        var scenes = new[] { EmptyScene }.Concat(LevelScenes).ToArray();
        var times = scenes.ToDictionary(s => s, _ => new List<double>());
        // One process of each scene per round, so that a slow spell of the machine falls on all of them alike.
        for (int round = 0; round < Runs; round++)
        {
            foreach (var scene in scenes)
            {
                double ms = FirstFrameMs(dll, home, scene, headless);
                if (double.IsNaN(ms))
                    return Json.Line("startup", ("host", headless ? "headless" : "window"), ("error", $"'{scene}' did not report a first frame"));
                times[scene].Add(ms);
            }
        }
        double empty = Median(times[EmptyScene]);
        double level1 = Median(times[LevelScenes[0]]);
        double level8 = Median(times[LevelScenes[1]]);
        return Json.Line("startup", ("host", headless ? "headless" : "window"), ("runs", Runs),
            ("first_frame_ms_empty", empty), ("first_frame_ms_level", level1), ("level_extra_ms", level1 - empty),
            ("first_frame_ms_level8", level8), ("level8_extra_ms", level8 - empty));
    }

    /// <summary>Milliseconds from starting the process until it logs its first frame; NaN if it never does.</summary>
    private static double FirstFrameMs(string dll, string home, string scene, bool headless)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--scene", scene, "--frames", "1", "--data-dir", Path.Combine(home, "data") })
            info.ArgumentList.Add(a);
        if (headless)
            info.ArgumentList.Add("--headless");
        // Settings, log and progress of these runs stay in a scratch home, away from the player's.
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        using var shown = new ManualResetEventSlim();
        double ms = double.NaN;
        process.ErrorDataReceived += (_, e) =>
        {
            if (!shown.IsSet && e.Data?.Contains("First frame", StringComparison.Ordinal) == true)
            {
                ms = clock.Elapsed.TotalMilliseconds;
                shown.Set();
            }
        };
        process.OutputDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        shown.Wait(Patience);
        if (!process.WaitForExit(Patience))
            process.Kill();
        return ms;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
    }

    /// <summary>The game's build output, looked for from the repository root above this program.</summary>
    private static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Pista.slnx")))
                continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                string path = Path.Combine(dir.FullName, "src", "Pista", "bin", config, "net10.0", "pista.dll");
                if (File.Exists(path))
                    return path;
            }
            return null;
        }
        return null;
    }
}
