using System.Numerics;
using Pista.Engine.Input;

namespace Pista.Game.Race;

public sealed partial class PlayingLocal
{
    /// <summary>Takes the device's present attitude as the level one: the rotation from straight down the screen
    /// (0, 0, −1) to the present reading is undone for every later reading.</summary>
    public void calibrateAccelerometer() => calibrateAccelerometer(_input?.Acceleration ?? new Vector3(0f, 0f, -1f));

    internal void calibrateAccelerometer(Vector3 a)
    {
        var q = FromToRotation(new Vector3(0f, 0f, -1f), a);
        var m = Matrix4x4.CreateFromQuaternion(q);
        Matrix4x4.Invert(m, out calibrationMatrix);
    }

    /// <summary>A reading in the calibrated frame (rotation only).</summary>
    public Vector3 getAccelerometer(Vector3 accelerator) => Vector3.TransformNormal(accelerator, calibrationMatrix);

    private void ReadInput()
    {
        var c = Tilt(_input?.Acceleration ?? new Vector3(0f, 0f, -1f));
        h = tipo ? c.X : _input?.GetAxis(InputService.Horizontal) ?? 0f;
        v = _input?.GetAxis(InputService.Vertical) ?? 0f;
    }

    /// <summary>A reading in the calibrated frame, cut to 1 g: a jolt of the device must not steer past full lock.</summary>
    internal Vector3 Tilt(Vector3 accelerator)
    {
        var c = getAccelerometer(accelerator);
        if (c.LengthSquared() > 1f)
            c = Vector3.Normalize(c);
        return c;
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into direction <paramref name="to"/>.</summary>
    internal static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        float d = Vector3.Dot(f, t);
        if (d >= 1f - 1e-7f)
            return Quaternion.Identity;
        if (d <= -1f + 1e-7f)
        {
            // Opposite directions: half a turn about any axis square to them.
            var axis = Vector3.Cross(Vector3.UnitX, f);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Vector3.UnitY, f);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(cross, 1f + d));
    }
}
