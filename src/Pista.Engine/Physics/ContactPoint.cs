using System.Numerics;

namespace Pista.Engine.Physics;

/// <summary>One point where two colliders touch, seen from the object receiving the report.</summary>
public struct ContactPoint
{
    /// <summary>World position of the contact, midway between the two surfaces.</summary>
    public Vector3 Point;

    /// <summary>Unit normal pointing from the other collider towards this object: the way this object is pushed.</summary>
    public Vector3 Normal;

    /// <summary>Penetration depth in metres (positive when overlapping).</summary>
    public float Penetration;
}
