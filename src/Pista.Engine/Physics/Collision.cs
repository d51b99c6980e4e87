using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Engine.Physics;

/// <summary>What a collision hook is told about the other body. Valid only during the hook: it is reused.</summary>
public sealed class Collision
{
    public Collider? Collider { get; set; }
    public GameObject? GameObject => Collider?.GameObject;
    public Vector3 RelativeVelocity { get; set; }
}
