using System.Numerics;

namespace Pista.Content.Tracks;

/// <summary>A box standing for a piece of scenery's bulk: its centre, full size in its own axes, and rotation.</summary>
public readonly record struct SolidBox(Vector3 Center, Vector3 Size, Quaternion Rotation);
