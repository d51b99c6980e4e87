using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Pista.Engine.Platform;
using Pista.Game.Common;

namespace Pista.Bench;

/// <summary>
/// Cold start as a player meets it: time from starting the game's process to its first frame, for the empty start
/// scene and for the races of levels 1 and 8 (the shortest and the longest track) opened as a level button opens
/// them, each in a fresh process; and the mean physics step of that fresh process's first race (the scripted driver
/// headless for a minute of race). Both for the build output (<c>dotnet pista.dll</c>, build <c>src/Pista</c> first)
/// and, when <c>./package.sh</c> has made it, for the packaged game. One JSON line per program and host (the window
/// needs a display, e.g. Xvfb). Then the warm figures of one process: loading level 8 again after other races, and
/// the physics step of its third race, against its first load and race.
/// </summary>
public static partial class StartupBench
{
    private const int Runs = 5;
    private const string EmptyScene = SceneNames.Inicio;
    private static readonly string[] LevelScenes = [SceneNames.Level(1), SceneNames.Level(8)];
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    // A minute of race at the headless host's 1/60 s frames: countdown, start, the cars up to speed.
    private const int RaceFrames = 3600;
    private const string WarmVariable = "PISTA_BENCH_STARTUP_WARM";

    public static void Run()
    {
        if (Environment.GetEnvironmentVariable(WarmVariable) is not null)
        {
            Console.WriteLine(Warm());
            return;
        }
        var programs = new List<(string Name, string File, string[] Args)>();
        string? root = FindRoot();
        string? dll = root is null ? null : FindGame(root);
        if (dll is null)
            Console.WriteLine(Json.Line("startup", ("error", "no pista.dll under src/Pista/bin; build the game first (dotnet build -c Release)")));
        else
            programs.Add(("build", "dotnet", [dll]));
        string? package = root is null ? null : Path.Combine(root, "dist", "pista-linux-x64", "pista");
        if (package is not null && File.Exists(package))
            programs.Add(("package", package, []));
        else
            Console.WriteLine(Json.Line("startup", ("program", "package"), ("error", "no dist/pista-linux-x64; run ./package.sh first")));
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
                foreach (var program in programs)
                    Console.WriteLine(Measure(program, home.FullName, headless));
            }
            foreach (var program in programs)
                Console.WriteLine(FirstRace(program, home.FullName));
        }
        finally
        {
            home.Delete(recursive: true);
        }
        Console.WriteLine(InChild());
    }

    private static string Measure((string Name, string File, string[] Args) program, string home, bool headless)
    {
        string host = headless ? "headless" : "window";
        var scenes = new[] { EmptyScene }.Concat(LevelScenes).ToArray();
        var times = scenes.ToDictionary(s => s, _ => new List<double>());
        // One process of each scene per round, so that a slow spell of the machine falls on all of them alike.
        for (int round = 0; round < Runs; round++)
        {
            foreach (var scene in scenes)
            {
                var (ms, _) = RunGame(program, home, ["--scene", scene, "--frames", "1"], headless);
                if (double.IsNaN(ms))
                    return Json.Line("startup", ("program", program.Name), ("host", host), ("error", $"'{scene}' did not report a first frame"));
                times[scene].Add(ms);
            }
        }
        double empty = Median(times[EmptyScene]);
        double level1 = Median(times[LevelScenes[0]]);
        double level8 = Median(times[LevelScenes[1]]);
        return Json.Line("startup", ("program", program.Name), ("host", host), ("runs", Runs), ("case", "cold"),
            ("first_frame_ms_empty", empty), ("first_frame_ms_level1", level1), ("level1_extra_ms", level1 - empty),
            ("first_frame_ms_level8", level8), ("level8_extra_ms", level8 - empty));
    }

    /// <summary>The mean fixed step of a fresh process's first level-8 race, headless (median of a few processes).</summary>
    private static string FirstRace((string Name, string File, string[] Args) program, string home)
    {
        var steps = new List<double>();
        for (int round = 0; round < 3; round++)
        {
            var (_, us) = RunGame(program, home,
                ["--scene", LevelScenes[1], "--autodrive", "--frames", RaceFrames.ToString(CultureInfo.InvariantCulture)], headless: true);
            if (double.IsNaN(us))
                return Json.Line("startup", ("program", program.Name), ("case", "first_race"), ("error", "the race did not report its fixed steps"));
            steps.Add(us);
        }
        return Json.Line("startup", ("program", program.Name), ("host", "headless"), ("case", "first_race"), ("level", 8),
            ("runs", steps.Count), ("race_s", RaceFrames * (double)HeadlessHost.FrameDelta), ("first_race_step_us", Median(steps)));
    }

    /// <summary>Milliseconds from starting the process until it logs its first frame, and the mean fixed step it
    /// logs when it stops; NaN for what it never reports.</summary>
    private static (double FirstFrameMs, double StepUs) RunGame((string Name, string File, string[] Args) program, string home,
        string[] args, bool headless)
    {
        var info = new ProcessStartInfo(program.File)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in program.Args.Concat(args).Concat(["--data-dir", Path.Combine(home, "data")]))
            info.ArgumentList.Add(a);
        if (headless)
            info.ArgumentList.Add("--headless");
        // Settings, log and progress of these runs stay in a scratch home, away from the player's.
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        double ms = double.NaN, us = double.NaN;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
                return;
            if (double.IsNaN(ms) && line.Contains("First frame", StringComparison.Ordinal))
                ms = clock.Elapsed.TotalMilliseconds;
            if (StepLine().Match(line) is { Success: true } m)
                us = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        };
        process.OutputDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        if (!process.WaitForExit(Patience))
            process.Kill();
        process.WaitForExit();
        return (ms, us);
    }

    [GeneratedRegex(@"Fixed steps: \d+, ([0-9.]+) µs each")]
    private static partial Regex StepLine();

    /// <summary>The warm figures, measured in a fresh process of this program so that no other bench warmed it.</summary>
    private static string InChild()
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            info.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        info.ArgumentList.Add("startup");
        info.Environment[WarmVariable] = "1";
        using var p = Process.Start(info)!;
        string result = "";
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith('{'))
                result = line;
        }
        p.WaitForExit();
        return result;
    }

    /// <summary>Three level-8 races in one headless process (another level between them): the load of the level
    /// and the mean fixed step of the first race, cold, against the third, warm.</summary>
    private static string Warm()
    {
        using var game = RaceScene.Create(8);
        var engine = game.Engine;
        var load = new double[3];
        var step = new double[3];
        for (int race = 0; race < 3; race++)
        {
            if (race > 0)
            {
                RaceScene.Load(game, race);
                for (int i = 0; i < 60; i++)
                    engine.RunFrame(HeadlessHost.FrameDelta);
            }
            long t0 = Stopwatch.GetTimestamp();
            RaceScene.Load(game, 8);
            load[race] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long ticks = engine.FixedStepTicks, steps = engine.Time.FixedStepCount;
            for (int i = 0; i < RaceFrames; i++)
                engine.RunFrame(HeadlessHost.FrameDelta);
            step[race] = (engine.FixedStepTicks - ticks) * 1e6 / Stopwatch.Frequency / Math.Max(1, engine.Time.FixedStepCount - steps);
        }
        return Json.Line("startup", ("program", "bench"), ("host", "headless"), ("case", "warm"), ("level", 8),
            ("level8_load_ms_first", load[0]), ("level8_load_ms_third", load[2]),
            ("race_step_us_first", step[0]), ("race_step_us_third", step[2]));
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
    }

    /// <summary>The repository root above this program.</summary>
    private static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Pista.slnx")))
                return dir.FullName;
        }
        return null;
    }

    /// <summary>The game's build output under the repository root.</summary>
    private static string? FindGame(string root)
    {
        foreach (var config in new[] { "Release", "Debug" })
        {
            string path = Path.Combine(root, "src", "Pista", "bin", config, "net10.0", "pista.dll");
            if (File.Exists(path))
                return path;
        }
        return null;
    }
}
