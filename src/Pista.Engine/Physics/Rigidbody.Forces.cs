using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pista.Engine.Physics;

public sealed partial class Rigidbody
{
    // Accumulated until the next step: continuous terms act over the whole step, instant ones at its first substep.
    private Vector3 _force, _acceleration, _impulse, _velocityChange;
    private Vector3 _torque, _angularAcceleration, _angularImpulse, _angularVelocityChange;
    private bool _pending;

    // Any motion above this (squared, m²/s² or rad²/s²) wakes the body, as the library's own setters do.
    private const float WakeSpeedSquared = 1e-16f;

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

    /// <summary>Applies this step's share of the pending forces, plus drag, to the substep's velocities
    /// (<paramref name="v"/>, <paramref name="w"/>); called before each substep of a dynamic body.</summary>
    /// <returns>Whether it changed them.</returns>
    internal bool ApplySubstep(float h, bool firstSubstep, ref Vector3 v, ref Vector3 w)
    {
        var b = Body!;
        bool changed = false;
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
            v += dv;
            w += dw;
            b.SetActivationState(true);
            changed = true;
        }
        if ((_drag > 0f || _angularDrag > 0f) && b.IsActive)
        {
            v /= 1f + _drag * h;
            w /= 1f + _angularDrag * h;
            changed = true;
        }
        return changed;
    }

    /// <summary>Puts a substep's velocities on the body in one write.</summary>
    /// <remarks>The library's velocity setters refresh the body's broad-phase bounds on every change when it has
    /// continuous collision on; inside a step that work is wasted, because the step refreshes every moving body's
    /// bounds itself before the next contact search. Writing the state directly skips it; locked axes and
    /// waking the body are kept as the setters do them.</remarks>
    internal static void WriteSubstepVelocities(JBody b, Vector3 v, Vector3 w)
    {
        if (b.AllowedMotion != MotionAxes.All)
        {
            b.Velocity = v;
            b.AngularVelocity = w;
            return;
        }
        ref var data = ref b.Data;
        data.Velocity = v;
        data.AngularVelocity = w;
        if (v.LengthSquared() > WakeSpeedSquared || w.LengthSquared() > WakeSpeedSquared)
            b.SetActivationState(true);
    }

    private void ClearPending()
    {
        _force = _acceleration = _impulse = _velocityChange = Vector3.Zero;
        _torque = _angularAcceleration = _angularImpulse = _angularVelocityChange = Vector3.Zero;
        _pending = false;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
