using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;

namespace Pista.Game.Vehicles;

public abstract partial class DriveModel
{
    private void SteerHelper()
    {
        for (int i = 0; i < 4; i++)
        {
            m_WheelColliders[i].GetGroundHit(out var hit);
            // A wheel in the air: the velocity is not bent and the stored yaw stays.
            if (hit.Normal == Vector3.Zero)
                return;
        }

        // With a helper strength of 0.5, a yaw going from 10 to 14 degrees turns the velocity by 2
        // degrees; its length stays the same.
        float yaw = m_Rigidbody.YawAngle;
        // A large step is a wrap past 0/360 or a teleport, not a turn to follow.
        if (MathF.Abs(m_OldRotation - yaw) < DriveMath.SteerHelperMaxYawStep)
        {
            float turn = (yaw - m_OldRotation) * m_SteerHelper;
            var velocityTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathX.Deg2Rad);
            m_Rigidbody.Velocity = Vector3.Transform(m_Rigidbody.Velocity, velocityTurn);
        }
        // Stored even when the step was too large to follow, so a wrap from 359 to 1 skips one
        // pass and the next measures from 1.
        m_OldRotation = yaw;
    }

    private void ApplyDrive(float accel, float footbrake)
    {
        // Four-wheel drive: a quarter of the available torque on each wheel.
        float thrust = m_CurrentTorque * 0.25f * accel;
        for (int i = 0; i < 4; i++)
            m_WheelColliders[i].MotorTorque = thrust;

        if (CurrentSpeed > DriveMath.ReverseBelowMph &&
            MathX.Angle(m_Rigidbody.Forward, m_Rigidbody.Velocity) < DriveMath.ForwardMotionMaxAngle)
        {
            for (int i = 0; i < 4; i++)
                m_WheelColliders[i].BrakeTorque = m_BrakeTorque * footbrake;
        }
        else if (footbrake > 0f)
        {
            // Reverse is held to a walking-pace manoeuvre, the same for every model.
            float backwards = MathF.Max(0f, -Vector3.Dot(m_Rigidbody.Velocity, m_Rigidbody.Forward)) * DriveMath.MphPerMetrePerSecond;
            float reverse = -m_ReverseTorque * footbrake * DriveMath.ReverseShare(backwards);
            for (int i = 0; i < 4; i++)
            {
                m_WheelColliders[i].BrakeTorque = 0f;
                m_WheelColliders[i].MotorTorque = reverse;
            }
        }
        else
        {
            // Slow with the pedal up: brakes left on from a stop at speed (a wall, a hard stop in one step) would
            // hold the car against its own throttle until the pedal was pressed again.
            for (int i = 0; i < 4; i++)
                m_WheelColliders[i].BrakeTorque = 0f;
        }
    }

    private void CapSpeed()
    {
        var velocity = m_Rigidbody.Velocity;
        float metresPerSecond = velocity.Length();
        float speed = metresPerSecond * DriveMath.MphPerMetrePerSecond;
        OnSpeedMeasured(speed, metresPerSecond);
        if (speed > m_Topspeed)
            m_Rigidbody.Velocity = DriveMath.CapVelocity(velocity, m_Topspeed);
    }

    private void CalculateGearFactor()
    {
        float f = MathF.Abs(CurrentSpeed / MaxSpeed);
        float target = DriveMath.GearFactorTarget(f, m_GearNum, _gears);
        // A physics step's length: the drive runs once per step even when a frame update asks for it, so a frame's
        // length would wind the revs up more slowly on a faster screen.
        m_GearFactor = DriveMath.NextGearFactor(m_GearFactor, target, Time.FixedDeltaTime);
    }

    private void CalculateRevs()
    {
        CalculateGearFactor();
        Revs = DriveMath.Revs(m_GearNum, _gears, m_RevRangeBoundary, m_GearFactor);
    }

    /// <summary>
    /// Shifts at most one gear per pass, so a sudden speed change takes several passes to work
    /// through.
    /// </summary>
    private void GearChanging()
    {
        float f = MathF.Abs(CurrentSpeed / MaxSpeed);
        m_GearNum = DriveMath.ShiftGear(m_GearNum, f, _gears);
    }

    private void AddDownForce()
    {
        var body = _wheelBody;
        body.AddForce(-body.Up * m_Downforce * body.Velocity.Length(), ForceMode.Force);
    }

    private void CheckForWheelSpin()
    {
        for (int i = 0; i < 2; i++)
        {
            m_WheelColliders[i].GetGroundHit(out var hit);
            var effect = m_WheelEffects[i];
            if (MathF.Abs(hit.ForwardSlip) >= m_SlipLimit || MathF.Abs(hit.SidewaysSlip) >= m_SlipLimit)
            {
                effect.EmitTyreSmoke();
                // One skid sound at a time: the wheel that started slipping first keeps it.
                if (!AnySkidSoundPlaying())
                    effect.PlayAudio();
                continue;
            }
            if (effect.PlayingAudio)
                effect.StopAudio();
            effect.EndSkidTrail();
        }
    }

    /// <summary>Whether either front wheel's skid sound plays.</summary>
    protected bool AnySkidSoundPlaying()
    {
        for (int i = 0; i < 2; i++)
        {
            if (m_WheelEffects[i].PlayingAudio)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The four wheels adjust one shared torque in turn: at strength 0.5 each moves it by 5, so
    /// four gripping wheels restore up to 20 per pass. Slip keeps its sign here, unlike in
    /// CheckForWheelSpin.
    /// </summary>
    private void TractionControl()
    {
        for (int i = 0; i < 4; i++)
        {
            m_WheelColliders[i].GetGroundHit(out var hit);
            AdjustTorque(hit.ForwardSlip);
        }
    }

    private void AdjustTorque(float forwardSlip) =>
        m_CurrentTorque = DriveMath.AdjustTorque(m_CurrentTorque, forwardSlip, m_SlipLimit, m_TractionControl,
            m_FullTorqueOverAllWheels);
}
