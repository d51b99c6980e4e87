/*
 * Copies quaternion components one for one, in X, Y, Z, W order, so rotations pass between the two
 * libraries unchanged.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Pista.Engine.Physics;

/// <summary>Conversions between System.Numerics and Jitter types (the same frame: nothing is mirrored).</summary>
internal static class JitterMath
{
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(ToJ(q));

    /// <summary>
    /// Each component is a matrix row dotted with v; symmetry makes row and column order
    /// equivalent.
    /// </summary>
    public static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z);
}
