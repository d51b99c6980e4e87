using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;

namespace Pista.Engine.Rendering;

/// <summary>
/// A camera rig that follows its target smoothly from behind and above, turning with the target's heading.
/// </summary>
/// <remarks>
/// Put it on the rig's root object. The root eases towards the target's position and turns towards its heading
/// (yaw only, so bumps do not shake the view); the camera is the first <see cref="Camera"/> on the root or its
/// children, placed <see cref="Distance"/> behind and <see cref="Height"/> above the root, looking at a point
/// <see cref="LookHeight"/> above the target, and kept where it can see that point (<see cref="KeepInSight"/>).
/// Runs after the frame's updates.
/// A target with a rigid body is followed by its drawn pose (between the last two physics steps), asked of the body
/// itself: frame code that queried a wheel has put the physics pose back on the transform, and a camera that read
/// it there would move in the physics step's rhythm, a judder on a monitor faster than the step.
/// </remarks>
public sealed class FollowCamera : Component
{
    private Transform? _target;
    private Rigidbody? _body;
    private bool _snap = true;
    private float _yaw;
    private float _lift;
    private float _reach = float.PositiveInfinity;
    private Vector3 _lastTargetPos;
    private float _lastTargetYaw;

    /// <summary>How quickly the rig closes on the target's position (per second; higher is tighter).</summary>
    public float MoveSpeed { get; set; } = 8f;

    /// <summary>How quickly the rig turns to the target's heading (per second).</summary>
    public float TurnSpeed { get; set; } = 3f;

    public float Distance { get; set; } = 6.5f;
    public float Height { get; set; } = 2.6f;
    public float LookHeight { get; set; } = 1.0f;

    /// <summary>Raise the camera over a crest or hill that would hide the target (static colliders only: a car
    /// passing between does not lift the view), then pull it in front of anything solid still between, another car
    /// included, so the view never passes through a thing.</summary>
    public bool KeepInSight { get; set; } = true;

    /// <summary>The room the camera keeps around itself, metres: about its near clipping distance, so nothing it
    /// stops in front of is cut open by the near plane.</summary>
    public float CameraRadius { get; set; } = 0.3f;

    /// <summary>How quickly the camera goes back out to its place once what pulled it in is gone (per second; it
    /// comes in at once).</summary>
    public float PullOutSpeed { get; set; } = 2f;

    /// <summary>The layers whose colliders the camera stops in front of.</summary>
    public int SightMask { get; set; } = PhysicsWorld.AllLayers;

    /// <summary>The point that must stay in sight, this high above the target's origin (a car's body, not the air
    /// above it).</summary>
    public float SightHeight { get; set; } = 0.5f;

    /// <summary>How far above its place the camera may rise to see the target, metres.</summary>
    public float MaxLift { get; set; } = 8f;

    /// <summary>How far round the target the camera stands, degrees from straight behind (180 is in front),
    /// turning with the target's heading.</summary>
    public float ViewYaw { get; set; }

    /// <summary>Where the camera aims, from the target's look point, in the frame of the camera's place round the
    /// target (x to the right as the camera sees it): a sideways offset puts the target off the middle of the
    /// picture, beside what covers the middle.</summary>
    public Vector3 LookOffset { get; set; }

    /// <summary>Place the camera behind and above (true) or leave the camera's local pose to the scene.</summary>
    public bool PlaceCamera { get; set; } = true;

    public Transform? Target => _target;

    /// <summary>Starts following <paramref name="target"/>; the rig jumps to it at once, then eases from there.</summary>
    public void SetTarget(Transform? target)
    {
        _target = target;
        _body = target?.GameObject.GetComponent<Rigidbody>();
        _snap = true;
        _reach = float.PositiveInfinity;
    }

    protected internal override void LateUpdate()
    {
        if (_target is null || _target.GameObject.IsDestroyed)
            return;
        float dt = Time.DeltaTime;
        var body = _body is { IsDestroyed: false } b && b.GameObject == _target.GameObject ? b : null;
        var targetPos = body?.RenderPosition ?? _target.Position;
        var fwd = body is null ? _target.Forward : Vector3.Transform(Vector3.UnitZ, body.RenderRotation);
        float targetYaw = new Vector2(fwd.X, fwd.Z).LengthSquared() > 1e-8f ? MathF.Atan2(fwd.X, fwd.Z) * MathX.Rad2Deg : _yaw;
        Vector3 pos;
        if (_snap)
        {
            _yaw = targetYaw;
            pos = targetPos;
            _snap = false;
        }
        else
        {
            pos = Transform.Position;
            if (dt > 0f)
            {
                float turned = MathX.DeltaAngle(_lastTargetYaw, targetYaw);
                float behind = MathX.DeltaAngle(_lastTargetYaw, _yaw);
                _yaw = MathX.Repeat(_lastTargetYaw + Follow(behind, turned, TurnSpeed, dt), 360f);
                pos = _lastTargetPos + Follow(pos - _lastTargetPos, targetPos - _lastTargetPos, MoveSpeed, dt);
            }
        }
        _lastTargetPos = targetPos;
        _lastTargetYaw = targetYaw;
        Transform.SetPositionAndRotation(pos, Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathX.Deg2Rad));
        if (!PlaceCamera)
            return;
        var cam = GetComponentInChildren<Camera>(includeInactive: true);
        if (cam is null)
            return;
        var ct = cam.Transform;
        if (ct == Transform)
            return;
        // The camera looks at the target itself, not at the lagging rig: at speed down a slope the rig trails
        // well above the car, and a view centred on it would lose the car off the bottom of the picture.
        var focus = targetPos + Vector3.UnitY * LookHeight;
        var round = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ViewYaw * MathX.Deg2Rad);
        var eye = Transform.TransformPoint(Vector3.Transform(new Vector3(0, Height, -Distance), round));
        if (KeepInSight && Scene.GetSystem<PhysicsWorld>() is { } physics)
        {
            eye = InSight(physics, targetPos + Vector3.UnitY * SightHeight, eye, dt);
            eye = Unblocked(physics, body, focus, eye, dt);
        }
        var toFocus = focus + Transform.TransformDirection(Vector3.Transform(LookOffset, round)) - eye;
        var look = toFocus.LengthSquared() > 1e-8f ? MathX.LookRotation(toFocus, Vector3.UnitY) : Transform.Rotation;
        ct.SetPositionAndRotation(eye, look);
    }

    /// <summary>
    /// Eases towards a target that moved by <paramref name="moved"/> over the frame, from <paramref name="from"/>, both
    /// relative to where the target stood at the frame's start.
    /// </summary>
    /// <remarks>
    /// The exact step of an exponential approach to a target moving steadily through the frame. A plain lerp by
    /// 1 - e^(-k dt) towards the target's end point trails a moving target by a distance that depends on the frame's
    /// length, so on frames of uneven length (a hitch, a busy machine, no vertical sync) the view surges and checks
    /// though the car runs smoothly; this one keeps the same lag, speed / k, whatever the frames.
    /// </remarks>
    private static float Follow(float from, float moved, float k, float dt)
    {
        float e = MathF.Exp(-k * dt);
        return moved - moved * (1f - e) / (k * dt) + from * e;
    }

    private static Vector3 Follow(Vector3 from, Vector3 moved, float k, float dt)
    {
        float e = MathF.Exp(-k * dt);
        return moved - moved * ((1f - e) / (k * dt)) + from * e;
    }

    /// <summary>
    /// Where the camera can see the target from: its own place when nothing solid is in between, else as little
    /// higher as clears the crest or hill in the way (up to <see cref="MaxLift"/>), else pulled in towards the
    /// target in front of what blocks the view.
    /// </summary>
    /// <remarks>The lift comes at once, so the car is never hidden, and goes again gently.</remarks>
    private Vector3 InSight(PhysicsWorld physics, Vector3 sight, Vector3 eye, float dt)
    {
        float needed = -1f;
        for (int i = 0; i < LiftSteps.Length; i++)
        {
            float lift = LiftSteps[i] * MaxLift;
            if (Clear(physics, sight, eye + Vector3.UnitY * lift))
            {
                needed = lift;
                break;
            }
        }
        if (needed >= 0f)
        {
            _lift = needed >= _lift ? needed : _lift + (needed - _lift) * (1f - MathF.Exp(-LiftEase * dt));
            var lifted = eye + Vector3.UnitY * _lift;
            // Easing down may dip back behind the crest: then the lift that was found holds.
            if (!Clear(physics, sight, lifted))
            {
                _lift = needed;
                lifted = eye + Vector3.UnitY * needed;
            }
            return lifted;
        }
        _lift = MaxLift;
        var top = eye + Vector3.UnitY * MaxLift;
        var ray = top - sight;
        float length = ray.Length();
        physics.RaycastStatic(sight, ray, out var hit, length);
        return sight + ray / length * MathF.Max(0.5f, hit.Distance - ClearMargin);
    }

    /// <summary>
    /// The camera's place on the line from <paramref name="focus"/> to <paramref name="eye"/>: as far out as a sphere
    /// of <see cref="CameraRadius"/> swept from the focus gets before it meets anything but the target itself.
    /// </summary>
    /// <remarks>Inwards the camera goes at once, so nothing is ever seen through; outwards it eases, so a post
    /// flicking past does not make the view pump. It only eases out as far as the sweep found free, so on the way
    /// out it never enters what it cleared either.</remarks>
    private Vector3 Unblocked(PhysicsWorld physics, Rigidbody? body, Vector3 focus, Vector3 eye, float dt)
    {
        var ray = eye - focus;
        float length = ray.Length();
        if (length < 1e-4f)
            return eye;
        var dir = ray / length;
        float free = length;
        bool blocked = physics.SphereCastIgnoring(focus, CameraRadius, dir, out var hit, length + ClearMargin, SightMask,
            false, body?.Body, _target);
        if (!blocked && float.IsPositiveInfinity(_reach))
            return eye;
        if (blocked)
            free = MathF.Max(MinReach, hit.Distance - ClearMargin);
        free = MathF.Min(free, length);
        if (free <= _reach)
            _reach = free;
        else
        {
            _reach += (free - _reach) * (1f - MathF.Exp(-PullOutSpeed * dt));
            // Back out all the way: from now on the camera follows its place again however that moves.
            if (!blocked && _reach > length - 0.01f)
                _reach = float.PositiveInfinity;
        }
        return _reach >= length ? eye : focus + dir * _reach;
    }

    private static bool Clear(PhysicsWorld physics, Vector3 focus, Vector3 eye)
    {
        var ray = eye - focus;
        float length = ray.Length();
        if (length < 1e-4f)
            return true;
        // Both ways, as surfaces are solid from one side only; and a little beyond the eye, so the camera does not
        // sit on the very surface it just cleared.
        return !physics.RaycastStatic(focus, ray, out _, length + ClearMargin) &&
               !physics.RaycastStatic(eye + ray / length * ClearMargin, -ray, out _, length + ClearMargin);
    }

    // Shares of MaxLift tried in turn.
    private static readonly float[] LiftSteps = [0f, 0.125f, 0.25f, 0.5f, 0.75f, 1f];
    private const float ClearMargin = 0.3f;
    // The nearest the camera comes to the focus however tight the squeeze.
    private const float MinReach = 0.5f;
    private const float LiftEase = 1.5f;
}
