using System.Numerics;
using Jitter2.Collision.Shapes;
using Pista.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pista.Engine.Physics;

/// <summary>
/// A wheel on a suspension, attached to the <see cref="Rigidbody"/> of an ancestor. Its transform is the top of the
/// suspension: the wheel centre hangs below it along the transform's −up by up to <see cref="SuspensionDistance"/>,
/// and rolls along the transform's forward turned by <see cref="SteerAngle"/>.
/// </summary>
/// <remarks>
/// <para>Each fixed step the wheel looks for the ground with a thin sphere cast (rays can slip through mesh vertices)
/// that ignores its own car, triggers and layers its own layer does not collide with. Before each substep the
/// suspension spring and damper and the tyre's forward and side forces act on the car as impulses at the contact
/// point; the tyre forces are solved together with the wheel's spin (inertia ½·mass·radius²), limited by the
/// friction curves times the load. Below about 2 m/s the tyre grips up to its peak so a parked car does not creep.</para>
/// <para>Units: metres, kilograms, newton-metres, degrees for the steer angle (positive turns the wheel to the
/// right, i.e. clockwise seen from above), revolutions per minute for <see cref="Rpm"/> (positive rolling forward).</para>
/// </remarks>
public sealed partial class WheelCollider : Collider
{
    private const float CastRadius = 0.02f;
    private const float MaxSpin = 600f;

    /// <summary>The steepest surface, in degrees against the wheel's own up, a tyre stands on. Anything steeper is
    /// a wall or an edge the tyre scrapes past: standing on it, the spring would push the car's side up the wall
    /// and roll it over.</summary>
    public const float MaxGroundAngle = 45f;

    private static readonly float s_minGroundCos = MathF.Cos(MaxGroundAngle * MathX.Deg2Rad);

    private float _radius = 0.35f;
    private float _suspensionDistance = 0.3f;
    private float _mass = 20f;
    private float _omega;
    private float _spinAngle;

    // Ground found at the start of the step.
    private bool _castHit;
    private Vector3 _castPoint;
    private Vector3 _castNormal;
    private Collider? _castCollider;
    private float _castGrip = 1f;
    private float _castDrag;
    private JBody? _groundBody;

    // Wheel pose relative to its rigidbody's transform origin.
    private Vector3 _mountLocal;
    private Quaternion _rotationLocal = Quaternion.Identity;

    // Results of the last step.
    private bool _grounded;
    private WheelHit _hit;
    private float _travel;
    private Vector3 _worldCenter;
    private Quaternion _worldRotation = Quaternion.Identity;

    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(0.01f, value);
    }

    /// <summary>Travel of the wheel centre from full compression (0) to full extension, metres.</summary>
    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set => _suspensionDistance = MathF.Max(0f, value);
    }

    public WheelSpring SuspensionSpring { get; set; } = new() { Spring = 35000f, Damper = 4500f, TargetPosition = 0f };

    /// <summary>Kilograms; sets the spin inertia (½·m·r²).</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = MathF.Max(0.1f, value);
    }

    /// <summary>Drive torque on the axle, N·m; positive drives forward, negative backward.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque, N·m, 0 or more; any huge value (even float.MaxValue) simply locks the wheel.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Degrees about the suspension's up axis; positive turns the wheel to the right.</summary>
    public float SteerAngle { get; set; }

    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Rolling resistance coefficient: a drag torque of this × load × radius on the spinning wheel. It makes a
    /// coasting car slow down a little and a parked one stay put.</summary>
    public float RollingResistance { get; set; } = 0.015f;

    /// <summary>How far above the contact point, along the suspension, the tyre forces act (0 = at the contact);
    /// raising it towards the centre of mass makes a car roll less.</summary>
    public float ForceAppPointDistance { get; set; }

    /// <summary>Spin in revolutions per minute; positive rolling forward.</summary>
    public float Rpm => _omega * (60f / (2f * MathF.PI));

    /// <summary>Spin in rad/s; positive rolling forward.</summary>
    public float AngularVelocity => _omega;

    /// <summary>How much grip the ground under the wheel gives (1 = the friction curves as set; grass gives less).</summary>
    public float SurfaceGrip => _castGrip;

    /// <summary>
    /// The rolling drag of the ground under the wheel (0 on a hard road): soft ground holds the car back at the
    /// contact with this share of the wheel's load per metre per second of rolling speed, whatever the tyre's grip,
    /// so a car on grass slows faster than its tyres alone would slow it, and cannot run at road speeds there.
    /// </summary>
    public float SurfaceDrag => _castDrag;

    /// <summary>The most of its load soft ground holds a wheel back with, however fast it rolls: a car running onto
    /// grass at top speed slows hard but is not snatched round by the two wheels that went off first.</summary>
    public float MaxSurfaceDrag { get; set; } = 0.8f;


    public bool IsGrounded => _grounded;

    /// <summary>Whether a physics step has measured the wheel yet. Before its first step it is neither grounded nor
    /// hanging out: its travel reads 0, which a reader comparing one step with the next must not take for a jolt.</summary>
    public bool HasStepped { get; private set; }

    /// <summary>How far the wheel hangs out, 0 (fully compressed) to 1 (fully extended, also in the air).</summary>
    public float SuspensionTravel => _suspensionDistance > 0f ? _travel / _suspensionDistance : 1f;

    internal override bool HasShape => false;

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> shapes) { }

    /// <summary>The ground contact of the last step; false (and a zeroed hit) when the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        AttachedRigidbody?.EnsurePhysicsPose();
        hit = _grounded ? _hit : default;
        return _grounded;
    }

    /// <summary>Centre and rotation (steer and spin included) of the visible wheel after the last step.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        AttachedRigidbody?.EnsurePhysicsPose();
        if (AttachedRigidbody is null)
        {
            position = Transform.Position - Transform.Up * _suspensionDistance;
            rotation = Transform.Rotation;
            return;
        }
        position = _worldCenter;
        rotation = _worldRotation;
    }

    /// <summary>Finds where the suspension meets the ground, from the body's pose at the start of the step.</summary>
    internal void CastGround(float dt)
    {
        var rb = AttachedRigidbody!;
        UpdateLocalPose(rb);
        var rot = rb.Rotation;
        var mount = rb.Position + Vector3.Transform(_mountLocal, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot * _rotationLocal);
        var world = rb.World!;
        var body = rb.Body!;
        // Look a little further than the travel so a car coming down fast finds the ground within the step.
        float speedDown = MathF.Max(0f, -Vector3.Dot(body.Velocity, up));
        float reach = _suspensionDistance + _radius + 0.05f + speedDown * dt;
        _castHit = world.SphereCastIgnoring(mount + up * CastRadius, CastRadius, -up, out var hit, reach + CastRadius,
            world.CollisionMaskOf(GameObject.Layer), false, body, null);
        if (_castHit && Vector3.Dot(hit.Normal, up) < s_minGroundCos)
            _castHit = false;
        _castPoint = hit.Point;
        _castNormal = hit.Normal;
        _castCollider = _castHit ? hit.Collider : null;
        _castGrip = _castHit ? Math.Max(0f, hit.SurfaceGrip) : 1f;
        _castDrag = _castHit ? Math.Max(0f, hit.SurfaceDrag) : 0f;
        _groundBody = _castHit ? hit.Collider?.HostBody : null;
    }

    private void UpdateLocalPose(Rigidbody rb)
    {
        var p = Vector3.Zero;
        var q = Quaternion.Identity;
        for (var t = Transform; t is not null && t != rb.Transform; t = t.Parent)
        {
            p = t.LocalPosition + Vector3.Transform(p * t.LocalScale, t.LocalRotation);
            q = t.LocalRotation * q;
        }
        _mountLocal = p;
        _rotationLocal = q;
    }

    /// <summary>Pose and contact for the visible wheel and the ground hit, from the body's pose after the step.</summary>
    internal void EndStep(float dt)
    {
        var rb = AttachedRigidbody!;
        var rot = rb.Rotation;
        var wheelRot = rot * _rotationLocal;
        var mount = rb.Position + Vector3.Transform(_mountLocal, rot);
        var up = Vector3.Transform(Vector3.UnitY, wheelRot);
        _travel = _suspensionDistance;
        if (_grounded && PlaneDistance(mount, up, out float d))
        {
            _travel = Math.Clamp(d - _radius, 0f, _suspensionDistance);
            _hit.Point = mount - up * d;
            var steered = wheelRot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathX.Deg2Rad);
            GroundAxes(Vector3.Transform(Vector3.UnitZ, steered), _castNormal, out _hit.ForwardDir, out _hit.SidewaysDir);
        }
        _spinAngle += _omega * dt;
        if (_spinAngle > MathF.PI * 2f || _spinAngle < -MathF.PI * 2f)
            _spinAngle %= MathF.PI * 2f;
        _worldCenter = mount - up * _travel;
        HasStepped = true;
        _worldRotation = wheelRot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathX.Deg2Rad)
                         * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinAngle);
    }

    /// <summary>Distance from the mount along −up to the ground plane found by the cast.</summary>
    private bool PlaneDistance(Vector3 mount, Vector3 up, out float distance)
    {
        float denom = Vector3.Dot(up, _castNormal);
        distance = 0f;
        if (!_castHit || denom < 0.05f)
            return false;
        distance = Vector3.Dot(mount - _castPoint, _castNormal) / denom;
        return true;
    }

    private static void GroundAxes(Vector3 heading, Vector3 normal, out Vector3 forward, out Vector3 side)
    {
        forward = heading - normal * Vector3.Dot(heading, normal);
        float l = forward.Length();
        forward = l > 1e-6f ? forward / l : Vector3.Normalize(Vector3.Cross(Vector3.UnitX, normal));
        // In our frame cross(up, forward) is the right-hand side.
        side = Vector3.Cross(normal, forward);
    }
}
