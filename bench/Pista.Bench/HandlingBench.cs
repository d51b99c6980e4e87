using System.Numerics;
using System.Text;
using Pista.Content.Cars;
using Pista.Content.Scenes;
using Pista.Content.Tracks;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;
using Pista.Testing.Vehicles;

namespace Pista.Bench;

/// <summary>
/// Each car model on flat ground, driven the way a keyboard drives it (full throttle, full brake, full or half
/// lock): 0–60 mph, top speed against its cap, the stop from 60 mph on the road and on the track's grass, the top
/// speed on grass and in reverse, the steady circles at full and half lock, a full-lock turn at top speed (spin?
/// roll?), the settle after a 0.5 m drop, and what one drive step costs.
/// </summary>
public static partial class HandlingBench
{
    private const float Step = VehicleRig<CarControllerAI>.Step;
    private const float Mph60 = HandlingRuns.Mph60;

    public static string Run()
    {
        // One whole untimed pass first: the JIT promotes hot code only once no new code has run for a while, so
        // the timed drive steps would otherwise catch the first models in unoptimised code.
        Measure(0);
        Thread.Sleep(300);
        var sb = new StringBuilder();
        for (int model = 0; model < CarTuning.ModelCount; model++)
        {
            if (model > 0)
                sb.Append('\n');
            sb.Append(Measure(model));
        }
        sb.Append('\n').Append(Tracks());
        return sb.ToString();
    }

    /// <summary>All the figures of car model <paramref name="model"/> (0–3), on its own geometry and tuning.</summary>
    public static string Measure(int model)
    {
        var tuning = CarTuning.For(model);
        var layout = CarTuning.Layout(CarModelBuilder.Build(CarModelBuilder.ModelNames[model]));
        var (zeroTo60, top, stepUs, alloc) = Straight(tuning, layout);
        float brake = HandlingRuns.StopFrom60(tuning, layout);
        float grip = TrackCollision.GripOf(TrackSurfaceKind.RunOff), drag = TrackCollision.DragOf(TrackSurfaceKind.RunOff);
        float brakeGrass = HandlingRuns.StopFrom60On(tuning, layout, grip, drag);
        float grassTop = HandlingRuns.TopSpeedOn(tuning, layout, grip, drag);
        float reverseTop = HandlingRuns.ReverseTopSpeed(tuning, layout);
        var (radiusFull, _) = Circle(tuning, layout, 1f);
        var (_, lateralG) = Circle(tuning, layout, 0.5f);
        var (spun, flipped) = TopSpeedTurn(tuning, layout);
        float settle = Settle(tuning, layout);
        return Json.Line("handling", ("model", tuning.Name), ("zero_to_60_s", Figure(zeroTo60)), ("top_speed_mph", top),
            ("cap_mph", tuning.Topspeed), ("brake_60_m", Figure(brake)), ("brake_60_grass_m", Figure(brakeGrass)),
            ("grass_top_mph", grassTop), ("reverse_top_mph", reverseTop), ("radius_full_lock_m", Figure(radiusFull)),
            ("lateral_g", lateralG), ("spun", spun), ("flipped", flipped), ("settle_s", Figure(settle)), ("step_us", stepUs),
            ("alloc_bytes_per_step", alloc));
    }

    /// <summary>A figure that was never reached (NaN) or has no finite value prints as JSON null.</summary>
    private static object Figure(float value) => float.IsFinite(value) ? value : null!;

    /// <summary>Full throttle from rest: time to 60 mph, the top speed, and the cost of the drive step at speed.</summary>
    private static (float ZeroTo60, float Top, double StepUs, double Alloc) Straight(VehicleTuning tuning, VehicleLayout layout)
    {
        var rig = new Rig(tuning, layout);
        rig.Settle();
        rig.Driver.Throttle = 1f;
        float t = 0f, zeroTo60 = float.NaN, top = 0f, topAt = 0f;
        while (t < 90f)
        {
            rig.StepOnce();
            t += Step;
            float v = rig.Car.CurrentSpeed;
            if (float.IsNaN(zeroTo60) && v >= Mph60)
                zeroTo60 = t;
            if (v > top + 0.05f)
            {
                top = v;
                topAt = t;
            }
            if (t > 20f && t - topAt > 8f)
                break;
        }
        // The drive step at speed, measured after thousands of warm steps.
        rig.Driver.ResetCounters();
        for (int i = 0; i < 3000; i++)
            rig.StepOnce();
        return (zeroTo60, top, rig.Driver.MicrosecondsPerMove, rig.Driver.BytesPerMove);
    }

    /// <summary>Full throttle at a fixed lock until the circle is steady: its radius and lateral acceleration.</summary>
    private static (float Radius, float LateralG) Circle(VehicleTuning tuning, VehicleLayout layout, float steer)
    {
        var rig = new Rig(tuning, layout);
        rig.Settle();
        rig.Driver.Throttle = 1f;
        rig.Driver.Steer = steer;
        for (float t = 0f; t < 15f; t += Step)
            rig.StepOnce();
        double speed = 0, yawRate = 0;
        int n = 0;
        for (float t = 0f; t < 5f; t += Step)
        {
            rig.StepOnce();
            var v = rig.Body.Velocity;
            speed += new Vector2(v.X, v.Z).Length();
            yawRate += MathF.Abs(rig.Body.AngularVelocity.Y);
            n++;
        }
        speed /= n;
        yawRate /= n;
        float radius = yawRate > 1e-4 ? (float)(speed / yawRate) : float.PositiveInfinity;
        float lateral = (float)(speed * yawRate / 9.81);
        return (radius, lateral);
    }

    /// <summary>Straight to top speed, then full lock at full throttle: does the car spin or roll over?</summary>
    private static (bool Spun, bool Flipped) TopSpeedTurn(VehicleTuning tuning, VehicleLayout layout)
    {
        var rig = new Rig(tuning, layout);
        rig.Settle();
        rig.Driver.Throttle = 1f;
        for (float t = 0f; rig.Car.CurrentSpeed < tuning.Topspeed * 0.97f && t < 60f; t += Step)
            rig.StepOnce();
        rig.Driver.Steer = 1f;
        bool spun = false, flipped = false;
        for (float t = 0f; t < 8f; t += Step)
        {
            rig.StepOnce();
            var v = rig.Body.Velocity;
            var flat = new Vector3(v.X, 0f, v.Z);
            var fwd = rig.Body.Forward;
            if (flat.Length() > 4f && MathX.Angle(new Vector3(fwd.X, 0f, fwd.Z), flat) > 60f)
                spun = true;
            if (rig.Body.Up.Y < 0.5f)
                flipped = true;
        }
        return (spun, flipped);
    }

    /// <summary>Seconds from a drop of 0.5 m until the car has stopped bouncing for half a second.</summary>
    private static float Settle(VehicleTuning tuning, VehicleLayout layout)
    {
        var rig = new Rig(tuning, layout, dropHeight: 0.5f);
        rig.StepOnce();
        rig.Car.iniciando();
        float t = 0f, quietSince = 0f;
        while (t < 10f)
        {
            rig.StepOnce();
            t += Step;
            bool quiet = MathF.Abs(rig.Body.Velocity.Y) < 0.05f && rig.Body.AngularVelocity.Length() < 0.05f &&
                         rig.Car.m_WheelColliders[0].IsGrounded;
            if (!quiet)
                quietSince = t;
            else if (t - quietSince >= 0.5f)
                return quietSince;
        }
        return float.NaN;
    }

    /// <summary>One car of the model's own tuning and geometry on the test rig's flat ground, stepped one physics step per frame.</summary>
    private sealed class Rig
    {
        private readonly VehicleRig<CarControllerAI> _rig;

        public Rig(VehicleTuning tuning, VehicleLayout layout, float dropHeight = 0f) =>
            _rig = new VehicleRig<CarControllerAI>(tuning, dropHeight, layout: layout, groundFriction: 0.6f);

        public CarControllerAI Car => _rig.Car;
        public Rigidbody Body => _rig.Body;
        public RigDriver Driver => _rig.Driver!;

        /// <summary>Lets the car come to rest on its springs, then makes it live (its start-up holds it).</summary>
        public void Settle()
        {
            for (int i = 0; i < 50; i++)
                StepOnce();
            Car.iniciando();
        }

        public void StepOnce()
        {
            _rig.Steps(1);
            _rig.KeepNearOrigin();
        }
    }
}
