using System.Numerics;
using Pista.Content.Dev;
using Pista.Content.Tracks;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;
using Pista.Testing;

namespace Pista.Bench;

public static partial class HandlingBench
{
    private const float FrameDelta = 1f / 60f;

    /// <summary>
    /// Each model on each track in free drive, driven as a careless player drives: full throttle from the grid,
    /// then the wheel turned to full left lock and swept from lock to lock, off the road and onto the grass.
    /// </summary>
    /// <remarks>
    /// <c>flipped</c>: the car was ever on its side or roof; <c>recovered_s</c>: from then until it stood on its
    /// wheels again (null when it never flipped or never recovered); <c>max_tilt_deg</c>: the most the car leaned.
    /// </remarks>
    public static string Tracks()
    {
        var sb = new System.Text.StringBuilder();
        for (int level = 1; level <= TrackCatalog.LevelCount; level++)
        {
            for (int model = 0; model < Pista.Content.Cars.CarTuning.ModelCount; model++)
            {
                if (sb.Length > 0)
                    sb.Append('\n');
                sb.Append(Track(model, level));
            }
        }
        return sb.ToString();
    }

    /// <summary>One model on one track: the figures of <see cref="Tracks"/>.</summary>
    public static string Track(int model, int level, Action<float, DriveModel>? trace = null)
    {
        using var game = new HeadlessGame(["--level", level.ToString(), "--car", model.ToString()], seed: 3);
        game.Load(FreeDriveScene.Name);
        var engine = game.Engine;
        var keys = game.Keys;
        var input = game.Input;
        var car = engine.Find(FreeDriveScene.CarName)!.GetComponent<DriveModel>()!;
        var body = car.GetComponent<Rigidbody>()!;

        keys.Press(Key.Up);
        float t = 0f, sweepFrom = float.NaN, flippedAt = float.NaN, recovered = float.NaN, maxTilt = 0f, topAtLock = 0f;
        // Up to the speed of the fault seen in play (116 mph), or whatever the car reaches in 14 s.
        const float sweepSpeed = 116f, longest = 30f;
        while (t < longest)
        {
            if (float.IsNaN(sweepFrom) && (car.CurrentSpeed >= sweepSpeed || t >= 14f))
            {
                sweepFrom = t;
                topAtLock = car.CurrentSpeed;
            }
            float steer = 0f;
            if (!float.IsNaN(sweepFrom))
            {
                float s = t - sweepFrom;
                // Into full left lock over a second, held for two, then from lock to lock every two seconds.
                steer = s < 1f ? -s : s < 3f ? -1f : -MathF.Cos(MathF.PI * (s - 3f));
            }
            input.SetVirtualAxis(InputService.Horizontal, steer);
            engine.RunFrame(FrameDelta);
            t += FrameDelta;
            trace?.Invoke(t, car);

            var up = body.Up;
            maxTilt = MathF.Max(maxTilt, MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * MathX.Rad2Deg);
            if (float.IsNaN(flippedAt) && up.Y < 0.3f)
                flippedAt = t;
            if (!float.IsNaN(flippedAt) && float.IsNaN(recovered) && up.Y > 0.95f && Grounded(car) >= 3)
                recovered = t - flippedAt;
            // Once it flipped, long enough to see it recover; else the whole sweep.
            if (!float.IsNaN(flippedAt) && (t - flippedAt > 8f || !float.IsNaN(recovered)))
                break;
            if (!float.IsNaN(sweepFrom) && t - sweepFrom > 12f)
                break;
        }
        return Json.Line("handling_track", ("model", Pista.Content.Cars.CarTuning.For(model).Name), ("level", level),
            ("speed_at_lock_mph", topAtLock), ("flipped", !float.IsNaN(flippedAt)), ("recovered_s", Figure(recovered)),
            ("max_tilt_deg", maxTilt));
    }

    private static int Grounded(DriveModel car)
    {
        int n = 0;
        foreach (var w in car.m_WheelColliders)
        {
            if (w.IsGrounded)
                n++;
        }
        return n;
    }
}
