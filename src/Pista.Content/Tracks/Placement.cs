using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Content.Tracks;

/// <summary>Where an object stands: a world position, a rotation (its +z is where it looks) and a uniform scale.</summary>
public readonly record struct Placement(Vector3 Position, Quaternion Rotation, float Scale = 1f)
{
    /// <summary>The rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 EulerDegrees => MathX.ToEuler(Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
}
