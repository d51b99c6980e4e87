using System.Numerics;
using Jitter2.Dynamics;

namespace Pista.Engine.Physics;

public sealed partial class Rigidbody
{
    // Accumulated until the next step: continuous terms act over the whole step, instant ones at its first substep.
    private Vector3 _force, _acceleration, _impulse, _velocityChange;
    private Vector3 _torque, _angularAcceleration, _angularImpulse, _angularVelocityChange;
    private bool _pending;

    /// <summary>Adds a force at the centre of mass (see <see cref="ForceMode"/> for units).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force))
            return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _impulse += force; break;
            default: _velocityChange += force; break;
        }
        _pending = true;
    }

    /// <summary>A force in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A force at a world point: also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position))
            return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>A torque about world axes (N·m for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque))
            return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: _angularImpulse += torque; break;
            default: _angularVelocityChange += torque; break;
        }
        _pending = true;
    }

    /// <summary>A torque about the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Applies this step's share of the pending forces, plus drag; called before each substep.</summary>
    internal void ApplySubstep(float h, bool firstSubstep)
    {
        var b = Body!;
        if (b.MotionType != MotionType.Dynamic)
            return;
        if (_pending)
        {
            float invMass = 1f / b.Mass;
            var invInertia = b.Data.InverseInertiaWorld;
            var dv = (_force * invMass + _acceleration) * h;
            var dw = (JitterMath.Mul(invInertia, _torque) + _angularAcceleration) * h;
            if (firstSubstep)
            {
                dv += _impulse * invMass + _velocityChange;
                dw += JitterMath.Mul(invInertia, _angularImpulse) + _angularVelocityChange;
            }
            b.Velocity = (Vector3)b.Velocity + dv;
            b.AngularVelocity = (Vector3)b.AngularVelocity + dw;
            b.SetActivationState(true);
        }
        if ((_drag > 0f || _angularDrag > 0f) && b.IsActive)
        {
            b.Velocity = (Vector3)b.Velocity / (1f + _drag * h);
            b.AngularVelocity = (Vector3)b.AngularVelocity / (1f + _angularDrag * h);
        }
    }

    private void ClearPending()
    {
        _force = _acceleration = _impulse = _velocityChange = Vector3.Zero;
        _torque = _angularAcceleration = _angularImpulse = _angularVelocityChange = Vector3.Zero;
        _pending = false;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
