using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;

namespace Pista.Game.Vehicles;

/// <summary>
/// The drive model every car carries: four wheel colliders, all-wheel drive, five gears, a speed cap in miles per
/// hour, steer helper, downforce, traction control and the front wheels' skid effects.
/// </summary>
/// <remarks>
/// <para>The player's car and the computer cars derive from this class, so the tunables, the run-time state and
/// the drive sequence exist once. A car class fetches its four inputs its own way, writes them into
/// <see cref="steering"/>, <see cref="accel"/>, <see cref="footbrake"/> and <see cref="handbrake"/>, then calls
/// <see cref="Drive"/> (or <see cref="DriveWheelsAndSteer"/> and <see cref="DriveRest"/> with its own work between).</para>
/// <para>Wheel order is fixed: 0 and 1 are the front wheels (they steer and carry the skid effects), 2 and 3 the
/// rear wheels (they take the handbrake).</para>
/// <para>The fields with the <c>m_</c> prefix are the scene's: a car's builder sets them before the scene starts.</para>
/// </remarks>
public abstract partial class DriveModel : Component
{
    public WheelCollider[] m_WheelColliders = new WheelCollider[4];
    public GameObject[] m_WheelMeshes = new GameObject[4];

    /// <summary>Only entries 0 and 1, the front wheels', are used.</summary>
    public WheelEffects1[] m_WheelEffects = new WheelEffects1[1];

    /// <summary>Centre of mass given to the body at start, in its local space.</summary>
    public Vector3 m_CentreOfMassOffset;

    /// <summary>Front-wheel steer angle at full steering input, degrees.</summary>
    public float m_MaximumSteerAngle;

    /// <summary>0…1: how strongly the velocity is turned to follow the car's yaw.</summary>
    public float m_SteerHelper;

    /// <summary>0…1: traction-control strength; also how much torque the car starts without.</summary>
    public float m_TractionControl;

    /// <summary>The drive torque shared by the four wheels.</summary>
    public float m_FullTorqueOverAllWheels;

    /// <summary>Motor torque per wheel when reversing at full foot brake.</summary>
    public float m_ReverseTorque;

    /// <summary>Replaced at start by the largest finite float, so the handbrake always locks the rear wheels.</summary>
    public float m_MaxHandbrakeTorque;

    /// <summary>Downforce per metre per second of speed, newtons.</summary>
    public float m_Downforce = 100f;

    /// <summary>Speed cap, mph; also the reference of the gear bands.</summary>
    public float m_Topspeed = 200f;

    /// <summary>The revs at the top of gear 0, towards which the bottom of the higher gears rises.</summary>
    public float m_RevRangeBoundary = 1f;

    /// <summary>Slip at or above which a wheel counts as slipping.</summary>
    public float m_SlipLimit;

    /// <summary>Brake torque per wheel at full foot brake.</summary>
    public float m_BrakeTorque;

    private readonly int _gears;

    /// <summary>The built-in single-clip engine sound; each car class runs it in its own step.</summary>
    public readonly SingleClipEngineSound EngineSound = new();

    protected Rigidbody m_Rigidbody = null!;

    // The body wheel 0 is attached to: it gets the centre of mass and the downforce.
    private Rigidbody _wheelBody = null!;
    protected float m_SteerAngle;
    protected int m_GearNum;
    protected float m_GearFactor;
    protected float m_OldRotation;
    protected float m_CurrentTorque;

    // The four driving inputs of the current step, raw until the drive sequence clamps them.
    protected float steering;
    protected float accel;
    protected float footbrake;
    protected float handbrake;

    protected DriveModel(int noOfGears) => _gears = noOfGears;

    /// <summary>Speed in miles per hour; 0 before the car has started.</summary>
    public float CurrentSpeed => m_Rigidbody is null ? 0f : m_Rigidbody.Velocity.Length() * DriveMath.MphPerMetrePerSecond;

    public float MaxSpeed => m_Topspeed;

    /// <summary>Engine revs 0…1, for the engine sound.</summary>
    public float Revs { get; private set; }

    /// <summary>The clamped throttle of the last step, 0…1.</summary>
    public float AccelInput { get; private set; }

    /// <summary>The clamped foot brake of the last step, 0…1.</summary>
    public float BrakeInput { get; private set; }

    public float CurrentSteerAngle => m_SteerAngle;

    /// <summary>The gear now engaged, 0 … gears − 1 (for dashboards and tests).</summary>
    public int CurrentGear => m_GearNum;

    /// <summary>The drive torque traction control now allows the four wheels together.</summary>
    public float CurrentTorque => m_CurrentTorque;

    /// <summary>Whether the car drives backwards: wheel 0 carries a negative motor torque since the last step.</summary>
    public bool IsReversing => m_WheelColliders[0] is { } w && w.MotorTorque < 0f;

    /// <summary>The car's gear count: one value per car class.</summary>
    public int GearCount => _gears;

    /// <summary>The common start-up: centre of mass, the locking handbrake, the body and the starting torque.</summary>
    protected void StartDriveModel()
    {
        // Before the first physics step a collider does not know its body yet; its nearest ancestor's is the one.
        _wheelBody = m_WheelColliders[0].AttachedRigidbody ?? m_WheelColliders[0].GetComponentInParent<Rigidbody>()!;
        _wheelBody.CenterOfMass = m_CentreOfMassOffset;
        m_MaxHandbrakeTorque = DriveMath.LockingBrakeTorque;
        m_Rigidbody = GetComponent<Rigidbody>()!;
        m_CurrentTorque = m_FullTorqueOverAllWheels - m_TractionControl * m_FullTorqueOverAllWheels;
    }

    /// <summary>The whole drive sequence for the inputs now in the four input fields.</summary>
    protected void Drive()
    {
        DriveWheelsAndSteer();
        DriveRest();
    }

    /// <summary>Drive steps 1–3: wheel models follow the colliders, inputs are clamped, the front wheels steer.</summary>
    protected void DriveWheelsAndSteer()
    {
        for (int i = 0; i < 4; i++)
        {
            m_WheelColliders[i].GetWorldPose(out var position, out var rotation);
            m_WheelMeshes[i].Transform.SetPositionAndRotation(position, rotation);
        }

        steering = MathX.Clamp(steering, -1f, 1f);
        AccelInput = accel = MathX.Clamp(accel, 0f, 1f);
        // The input's negative half is the foot brake.
        BrakeInput = footbrake = -1f * MathX.Clamp(footbrake, -1f, 0f);
        handbrake = MathX.Clamp(handbrake, 0f, 1f);

        m_SteerAngle = steering * m_MaximumSteerAngle;
        m_WheelColliders[0].SteerAngle = m_SteerAngle;
        m_WheelColliders[1].SteerAngle = m_SteerAngle;
    }

    /// <summary>Drive steps 4–12: steer helper, drive, speed cap, handbrake, revs, gears, downforce, skid effects, traction control.</summary>
    protected void DriveRest()
    {
        SteerHelper();
        ApplyDrive(accel, footbrake);
        CapSpeed();

        if (handbrake > 0f)
        {
            float hbTorque = handbrake * m_MaxHandbrakeTorque;
            m_WheelColliders[2].BrakeTorque = hbTorque;
            m_WheelColliders[3].BrakeTorque = hbTorque;
        }

        CalculateRevs();
        GearChanging();
        AddDownForce();
        CheckForWheelSpin();
        TractionControl();
    }

    /// <summary>
    /// The shared part of a car's stop: no inputs, no torque, no motion, no skid sound. The wheel colliders keep the
    /// torques they had.
    /// </summary>
    protected void StopDriveModel()
    {
        steering = accel = footbrake = handbrake = 0f;
        m_CurrentTorque = 0f;
        m_Rigidbody.Velocity = Vector3.Zero;
        for (int i = 0; i < 2; i++)
        {
            if (m_WheelEffects[i].PlayingAudio)
                m_WheelEffects[i].StopAudio();
        }
    }

    /// <summary>Called by <see cref="CapSpeed"/> with the speed it measured before capping.</summary>
    protected virtual void OnSpeedMeasured(float speedMph, float speedMetresPerSecond) { }
}
