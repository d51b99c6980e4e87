/*
 * Measures resident memory by running the benchmark once per host in a child process. The parent
 * starts its own executable again with the argument "memory" and an environment variable naming
 * the host; the child enters the same Run, finds the variable, measures and prints one JSON line.
 * The parent passes that line on to its own output. Within a child, the start scene, level 8 and
 * the repeated loads share one game, so each reading includes whatever the earlier stages left
 * behind.
 */
using System.Diagnostics;
using Pista.Content.Tracks;
using Pista.Game.Common;
using Pista.Engine.Platform;

namespace Pista.Bench;

/// <summary>
/// Resident memory of the process: in the start scene, in a race on level 8 (what a level adds over the start
/// scene), and over 50 scene loads going round the eight levels (does it stay flat?). In a window (needs a display)
/// and headless, each in its own process so one does not carry the other's memory.
/// </summary>
public static class MemoryBench
{
    private const string HostVariable = "PISTA_BENCH_MEMORY_HOST";
    private const int Loads = 50;

    public static void Run()
    {
        string? host = Environment.GetEnvironmentVariable(HostVariable);
        // The variable is set only for children, which stops a child from starting children of its
        // own. Any value other than "window" measures headless.
        if (host is not null)
        {
            Console.WriteLine(Measure(host == "window"));
            return;
        }
        foreach (var h in new[] { "window", "headless" })
        {
            if (h == "window" && !WindowHost.DisplayAvailable)
            {
                Console.WriteLine(Json.Line("memory", ("host", h), ("error", "no display; run under xvfb-run")));
                continue;
            }
            var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            // Under the dotnet host the process path is dotnet itself, so the program's own file
            // has to come first among the arguments.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
                info.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
            info.ArgumentList.Add("memory");
            info.Environment[HostVariable] = h;
            using var p = Process.Start(info)!;
            string? line;
            // Reads to the end of the stream before waiting: a child blocked on a full pipe would
            // never exit.
            while ((line = p.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith('{'))
                    Console.WriteLine(line);
            }
            p.WaitForExit();
        }
    }

    private static string Measure(bool window)
    {
        using var game = RaceScene.Create(8);
        var engine = game.Engine;
        WindowSession? session = null;
        if (window)
        {
            session = new WindowSession(engine, new WindowOptions { VSync = false, MaxFps = 0 }, engine.Logger);
            if (!session.Open())
                return Json.Line("memory", ("host", "window"), ("error", "window did not open"));
        }
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (session is not null)
                    session.Frame();
                else
                    engine.RunFrame(HeadlessHost.FrameDelta);
            }
        }
        try
        {
            game.Load(SceneNames.Inicio);
            Run(120);
            double start = Resident();
            RaceScene.Load(game, 8);
            Run(240);
            double level = Resident();
            // Taken after the resident reading, so this forced collection cannot alter it.
            double levelManaged = GC.GetTotalMemory(true) / 1048576.0;
            double levelCommitted = GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0;
            double after10 = 0;
            for (int load = 1; load <= Loads; load++)
            {
                // Cycles through levels 1 to 8: load 8 gives level 8 and load 9 level 1. Loads 10
                // and 50 both land on level 2, so the growth figure compares the same track.
                RaceScene.Load(game, (load - 1) % TrackCatalog.LevelCount + 1);
                Run(30);
                if (load == 10)
                    after10 = Resident();
            }
            double after50 = Resident();
            return Json.Line("memory", ("host", window ? "window" : "headless"), ("rss_start_mb", start), ("rss_level8_mb", level),
                ("level_extra_mb", level - start),
                ("managed_level8_mb", levelManaged), ("gc_committed_level8_mb", levelCommitted), ("loads", Loads), ("rss_after_10_loads_mb", after10),
                ("rss_after_50_loads_mb", after50), ("growth_10_to_50_loads_mb", after50 - after10),
                ("managed_heap_mb", GC.GetTotalMemory(true) / 1048576.0));
        }
        finally
        {
            // Closes the window before the game is disposed, even when a load throws.
            session?.Close();
        }
    }

    /// <summary>Resident set size in MB after a full collection (what the process holds, GL driver included).</summary>
    private static double Resident()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second pass frees objects whose finalizers have only just run.
        GC.Collect();
        using var me = Process.GetCurrentProcess();
        return me.WorkingSet64 / 1048576.0;
    }
}
