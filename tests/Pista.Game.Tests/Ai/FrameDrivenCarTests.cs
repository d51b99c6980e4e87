using Pista.Engine.Core;
using Pista.Testing.Vehicles;
using Pista.Game.Vehicles;

namespace Pista.Game.Tests.Ai;

public class FrameDrivenCarTests
{
    /// <summary>Calls the car's move from the frame update, as the waypoint follower does.</summary>
    private sealed class FrameMover : Component
    {
        protected internal override void Update() => GetComponent<CarControllerAI>()!.Move(0f, 0f, 0f, 0f);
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
}
