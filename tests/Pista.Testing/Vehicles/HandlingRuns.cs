using System.Numerics;
using Pista.Game.Vehicles;

namespace Pista.Testing.Vehicles;

/// <summary>
/// Straight-line runs of one car on the rig's flat ground, driven as a keyboard drives it: the stop from 60 mph on a
/// hard road or on soft ground, the top speed on soft ground and the top speed backwards.
/// </summary>
/// <remarks>Shared by the tests and the handling benchmark, so both measure the same runs.</remarks>
public static class HandlingRuns
{
    public const float Mph60 = 60f;
    private const float Step = VehicleRig<CarControllerAI>.Step;

    /// <summary>A computer-car class car of <paramref name="tuning"/>, settled on its springs and made live.</summary>
    public static VehicleRig<CarControllerAI> Settled(VehicleTuning tuning, VehicleLayout? layout,
        SoftGround? soft = null, float dropHeight = 0f)
    {
        var rig = new VehicleRig<CarControllerAI>(tuning, dropHeight, layout: layout, groundFriction: 0.6f, soft: soft);
        rig.Steps(50);
        rig.Car.iniciando();
        return rig;
    }

    /// <summary>One step, the car kept near the origin.</summary>
    public static void StepOnce(VehicleRig<CarControllerAI> rig)
    {
        rig.Steps(1);
        rig.KeepNearOrigin();
    }

    /// <summary>Metres from full brake at 60 mph to a standstill on the hard road (measured to where the car stops
    /// going forwards; held on, the pedal would then reverse it).</summary>
    public static float StopFrom60(VehicleTuning tuning, VehicleLayout? layout)
    {
        var rig = Settled(tuning, layout);
        rig.Driver!.Throttle = 1f;
        for (float t = 0f; rig.Car.CurrentSpeed < Mph60 && t < 30f; t += Step)
            StepOnce(rig);
        return Stop(rig, rig.Body.Position);
    }

    /// <summary>Metres from 60 mph to a standstill under full brake on soft ground of <paramref name="grip"/> and
    /// <paramref name="drag"/>: the car runs up on the road past 60 mph, brakes once all four wheels are on the soft
    /// ground, and is measured from where it slows through 60. NaN if it never got there at 60 mph.</summary>
    public static float StopFrom60On(VehicleTuning tuning, VehicleLayout? layout, float grip, float drag)
    {
        // Far enough along the road to pass 60 mph, near enough to reach the soft ground before the top speed.
        var road = Settled(tuning, layout);
        road.Driver!.Throttle = 1f;
        var from = road.Body.Position;
        for (float t = 0f; road.Car.CurrentSpeed < Mph60 + 8f && t < 30f; t += Step)
            StepOnce(road);
        float runUp = Vector3.Distance(road.Body.Position, from);

        var rig = Settled(tuning, layout, new SoftGround(grip, drag, runUp));
        rig.Driver!.Throttle = 1f;
        for (float t = 0f; t < 30f && !AllOnSoftGround(rig.Car); t += Step)
            StepOnce(rig);
        if (rig.Car.CurrentSpeed < Mph60)
            return float.NaN;
        return Stop(rig, null);
    }

    /// <summary>Full brake to a standstill: metres from <paramref name="start"/>, or from where the car slows through
    /// 60 mph when null.</summary>
    private static float Stop(VehicleRig<CarControllerAI> rig, Vector3? start)
    {
        // Held all the way, as a key is: below 5 mph the pedal's reverse torque takes over the last of the stop.
        rig.Driver!.Throttle = -1f;
        for (float t = 0f; t < 20f; t += Step)
        {
            StepOnce(rig);
            if (start is null && rig.Car.CurrentSpeed <= Mph60)
                start = rig.Body.Position;
            if (rig.Car.CurrentSpeed < 0.2f || Vector3.Dot(rig.Body.Velocity, rig.Body.Forward) <= 0f)
                break;
        }
        var d = rig.Body.Position - (start ?? rig.Body.Position);
        return new Vector2(d.X, d.Z).Length();
    }

    private static bool AllOnSoftGround(DriveModel car)
    {
        foreach (var w in car.m_WheelColliders)
        {
            if (!w.IsGrounded || (w.SurfaceGrip >= 1f && w.SurfaceDrag <= 0f))
                return false;
        }
        return true;
    }

    /// <summary>The highest speed (mph) full throttle reaches from a standstill in <paramref name="seconds"/> on ground
    /// of <paramref name="grip"/> and <paramref name="drag"/> everywhere.</summary>
    public static float TopSpeedOn(VehicleTuning tuning, VehicleLayout? layout, float grip, float drag, float seconds = 40f)
    {
        var rig = Settled(tuning, layout, new SoftGround(grip, drag, float.NegativeInfinity));
        rig.Driver!.Throttle = 1f;
        float top = 0f;
        for (float t = 0f; t < seconds; t += Step)
        {
            StepOnce(rig);
            top = MathF.Max(top, rig.Car.CurrentSpeed);
        }
        return top;
    }

    /// <summary>The highest speed (mph) the foot brake held from a standstill drives the car backwards to, in
    /// <paramref name="seconds"/>.</summary>
    public static float ReverseTopSpeed(VehicleTuning tuning, VehicleLayout? layout, float seconds = 15f)
    {
        var rig = Settled(tuning, layout);
        rig.Driver!.Throttle = -1f;
        float top = 0f;
        for (float t = 0f; t < seconds; t += Step)
        {
            StepOnce(rig);
            top = MathF.Max(top, -Vector3.Dot(rig.Body.Velocity, rig.Body.Forward) * DriveMath.MphPerMetrePerSecond);
        }
        return top;
    }
}
