using System.Numerics;
using Jitter2.Dynamics;
using Pista.Engine.Core;

namespace Pista.Engine.Physics;

public sealed partial class Rigidbody
{
    private Vector3 _prevPos, _currPos;
    private Quaternion _prevRot = Quaternion.Identity, _currRot = Quaternion.Identity;
    private Vector3 _writtenPos;
    private Quaternion _writtenRot = Quaternion.Identity;
    private int _writtenVersion = -1;
    private bool _showingRenderPose;
    private bool _moveTarget;
    private Vector3 _targetPos;
    private Quaternion _targetRot = Quaternion.Identity;

    /// <summary>World position of the object's origin after the last physics step (not interpolated).</summary>
    public Vector3 Position
    {
        get { SyncExternalWrites(); return _currPos; }
        set => Teleport(value, Rotation);
    }

    /// <summary>World rotation after the last physics step (not interpolated).</summary>
    public Quaternion Rotation
    {
        get { SyncExternalWrites(); return _currRot; }
        set => Teleport(Position, value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Heading in degrees, 0 to 360: the angle of the forward direction about world up, 0 facing +z and
    /// growing as the nose turns right (towards +x).</summary>
    public float YawAngle
    {
        get
        {
            var f = Forward;
            float deg = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
            if (deg < 0f)
                deg += 360f;
            return deg >= 360f ? 0f : deg;
        }
    }

    /// <summary>The pose this frame draws: between the last two physics steps by the engine's interpolation fraction.</summary>
    public Vector3 RenderPosition
    {
        get
        {
            if (!Interpolate || Body is null)
                return Position;
            return Vector3.Lerp(_prevPos, _currPos, Alpha);
        }
    }

    public Quaternion RenderRotation
    {
        get
        {
            if (!Interpolate || Body is null)
                return Rotation;
            return Quaternion.Slerp(_prevRot, _currRot, Alpha);
        }
    }

    private float Alpha => Math.Clamp(Time.InterpolationAlpha, 0f, 1f);

    /// <summary>Moves a kinematic body to the pose over the next step, pushing what is in the way; a dynamic body teleports.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!_kinematic || Body is null)
        {
            Position = position;
            return;
        }
        if (!_moveTarget)
            _targetRot = Rotation;
        _targetPos = position;
        _moveTarget = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!_kinematic || Body is null)
        {
            Rotation = rotation;
            return;
        }
        if (!_moveTarget)
            _targetPos = Position;
        _targetRot = Quaternion.Normalize(rotation);
        _moveTarget = true;
    }

    /// <summary>Puts the physics pose back on the transform if the frame's render pose is showing, and takes over
    /// any pose written to the transform since the body last wrote it.</summary>
    internal void EnsurePhysicsPose()
    {
        if (Body is null)
            return;
        if (Transform.Version != _writtenVersion)
            SyncExternalWrites();
        else if (_showingRenderPose)
            WriteTransform(_currPos, _currRot);
        _showingRenderPose = false;
    }

    internal void SyncExternalWrites()
    {
        if (Body is null || Transform.Version == _writtenVersion)
            return;
        var tp = Transform.Position;
        var tr = Transform.Rotation;
        // Only the parts someone wrote move the body: a rotation set while the render pose shows keeps the true position.
        var pos = tp == _writtenPos ? _currPos : tp;
        var rot = tr == _writtenRot ? _currRot : tr;
        _showingRenderPose = false;
        Teleport(pos, rot);
    }

    private void Teleport(Vector3 position, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        _currPos = _prevPos = position;
        _currRot = _prevRot = rotation;
        if (Body is { } b)
        {
            b.Orientation = JitterMath.ToJ(rotation);
            b.Position = position + Vector3.Transform(_centerOfMass, rotation);
            if (b.MotionType != MotionType.Static)
                b.SetActivationState(true);
        }
        WriteTransform(position, rotation);
    }

    private void WriteTransform(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        MarkWritten();
    }

    private void MarkWritten()
    {
        _writtenPos = Transform.Position;
        _writtenRot = Transform.Rotation;
        _writtenVersion = Transform.Version;
    }

    internal void BeginStep(float dt)
    {
        EnsurePhysicsPose();
        if (MassDirty)
            UpdateMassProperties();
        var b = Body!;
        if (_moveTarget)
        {
            // Velocities that land the body on the target at the end of the step, so that it pushes what it meets.
            var com = Vector3.Transform(_centerOfMass, _targetRot);
            b.Velocity = (_targetPos + com - (Vector3)b.Position) / dt;
            var dq = _targetRot * Quaternion.Inverse(_currRot);
            if (dq.W < 0f)
                dq = -dq;
            float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
            var axis = new Vector3(dq.X, dq.Y, dq.Z);
            float len = axis.Length();
            b.AngularVelocity = len > 1e-6f ? axis / len * (angle / dt) : Vector3.Zero;
            b.SetActivationState(true);
        }
        if (!_canSleep && b.MotionType == MotionType.Dynamic && !b.IsActive)
            b.SetActivationState(true);
    }

    internal void EndStep()
    {
        var b = Body!;
        if (_moveTarget)
        {
            _moveTarget = false;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
            b.Orientation = JitterMath.ToJ(_targetRot);
            b.Position = _targetPos + Vector3.Transform(_centerOfMass, _targetRot);
        }
        _prevPos = _currPos;
        _prevRot = _currRot;
        _currRot = Quaternion.Normalize(JitterMath.ToNumerics(b.Orientation));
        _currPos = (Vector3)b.Position - Vector3.Transform(_centerOfMass, _currRot);
        WriteTransform(_currPos, _currRot);
        _showingRenderPose = false;
        ClearPending();
    }

    internal void ApplyRenderPose()
    {
        if (Body is null)
            return;
        if (Transform.Version != _writtenVersion)
        {
            SyncExternalWrites();
            return;
        }
        if (!Interpolate)
            return;
        float a = Alpha;
        WriteTransform(Vector3.Lerp(_prevPos, _currPos, a), Quaternion.Slerp(_prevRot, _currRot, a));
        _showingRenderPose = true;
    }
}
