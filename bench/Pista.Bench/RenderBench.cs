using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Color = Raylib_cs.Color;
using static Raylib_cs.Raylib;

namespace Pista.Bench;

/// <summary>
/// Frame time of a lit scene of 500 meshes with a mirror camera and 30 UI elements, next to an empty raylib frame of
/// the same size in the same run; and the bytes allocated per frame once warm (goal 0). Needs a display (Xvfb).
/// </summary>
public static class RenderBench
{
    private const int Width = 1280, Height = 720, Meshes = 500, UiElements = 30;
    private const int Warmup = 120, Measured = 300;

    public static void Run()
    {
        if (!WindowHost.DisplayAvailable)
        {
            Console.WriteLine("{\"bench\":\"render\",\"error\":\"no display; run under xvfb-run\"}");
            return;
        }
        var engine = new GameEngine(seed: 1);
        var input = new InputService();
        input.BindClock(engine.Time);
        engine.SetService(input);
        engine.Scenes.Register("bench-mixed", s => Build(s, staticScenery: true));
        engine.Scenes.Register("bench-dynamic", s => Build(s, staticScenery: false));
        var session = new WindowSession(engine, new WindowOptions { Width = Width, Height = Height, VSync = false, MaxFps = 0, Msaa = true },
            engine.Logger);
        if (!session.Open())
        {
            Console.WriteLine("{\"bench\":\"render\",\"error\":\"window did not open\"}");
            return;
        }
        try
        {
            SetTargetFPS(0);
            double empty = EmptyFrameMs();
            engine.Scenes.LoadNow("bench-mixed");
            var (mixed, alloc) = SceneFrameMs(session);
            int draws = session.DrawCalls;
            engine.Scenes.LoadNow("bench-dynamic");
            var (dynamic, _) = SceneFrameMs(session);
            int dynamicDraws = session.DrawCalls;
            var ci = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(ci,
                $"{{\"bench\":\"render\",\"width\":{Width},\"height\":{Height},\"meshes\":{Meshes},\"ui_elements\":{UiElements}," +
                $"\"empty_frame_ms\":{empty:0.###},\"frame_ms\":{mixed:0.###},\"ratio_to_empty\":{mixed / empty:0.###}," +
                $"\"draw_calls\":{draws},\"all_dynamic_frame_ms\":{dynamic:0.###},\"all_dynamic_ratio_to_empty\":{dynamic / empty:0.###}," +
                $"\"all_dynamic_draw_calls\":{dynamicDraws},\"alloc_bytes_per_frame\":{alloc:0.#}}}"));
        }
        finally
        {
            session.Close();
        }
    }

    private static double EmptyFrameMs()
    {
        for (int i = 0; i < Warmup; i++)
            Empty();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Measured; i++)
            Empty();
        return sw.Elapsed.TotalMilliseconds / Measured;

        static void Empty()
        {
            BeginDrawing();
            ClearBackground(Color.SkyBlue);
            EndDrawing();
        }
    }

    private static (double Ms, double AllocPerFrame) SceneFrameMs(WindowSession session)
    {
        for (int i = 0; i < Warmup; i++)
            session.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Measured; i++)
            session.Frame();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / Measured;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (ms, bytes / (double)Measured);
    }

    /// <summary>500 lit meshes on a ground plane: 400 scenery blocks (static unless asked otherwise) and 100 spinning ones.</summary>
    private static void Build(Scene scene, bool staticScenery)
    {
        var cube = Primitives.Cube();
        var sphere = Primitives.Sphere(0.5f, 16, 12);
        var mats = new Material[6];
        for (int i = 0; i < mats.Length; i++)
            mats[i] = new Material($"M{i}") { Color = new Vector4(0.3f + 0.12f * i, 0.8f - 0.1f * i, 0.5f, 1), Specular = 0.4f };
        var ground = scene.CreateObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = Primitives.Plane(300, 300, 10, 10);
        ground.Material = new Material("Ground") { Color = new Vector4(0.45f, 0.75f, 0.4f, 1) };
        ground.IsStatic = staticScenery;
        for (int i = 0; i < Meshes - 1; i++)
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
                r.IsStatic = staticScenery;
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
