using Pista.Game.Vehicles;

namespace Pista.Testing.Vehicles;

/// <summary>The drive model on its own, with its inner state in reach of the tests.</summary>
public sealed class TestCar : DriveModel
{
    public TestCar() : base(5) { }

    public float OldRotation => m_OldRotation;
    public float GearFactor => m_GearFactor;

    public void SetGear(int gear) => m_GearNum = gear;

    protected override void Start() => StartDriveModel();

    /// <summary>One drive step with these raw inputs.</summary>
    public void Step(float steer, float accel, float footbrake, float handbrake)
    {
        steering = steer;
        this.accel = accel;
        this.footbrake = footbrake;
        this.handbrake = handbrake;
        Drive();
    }
}
