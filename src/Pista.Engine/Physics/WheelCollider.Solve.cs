using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Pista.Engine.Core;

namespace Pista.Engine.Physics;

public sealed partial class WheelCollider
{
    private const int FrictionIterations = 4;

    // Below this ground speed (m/s) a tyre may hold up to its peak grip whatever its slip; faded out by GripFade.
    private const float StickSpeed = 1f;
    private const float GripFade = 2f;

    // Per-substep scratch, filled by PrepareSubstep and used by the friction iterations.
    private bool _active;
    private Vector3 _rel;
    private Vector3 _fwd, _side, _up;
    private Vector3 _groundVelocity;
    private float _kFwd, _kSide;
    private float _limitFwd, _limitSide;
    private float _peakFwd, _peakSide;
    private float _slipFwd, _slipSide;
    private float _impulseFwd, _impulseSide, _impulseBrake;
    private float _brakeLimit;
    private bool _locked;
    private float _load;
    private Vector3 _reaction;
    private Quaternion _wheelRotation = Quaternion.Identity;
    private float _compression;
    private float _compressionSpeed;
    private float _kUp;

    /// <summary>Suspension, then tyre and brake impulses for every wheel of one dynamic body, for one substep, on
    /// the substep's velocities (<paramref name="v"/>, <paramref name="w"/>).</summary>
    internal static void SolveBody(Rigidbody rb, float h, ref Vector3 v, ref Vector3 w)
    {
        var body = rb.Body!;
        var s = new BodyState
        {
            Com = body.Position,
            Rotation = JitterMath.ToNumerics(body.Orientation),
            V = v,
            W = w,
            InvMass = 1f / body.Mass,
            InvInertia = body.Data.InverseInertiaWorld,
        };
        var wheels = rb.Wheels;
        // Springs and dampers all read the same state, so no wheel sees another's push as motion of its own.
        int grounded = 0;
        for (int i = 0; i < wheels.Count; i++)
        {
            if (wheels[i].PrepareSuspension(rb, in s, h))
                grounded++;
        }
        bool any = grounded > 0;
        for (int i = 0; i < wheels.Count; i++)
            wheels[i].ApplySuspension(ref s, h, grounded);
        if (any)
        {
            for (int it = 0; it < FrictionIterations; it++)
            {
                for (int i = 0; i < wheels.Count; i++)
                    wheels[i].SolveFriction(ref s, h);
            }
        }
        for (int i = 0; i < wheels.Count; i++)
            wheels[i].FinishSubstep(ref s);
        v = s.V;
        w = s.W;
        if (any)
            body.SetActivationState(true);
    }

    private bool PrepareSuspension(Rigidbody rb, in BodyState s, float h)
    {
        _active = false;
        _impulseFwd = _impulseSide = _impulseBrake = 0f;
        _reaction = Vector3.Zero;
        _load = 0f;
        _omega += MotorTorque * h / SpinInertia;
        _brakeLimit = BrakeTorque > 0f ? MathF.Min(BrakeTorque, 1e30f) * h : 0f;

        _wheelRotation = s.Rotation * _rotationLocal;
        _up = Vector3.Transform(Vector3.UnitY, _wheelRotation);
        var mount = s.Com + Vector3.Transform(_mountLocal - rb.CenterOfMass, s.Rotation);
        float x = 0f;
        bool contact = PlaneDistance(mount, _up, out float d) && (x = _suspensionDistance + _radius - d) > 0f;
        _grounded = contact;
        if (!contact)
        {
            BrakeFreeWheel();
            return false;
        }
        _compression = MathF.Min(x, _suspensionDistance + _radius);
        var contactPoint = mount - _up * d;
        _rel = contactPoint + _up * ForceAppPointDistance - s.Com;
        _groundVelocity = GroundVelocity(contactPoint);
        // The suspension pushes along the ground normal: a strut tilted by the car's pitch would otherwise push it
        // along a flat road.
        _kUp = s.EffectiveInverseMass(_rel, _castNormal);
        _compressionSpeed = -Vector3.Dot(s.PointVelocity(_rel) - _groundVelocity, _castNormal);
        _active = true;
        return true;
    }

    private void ApplySuspension(ref BodyState s, float h, int grounded)
    {
        if (!_active)
            return;
        // Spring and damper along the suspension; the dampers together never more than stop the compression.
        var spring = SuspensionSpring;
        float springForce = spring.Spring * (_compression - spring.TargetPosition * _suspensionDistance);
        float stop = MathF.Abs(_compressionSpeed) / (_kUp * grounded);
        float damperImpulse = Math.Clamp(spring.Damper * _compressionSpeed * h, -stop, stop);
        float impulse = MathF.Max(0f, springForce * h + damperImpulse);
        s.ApplyImpulse(_rel, _castNormal * impulse);
        if (_compression > _suspensionDistance)
        {
            // Bottomed out: the bump stop takes whatever compression speed is left.
            float left = -Vector3.Dot(s.PointVelocity(_rel) - _groundVelocity, _castNormal);
            if (left > 0f)
            {
                float extra = left / _kUp;
                s.ApplyImpulse(_rel, _castNormal * extra);
                impulse += extra;
            }
        }
        _load = impulse / h;
        _reaction += _castNormal * impulse;

        var steered = _wheelRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathX.Deg2Rad);
        GroundAxes(Vector3.Transform(Vector3.UnitZ, steered), _castNormal, out _fwd, out _side);
        _kFwd = s.EffectiveInverseMass(_rel, _fwd);
        _kSide = s.EffectiveInverseMass(_rel, _side);
        if (_castDrag > 0f)
            ApplyGroundDrag(ref s, h);

        // Grip limits. Short of the extremum slip a tyre can pass any force up to the extremum by slipping a little
        // more, so the solver may use all of it; past the extremum it is sliding and gets what the curve gives for the
        // slip it slid with in the last substep. Near standstill it may hold up to its peak whatever the slip.
        var v = s.PointVelocity(_rel) - _groundVelocity;
        float vf = Vector3.Dot(v, _fwd);
        float vs = Vector3.Dot(v, _side);
        float stick = Math.Clamp(1f - (MathF.Sqrt(vf * vf + vs * vs) - StickSpeed) / GripFade, 0f, 1f);
        var ff = ForwardFriction;
        var sf = SidewaysFriction;
        float muF = GripLimit(ff, _slipFwd);
        float muS = GripLimit(sf, _slipSide);
        muF += (MathF.Max(muF, ff.Peak) - muF) * stick;
        muS += (MathF.Max(muS, sf.Peak) - muS) * stick;
        float grip = _castGrip * _load * h;
        _limitFwd = MathF.Max(0f, muF * grip);
        _limitSide = MathF.Max(0f, muS * grip);
        _peakFwd = MathF.Max(_limitFwd, ff.Peak * grip);
        _peakSide = MathF.Max(_limitSide, sf.Peak * grip);

        // A brake that can hold more than the tyre can ever pass on locks the wheel outright.
        float inertia = SpinInertia;
        _locked = _brakeLimit >= _limitFwd * _radius + inertia * MathF.Abs(_omega);
        _brakeLimit += MathF.Max(0f, RollingResistance) * _load * _radius * h;
        if (_locked)
            _omega = 0f;
    }

    /// <summary>Soft ground's hold on the rolling car, at the contact and along the tyre's rolling direction: never
    /// more in one substep than would stop the contact point.</summary>
    private void ApplyGroundDrag(ref BodyState s, float h)
    {
        float vf = Vector3.Dot(s.PointVelocity(_rel) - _groundVelocity, _fwd);
        float speed = MathF.Abs(vf);
        float share = MathF.Min(_castDrag * speed, MaxSurfaceDrag);
        float impulse = MathF.Min(share * _load * h, speed / _kFwd);
        var j = _fwd * (-MathF.Sign(vf) * impulse);
        s.ApplyImpulse(_rel, j);
        _reaction += j;
    }

    private static float GripLimit(in WheelFrictionCurve curve, float slip) =>
        MathF.Abs(slip) <= curve.ExtremumSlip ? curve.ExtremumValue * curve.Stiffness : curve.Evaluate(slip);

    private void SolveFriction(ref BodyState s, float h)
    {
        if (!_active)
            return;
        float inertia = SpinInertia;
        if (!_locked && _brakeLimit > 0f)
        {
            float total = Math.Clamp(_impulseBrake - _omega * inertia, -_brakeLimit, _brakeLimit);
            _omega += (total - _impulseBrake) / inertia;
            _impulseBrake = total;
        }
        var v = s.PointVelocity(_rel) - _groundVelocity;
        float slipSpeed = _omega * _radius - Vector3.Dot(v, _fwd);
        float kLong = _kFwd + (_locked ? 0f : _radius * _radius / inertia);
        float fwd = _impulseFwd + slipSpeed / kLong;
        float side = _impulseSide - Vector3.Dot(v, _side) / _kSide;
        // Each direction gets what its slip allows; together they share the peak grip (an ellipse).
        fwd = Math.Clamp(fwd, -_limitFwd, _limitFwd);
        side = Math.Clamp(side, -_limitSide, _limitSide);
        if (_peakFwd > 0f && _peakSide > 0f)
        {
            float ef = fwd / _peakFwd, es = side / _peakSide;
            float e = ef * ef + es * es;
            if (e > 1f)
            {
                float k = 1f / MathF.Sqrt(e);
                fwd *= k;
                side *= k;
            }
        }
        float dFwd = fwd - _impulseFwd;
        float dSide = side - _impulseSide;
        _impulseFwd = fwd;
        _impulseSide = side;
        var j = _fwd * dFwd + _side * dSide;
        s.ApplyImpulse(_rel, j);
        _reaction += j;
        if (!_locked)
            _omega -= dFwd * _radius / inertia;
    }

    private void FinishSubstep(ref BodyState s)
    {
        _omega = Math.Clamp(_omega, -MaxSpin, MaxSpin);
        if (!_active)
        {
            _hit = default;
            _slipFwd = _slipSide = 0f;
            return;
        }
        var v = s.PointVelocity(_rel) - _groundVelocity;
        float vf = Vector3.Dot(v, _fwd);
        float vs = Vector3.Dot(v, _side);
        float rim = _omega * _radius;
        _hit.ForwardSlip = (rim - vf) / MathF.Max(MathF.Max(MathF.Abs(rim), MathF.Abs(vf)), 1f);
        _hit.SidewaysSlip = MathF.Atan2(vs, MathF.Max(MathF.Abs(vf), 1f));
        _slipFwd = _hit.ForwardSlip;
        _slipSide = _hit.SidewaysSlip;
        _hit.Force = _load;
        _hit.Normal = _castNormal;
        _hit.ForwardDir = _fwd;
        _hit.SidewaysDir = _side;
        _hit.Point = s.Com + _rel - _up * ForceAppPointDistance;
        _hit.Collider = _castCollider;
        if (_groundBody is { MotionType: MotionType.Dynamic } g && _reaction != Vector3.Zero)
        {
            JVector r = -_reaction, at = _hit.Point;
            g.ApplyImpulse(r, at);
        }
    }

    private void BrakeFreeWheel()
    {
        if (_brakeLimit <= 0f)
            return;
        float change = _brakeLimit / SpinInertia;
        _omega = MathF.Abs(_omega) <= change ? 0f : _omega - MathF.Sign(_omega) * change;
    }

    private Vector3 GroundVelocity(Vector3 point)
    {
        if (_groundBody is not { } g || g.MotionType == MotionType.Static)
            return Vector3.Zero;
        return (Vector3)g.Velocity + Vector3.Cross(g.AngularVelocity, point - (Vector3)g.Position);
    }

    private float SpinInertia => 0.5f * _mass * _radius * _radius;

    /// <summary>The body's velocities during a substep, changed in place by the wheel impulses.</summary>
    private struct BodyState
    {
        public Vector3 Com;
        public Quaternion Rotation;
        public Vector3 V;
        public Vector3 W;
        public float InvMass;
        public JSymmetricMatrix InvInertia;

        public readonly Vector3 PointVelocity(Vector3 rel) => V + Vector3.Cross(W, rel);

        public readonly float EffectiveInverseMass(Vector3 rel, Vector3 dir)
        {
            var rn = Vector3.Cross(rel, dir);
            return InvMass + Vector3.Dot(rn, JitterMath.Mul(InvInertia, rn));
        }

        public void ApplyImpulse(Vector3 rel, Vector3 impulse)
        {
            V += impulse * InvMass;
            W += JitterMath.Mul(InvInertia, Vector3.Cross(rel, impulse));
        }
    }
}
