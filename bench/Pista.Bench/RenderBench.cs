using System.Diagnostics;
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Common;
using Color = Raylib_cs.Color;
using static Raylib_cs.Raylib;

namespace Pista.Bench;

/// <summary>
/// What a frame of the game costs in a window against an empty frame (a clear and a present) of the same size:
/// empty and scene frames are interleaved one by one and the ratio is the median of the per-pair ratios, so a slow
/// spell of the machine falls on both halves of a pair. Every frame advances the game by a 60 Hz frame
/// (<see cref="GameClock"/>), so the race's physics runs in the measured frames as in play. Cases: the game's race on
/// level 8 with the scripted driver (three cars, the mirror, the HUD), as <c>race_frame_ratio_to_empty</c>; the same
/// without the sun's shadows (<c>race_no_shadows</c>) and without the mirror (<c>race_no_mirror</c>), the three taking
/// turns frame by frame so all are measured at the same place of the race; the race with the automatic render scale
/// (<c>race_auto_scale</c>, with the scale it settled at); and 500 lit
/// cubes with a mirror and 30 UI elements; each with 4× multisampling and, in a window without it, with the
/// edge-smoothing pass (the child process's <c>race</c> also alternates with no anti-aliasing at all, <c>race_aa_off</c>,
/// at the same place), at 1280 × 720 or the size given (<c>render 1920x1080</c>). With
/// <c>PISTA_BENCH_RENDER_SHOTS=DIR</c> each window also saves the race's first measured frame as it draws it there
/// (<c>race-multisample.png</c>, <c>race-smoothedges.png</c>, <c>race-off.png</c>, the same moment of the race), to
/// compare the edges. Beside the wall-clock ratio, the same ratio in CPU time of the whole process (<c>cpu_…</c>:
/// a software rasteriser's threads included), which other programs' load on a shared machine does not swell. Also the
/// bytes allocated per whole window frame (goal 0). Needs a display (Xvfb).
/// </summary>
public static class RenderBench
{
    private const int Cubes = 500, UiElements = 30;
    // `bench render 1920x1080` measures another window size.
    private static int Width = 1280, Height = 720;
    // Long enough for the skid marks and smoke pools to reach their full size, after which a frame allocates nothing.
    private const int Warmup = 400, Pairs = 150;
    private const int RaceLevel = 8;

    /// <summary>What each measured frame advances the game by, whatever the wall clock did: a 60 Hz player's frame, so
    /// the race's physics steps run in the measured frames as they do in play (the wall time since the previous
    /// present is only the empty frame's).</summary>
    public const float GameClock = 1f / 60f;

    public static void Run()
    {
        if (!WindowHost.DisplayAvailable)
        {
            Console.WriteLine(Json.Line("render", ("error", "no display; run under xvfb-run")));
            return;
        }
        // A window's anti-aliasing is fixed when it opens, and the display may not take a second window from the same
        // process: the run without it is a child process of this one.
        bool child = Environment.GetEnvironmentVariable(NoMsaaVariable) == "1";
        var args = Environment.GetCommandLineArgs();
        string? size = Array.Find(args, a => a.Contains('x') && a.Split('x').Length == 2 && a.Split('x').All(p => int.TryParse(p, out _)));
        if (size is not null)
        {
            var parts = size.Split('x');
            Width = int.Parse(parts[0]);
            Height = int.Parse(parts[1]);
        }
        RunWindow(child ? AntiAliasing.SmoothEdges : AntiAliasing.Multisample);
        if (!child)
            RunChild();
    }

    private const string NoMsaaVariable = "PISTA_BENCH_RENDER_NO_MSAA";

    private static void RunChild()
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        var args = Environment.GetCommandLineArgs();
        // Run as "dotnet Pista.Bench.dll", the first argument is the program's own file.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            info.ArgumentList.Add(args[0]);
        info.ArgumentList.Add("render");
        info.ArgumentList.Add($"{Width}x{Height}");
        info.Environment[NoMsaaVariable] = "1";
        using var p = Process.Start(info)!;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith('{'))
                Console.WriteLine(line);
        }
        p.WaitForExit();
    }

    private static void RunWindow(AntiAliasing aa)
    {
        bool msaa = aa == AntiAliasing.Multisample;
        using var game = RaceScene.Create(RaceLevel);
        var engine = game.Engine;
        engine.Scenes.Register("bench-cubes", BuildCubes);
        var session = new WindowSession(engine,
            new WindowOptions { Width = Width, Height = Height, VSync = false, MaxFps = 0, AntiAliasing = aa }, engine.Logger);
        if (!session.Open())
        {
            Console.WriteLine(Json.Line("render", ("error", "window did not open")));
            return;
        }
        string method = aa.ToString().ToLowerInvariant();
        try
        {
            SetTargetFPS(0);
            RaceScene.Load(game, RaceLevel);
            // Every race case frame by frame in turn, so all are measured over the same stretch of the race: with the
            // sun's shadows, without them (what their mask and ground look-ups cost), and without the mirror (what its
            // second view costs).
            var mirrorCamera = engine.ActiveScene.Find("Camarasegunda");
            var mirrorFrame = engine.ActiveScene.Find("Retrovisor");
            // Without multisampling, a fourth case: no anti-aliasing at all, what the smoothing pass costs.
            var cases = Measure(session, msaa ? 3 : 4, v =>
            {
                session.Shadows = v != 1;
                mirrorCamera?.SetActive(v != 2);
                mirrorFrame?.SetActive(v != 2);
                session.AntiAliasing = v == 3 ? AntiAliasing.Off : aa;
            }, session => SaveShots(session, aa));
            session.Shadows = true;
            mirrorCamera?.SetActive(true);
            mirrorFrame?.SetActive(true);
            session.AntiAliasing = aa;
            Console.WriteLine(Line("race", SceneNames.Level(RaceLevel), method, cases[0], "race_frame_ratio_to_empty"));
            Console.WriteLine(Line("race_no_shadows", SceneNames.Level(RaceLevel), method, cases[1], "race_frame_ratio_to_empty"));
            Console.WriteLine(Line("race_no_mirror", SceneNames.Level(RaceLevel), method, cases[2], "race_frame_ratio_to_empty"));
            if (!msaa)
                Console.WriteLine(Line("race_aa_off", SceneNames.Level(RaceLevel), "off", cases[3], "race_frame_ratio_to_empty"));
            // As the game's window draws it: the render scale follows the frames (the scene frame's own length, the
            // empty frame of its pair apart), and the figures are those of the scale it settled at.
            session.AdaptiveScale = true;
            var auto = Measure(session);
            session.AdaptiveScale = false;
            var scale = RenderQuality.Of(engine).Scale;
            scale.Automatic = false;
            scale.Automatic = true;
            Console.WriteLine(Line("race_auto_scale", SceneNames.Level(RaceLevel), method, auto, "race_frame_ratio_to_empty"));
            engine.Scenes.LoadNow("bench-cubes");
            var r = Measure(session);
            Console.WriteLine(Line("cubes", "bench-cubes", method, r, "ratio_to_empty"));
        }
        finally
        {
            session.Close();
        }
    }

    /// <summary>One line for <c>race_window</c>: the level's race with 4× anti-aliasing at 1280 × 720, with the mirror
    /// and without it frame by frame in turn, each frame paired with an empty one.</summary>
    public static string RaceWindow(int level)
    {
        if (!WindowHost.DisplayAvailable)
            return Json.Line("race_window", ("error", "no display; run under xvfb-run"));
        using var game = RaceScene.Create(level);
        var engine = game.Engine;
        var session = new WindowSession(engine, new WindowOptions
        {
            Width = 1280, Height = 720, VSync = false, MaxFps = 0, AntiAliasing = AntiAliasing.Multisample,
        }, engine.Logger);
        if (!session.Open())
            return Json.Line("race_window", ("error", "window did not open"));
        try
        {
            SetTargetFPS(0);
            RaceScene.Load(game, level);
            var mirrorCamera = engine.ActiveScene.Find("Camarasegunda");
            var mirrorFrame = engine.ActiveScene.Find("Retrovisor");
            var r = Measure(session, 2, v =>
            {
                mirrorCamera?.SetActive(v == 0);
                mirrorFrame?.SetActive(v == 0);
            }, static _ => { });
            return Json.Line("race_window", ("level", level), ("width", 1280), ("height", 720), ("pairs", Pairs),
                ("empty_frame_ms", r[0].EmptyMs), ("race_frame_ms", r[0].FrameMs), ("race_frame_ms_p95", r[0].FrameP95Ms),
                ("race_frame_ratio_to_empty", r[0].Ratio), ("draw_calls", r[0].DrawCalls), ("no_mirror_frame_ms", r[1].FrameMs),
                ("no_mirror_ratio_to_empty", r[1].Ratio), ("mirror_share", 1.0 - r[1].FrameMs / r[0].FrameMs),
                ("alloc_bytes_per_frame", r[0].AllocPerFrame));
        }
        finally
        {
            session.Close();
        }
    }

    /// <summary>The race's moment as this window draws it, once with each anti-aliasing it can show (the game advanced
    /// by nothing in between), when <c>PISTA_BENCH_RENDER_SHOTS</c> names a folder.</summary>
    private static void SaveShots(WindowSession session, AntiAliasing aa)
    {
        if (Environment.GetEnvironmentVariable("PISTA_BENCH_RENDER_SHOTS") is not { Length: > 0 } dir)
            return;
        Directory.CreateDirectory(dir);
        var methods = aa == AntiAliasing.Multisample ? new[] { aa } : [AntiAliasing.SmoothEdges, AntiAliasing.Off];
        foreach (var m in methods)
        {
            session.AntiAliasing = m;
            session.Frame(0f);
            session.SaveScreenshot(Path.Combine(dir, $"race-{m.ToString().ToLowerInvariant()}.png"));
        }
        session.AntiAliasing = aa;
    }

    private static string Line(string name, string scene, string aa, Result r, string ratioKey) =>
        Json.Line("render", ("case", name), ("scene", scene), ("width", Width), ("height", Height), ("msaa", aa == "multisample"), ("aa", aa),
            ("pairs", Pairs), ("empty_frame_ms", r.EmptyMs), ("frame_ms", r.FrameMs), ("frame_ms_p95", r.FrameP95Ms), (ratioKey, r.Ratio),
            ("ratio_p10", r.RatioLow), ("ratio_p90", r.RatioHigh), ("empty_frame_cpu_ms", r.EmptyCpuMs), ("frame_cpu_ms", r.FrameCpuMs), ("cpu_" + ratioKey, r.CpuRatio), ("draw_calls", r.DrawCalls), ("culled", r.Culled),
            ("render_scale_min", r.ScaleMin), ("render_scale_median", r.ScaleMedian), ("alloc_bytes_per_frame", r.AllocPerFrame));

    private readonly record struct Result(double EmptyMs, double FrameMs, double FrameP95Ms, double Ratio, double RatioLow, double RatioHigh,
        double CpuRatio, double EmptyCpuMs, double FrameCpuMs, int DrawCalls, int Culled, double AllocPerFrame, double ScaleMin,
        double ScaleMedian);

    private static Result Measure(WindowSession session) => Measure(session, 1, static _ => { }, static _ => { })[0];

    /// <summary>Pairs of an empty frame and a scene frame, the scene set up as each of <paramref name="variants"/> in turn
    /// (<paramref name="setVariant"/>), so every variant is measured over the same stretch of the race.</summary>
    /// <param name="warm">Runs once after the warm-up, before the first measured frame.</param>
    private static Result[] Measure(WindowSession session, int variants, Action<int> setVariant, Action<WindowSession> warm)
    {
        for (int i = 0; i < Warmup; i++)
            session.Frame(GameClock);
        warm(session);
        var results = new Result[variants];
        var empty = new double[variants, Pairs];
        var scene = new double[variants, Pairs];
        var ratios = new double[variants, Pairs];
        var cpuRatios = new double[variants, Pairs];
        var emptyCpu = new double[variants, Pairs];
        var sceneCpu = new double[variants, Pairs];
        var scales = new double[variants, Pairs];
        var allocated = new long[variants];
        var drawCalls = new int[variants];
        var culled = new int[variants];
        for (int i = 0; i < Pairs; i++)
        {
            for (int v = 0; v < variants; v++)
            {
                setVariant(v);
                double c0 = CpuTime.ProcessMs();
                long t0 = Stopwatch.GetTimestamp();
                EmptyFrame();
                long t1 = Stopwatch.GetTimestamp();
                double c1 = CpuTime.ProcessMs();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                session.Frame(GameClock);
                allocated[v] += GC.GetAllocatedBytesForCurrentThread() - a0;
                long t2 = Stopwatch.GetTimestamp();
                double c2 = CpuTime.ProcessMs();
                empty[v, i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                scene[v, i] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                ratios[v, i] = scene[v, i] / empty[v, i];
                cpuRatios[v, i] = (c2 - c1) / Math.Max(1e-3, c1 - c0);
                emptyCpu[v, i] = c1 - c0;
                sceneCpu[v, i] = c2 - c1;
                scales[v, i] = session.RenderScale;
                drawCalls[v] = session.DrawCalls;
                culled[v] = session.Culled;
            }
        }
        for (int v = 0; v < variants; v++)
        {
            var e = Sorted(empty, v);
            var sc = Sorted(scene, v);
            var r = Sorted(ratios, v);
            var cr = Sorted(cpuRatios, v);
            var ec = Sorted(emptyCpu, v);
            var scc = Sorted(sceneCpu, v);
            var sca = Sorted(scales, v);
            results[v] = new Result(e[Pairs / 2], sc[Pairs / 2], sc[Pairs * 95 / 100], r[Pairs / 2], r[Pairs / 10], r[Pairs * 9 / 10],
                cr[Pairs / 2], ec[Pairs / 2], scc[Pairs / 2], drawCalls[v], culled[v], allocated[v] / (double)Pairs,
                sca[0], sca[Pairs / 2]);
        }
        return results;
    }

    private static double[] Sorted(double[,] samples, int variant)
    {
        var row = new double[samples.GetLength(1)];
        for (int i = 0; i < row.Length; i++)
            row[i] = samples[variant, i];
        Array.Sort(row);
        return row;
    }

    private static void EmptyFrame()
    {
        BeginDrawing();
        ClearBackground(Color.SkyBlue);
        EndDrawing();
    }

    /// <summary>500 lit meshes on a ground plane: 400 static scenery blocks and 100 spinning ones, a mirror, 30 UI elements.</summary>
    private static void BuildCubes(Scene scene)
    {
        var cube = Primitives.Cube();
        var sphere = Primitives.Sphere(0.5f, 16, 12);
        var mats = new Material[6];
        for (int i = 0; i < mats.Length; i++)
            mats[i] = new Material($"M{i}") { Color = new Vector4(0.3f + 0.12f * i, 0.8f - 0.1f * i, 0.5f, 1), Specular = 0.4f };
        var ground = scene.CreateObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = Primitives.Plane(300, 300, 10, 10);
        ground.Material = new Material("Ground") { Color = new Vector4(0.45f, 0.75f, 0.4f, 1) };
        ground.IsStatic = true;
        for (int i = 0; i < Cubes - 1; i++)
        {
            var go = scene.CreateObject($"Mesh{i}");
            bool spinner = i >= 400;
            go.Transform.Position = new Vector3((i % 25 - 12) * 3f, 0.5f + (spinner ? 1.5f : 0f), (i / 25) * 3f - 10f);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = spinner ? sphere : cube;
            r.Material = mats[i % mats.Length];
            if (spinner)
                go.AddComponent<Spin>();
            else
                r.IsStatic = true;
        }
        var cam = scene.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 9, -22);
        cam.Transform.LookAt(new Vector3(0, 0, 15));
        cam.AddComponent<Camera>();
        var mirror = scene.CreateObject("Mirror");
        mirror.Transform.Position = new Vector3(0, 4, 40);
        mirror.Transform.LookAt(new Vector3(0, 0, 0));
        var mc = mirror.AddComponent<Camera>();
        mc.Depth = 1;
        mc.Rect = new Rect(1f / 6f, 1f / 1.28f, 1f / 3f, 1f / 4.5f);

        var canvas = UiFactory.CreateCanvas(scene);
        int made = 0;
        for (int i = 0; made < UiElements; i++)
        {
            var at = new Vector2(20 + (i % 5) * 250, -20 - (i / 5) * 60);
            switch (i % 3)
            {
                case 0:
                    UiFactory.CreateText(canvas.Transform, $"T{i}", $"Label {i} — Ελληνικά, Русский", 20, new Vector2(0, 1), at, new Vector2(230, 40),
                        TextAnchor.MiddleLeft, new Vector4(1, 1, 1, 1));
                    made++;
                    break;
                case 1:
                    UiFactory.CreatePanel(canvas.Transform, $"P{i}", new Vector2(0, 1), at, new Vector2(230, 40), new Vector4(0, 0, 0, 0.35f));
                    made++;
                    break;
                default:
                    UiFactory.CreateButton(canvas.Transform, $"B{i}", "Button", new Vector2(0, 1), at, new Vector2(230, 40));
                    made += 2;
                    break;
            }
        }
    }

    private sealed class Spin : Component
    {
        protected override void Update() => Transform.Rotate(new Vector3(0, 90f * Time.DeltaTime, 0));
    }
}
