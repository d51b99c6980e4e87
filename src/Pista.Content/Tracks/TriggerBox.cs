using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Content.Tracks;

/// <summary>A trigger volume to create: an object name, a tag, and a box (full size in its own axes) at a pose.</summary>
public readonly record struct TriggerBox(string Name, string Tag, Vector3 Center, Vector3 Size, Quaternion Rotation)
{
    public Vector3 EulerDegrees => MathX.ToEuler(Rotation);

    public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Center, Quaternion.Inverse(Rotation));

    public bool Contains(Vector3 world)
    {
        var l = ToLocal(world);
        var h = Size * 0.5f;
        return MathF.Abs(l.X) <= h.X && MathF.Abs(l.Y) <= h.Y && MathF.Abs(l.Z) <= h.Z;
    }
}
