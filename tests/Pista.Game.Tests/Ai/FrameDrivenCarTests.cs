using Pista.Engine.Core;
using Pista.Testing.Vehicles;
using Pista.Game.Vehicles;

namespace Pista.Game.Tests.Ai;

public class FrameDrivenCarTests
{
    /// <summary>Calls the car's move from the frame update, as the waypoint follower does.</summary>
    private sealed class FrameMover : Component
    {
        public float Accel;

        /// <summary>The physics step the first move drove, and the revs at the end of the 40th driven step.</summary>
        public long FirstDrivenStep = -1;
        public float? RevsAfter40;

        protected override void Update()
        {
            if (FirstDrivenStep < 0)
                FirstDrivenStep = Time.FixedStepCount + 1;
            GetComponent<CarControllerAI>()!.Move(0f, Accel, 0f, 0f);
        }

        // Added after the car, so its step comes after the car's own: the step's drive has run by now.
        protected override void FixedUpdate()
        {
            if (FirstDrivenStep >= 0 && Time.FixedStepCount == FirstDrivenStep + 39)
                RevsAfter40 = GetComponent<CarControllerAI>()!.Revs;
        }
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void A_car_moved_every_frame_runs_its_drive_once_per_physics_step(float fps)
    {
        var rig = new VehicleRig<CarControllerAI>(new VehicleTuning { TractionControl = 0.5f }, driver: false);
        rig.Steps(25);
        rig.Car.PararSound();
        rig.Car.iniciando();
        rig.Car.GameObject.AddComponent<FrameMover>();
        rig.Engine.RunFrame(1f / fps);
        float torque0 = rig.Car.CurrentTorque;
        long steps0 = rig.Engine.Time.FixedStepCount;
        while (rig.Engine.Time.FixedStepCount - steps0 < 50)
            rig.Engine.RunFrame(1f / fps);
        long steps = rig.Engine.Time.FixedStepCount - steps0;
        // Traction control adds 10 × strength per wheel with every drive while no wheel slips (and the torque is low).
        Assert.Equal(steps * 4 * 10f * 0.5f, rig.Car.CurrentTorque - torque0, 1);
    }

    /// <summary>
    /// The revs (the engine sound's pitch) follow the speed through a smoothed gear factor. The drive runs once per
    /// physics step whoever asks for it, so that smoothing must advance by a step each time: advanced by the frame's
    /// length it wound up far more slowly on a 144 Hz screen than on a 50 Hz one, and faster on a 30 Hz one.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void A_car_moved_every_frame_winds_its_revs_up_as_fast_at_any_frame_rate(float fps)
    {
        float reference = RevsAfterFullThrottle(50f);
        Assert.InRange(reference, 0.1f, 0.99f);
        Assert.Equal(reference, RevsAfterFullThrottle(fps), 3);
    }

    /// <summary>The revs after 40 driven physics steps of full throttle from rest, moved every frame of
    /// 1/<paramref name="fps"/> s. Counted from the first driven step: how the frames fall about the start must not
    /// give one screen a step more.</summary>
    private static float RevsAfterFullThrottle(float fps)
    {
        var rig = new VehicleRig<CarControllerAI>(new VehicleTuning(), driver: false);
        rig.Steps(25);
        rig.Car.iniciando();
        var mover = rig.Car.GameObject.AddComponent(new FrameMover { Accel = 1f });
        while (mover.RevsAfter40 is null)
            rig.Engine.RunFrame(1f / fps);
        return mover.RevsAfter40.Value;
    }
}
