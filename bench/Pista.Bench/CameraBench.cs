using System.Numerics;
using Pista.Engine.Physics;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Testing;
using static Raylib_cs.Raylib;

namespace Pista.Bench;

/// <summary>
/// How smoothly the chase camera moves in a real window: level 1's race with the scripted driver, frames that advance
/// the game by 1/60, 1/144 and 1/240 s (a monitor of that rate, whatever this machine manages) and then by the wall
/// clock with the frame cap at 144. Per frame it takes the camera's speed (its move over the frame's length) and
/// reports how much that speed changes from one frame to the next, in percent of the mean speed (median and 99th
/// percentile): a camera moving in the physics step's rhythm changes by about 100 % on most frames of a fast screen,
/// a smooth one by well under 1 %. The car's pose after the last physics step, sampled on the same frames, is shown
/// beside it for that contrast. Needs a display (run under xvfb-run).
/// </summary>
public static class CameraBench
{
    private const int Level = 1, Measured = 720;

    public static void Run()
    {
        if (!WindowHost.DisplayAvailable)
        {
            Console.WriteLine(Json.Line("camera", ("error", "no display; run under xvfb-run")));
            return;
        }
        foreach (int rate in new[] { 60, 144, 240 })
            Console.WriteLine(Measure(rate));
        Console.WriteLine(Measure(0));
    }

    /// <summary>One race at <paramref name="rate"/> frames per game second, or on the wall clock when it is 0.</summary>
    private static string Measure(int rate)
    {
        using var game = new HeadlessGame(["--autodrive"], seed: 1);
        game.Prefs.SetInt(PrefKeys.Nivel, Level);
        var session = new WindowSession(game.Engine,
            new WindowOptions { Width = 1280, Height = 720, VSync = false, MaxFps = rate == 0 ? 144 : 0, Msaa = false },
            game.Engine.Logger);
        if (!session.Open())
            return Json.Line("camera", ("error", "window did not open"));
        try
        {
            if (rate > 0)
                SetTargetFPS(0);
            float dt = rate > 0 ? 1f / rate : 0f;
            game.Load(SceneNames.Level(Level));
            void Step()
            {
                if (rate > 0)
                    session.Frame(dt);
                else
                    session.Frame();
            }
            // Past the countdown and the standing start, the car at speed.
            double warm = 0;
            while (warm < 9.0)
            {
                Step();
                warm += game.Engine.Time.DeltaTime;
            }
            var race = game.Engine.ActiveScene.Find("PlayingLocal")!.GetComponent<PlayingLocal>()!;
            var body = race.leecar()!.GetComponent<Rigidbody>()!;
            var camera = race.Camara_atras.GetComponentInChildren<Camera>()!.Transform;
            var cam = new double[Measured];
            var stepPose = new double[Measured];
            var drawn = new double[Measured];
            Vector3 c0 = camera.Position, s0 = body.Position, d0 = body.RenderPosition;
            double frameSum = 0;
            for (int i = 0; i < Measured; i++)
            {
                Step();
                float t = game.Engine.Time.DeltaTime;
                frameSum += t;
                Vector3 c = camera.Position, s = body.Position, d = body.RenderPosition;
                cam[i] = Vector3.Distance(c, c0) / t;
                stepPose[i] = Vector3.Distance(s, s0) / t;
                drawn[i] = Vector3.Distance(d, d0) / t;
                (c0, s0, d0) = (c, s, d);
            }
            var (camMedian, camP99) = Judder(cam);
            var (stepMedian, stepP99) = Judder(stepPose);
            var (drawnMedian, drawnP99) = Judder(drawn);
            return Json.Line("camera", ("level", Level), ("clock", rate > 0 ? $"{rate} Hz" : "wall, capped at 144"),
                ("frame_ms_mean", frameSum / Measured * 1000.0), ("camera_speed_mps", cam.Average()),
                ("camera_speed_change_pct_median", camMedian), ("camera_speed_change_pct_p99", camP99),
                ("drawn_car_speed_change_pct_median", drawnMedian), ("drawn_car_speed_change_pct_p99", drawnP99),
                ("step_pose_speed_change_pct_median", stepMedian), ("step_pose_speed_change_pct_p99", stepP99));
        }
        finally
        {
            session.Close();
        }
    }

    /// <summary>The frame-to-frame change of a speed series in percent of its mean: median and 99th percentile.</summary>
    private static (double Median, double P99) Judder(double[] speed)
    {
        double mean = speed.Average();
        if (mean <= 0)
            return (double.NaN, double.NaN);
        var change = new double[speed.Length - 1];
        for (int i = 1; i < speed.Length; i++)
            change[i - 1] = Math.Abs(speed[i] - speed[i - 1]) / mean * 100.0;
        Array.Sort(change);
        return (change[change.Length / 2], change[(int)(change.Length * 0.99)]);
    }
}
