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
/// <see cref="LookHeight"/> above the target. Runs after the frame's updates.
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

    /// <summary>How quickly the rig closes on the target's position (per second; higher is tighter).</summary>
    public float MoveSpeed { get; set; } = 8f;

    /// <summary>How quickly the rig turns to the target's heading (per second).</summary>
    public float TurnSpeed { get; set; } = 3f;

    public float Distance { get; set; } = 6.5f;
    public float Height { get; set; } = 2.6f;
    public float LookHeight { get; set; } = 1.0f;

    /// <summary>Place the camera behind and above (true) or leave the camera's local pose to the scene.</summary>
    public bool PlaceCamera { get; set; } = true;

    public Transform? Target => _target;

    /// <summary>Starts following <paramref name="target"/>; the rig jumps to it at once, then eases from there.</summary>
    public void SetTarget(Transform? target)
    {
        _target = target;
        _body = target?.GameObject.GetComponent<Rigidbody>();
        _snap = true;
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
            _yaw = MathX.LerpAngle(_yaw, targetYaw, 1f - MathF.Exp(-TurnSpeed * dt));
            pos = Vector3.Lerp(Transform.Position, targetPos, 1f - MathF.Exp(-MoveSpeed * dt));
        }
        Transform.SetPositionAndRotation(pos, Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathX.Deg2Rad));
        if (!PlaceCamera)
            return;
        var cam = GetComponentInChildren<Camera>(includeInactive: true);
        if (cam is null)
            return;
        var camPos = new Vector3(0, Height, -Distance);
        var ct = cam.Transform;
        if (ct == Transform)
            return;
        var look = MathX.LookRotation(new Vector3(0, LookHeight, 0) - camPos, Vector3.UnitY);
        if (ct.Parent == Transform)
        {
            ct.LocalPosition = camPos;
            ct.LocalRotation = look;
        }
        else
            ct.SetPositionAndRotation(Transform.TransformPoint(camPos), Transform.Rotation * look);
    }
}
