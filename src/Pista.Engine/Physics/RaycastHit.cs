using System.Numerics;

namespace Pista.Engine.Physics;

/// <summary>What a ray or sphere cast found: world point and normal, distance along the cast, and the collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;

    /// <summary>Unit surface normal at <see cref="Point"/>, facing the cast.</summary>
    public Vector3 Normal;

    /// <summary>Metres from the cast origin to <see cref="Point"/> (for a sphere cast: how far the sphere's centre travelled).</summary>
    public float Distance;

    public Collider? Collider;

    /// <summary>The grip factor of the surface hit: 1, unless a mesh sets one for the triangle (see
    /// <see cref="MeshCollider.SetTriangleGrip"/>).</summary>
    public float SurfaceGrip;

    /// <summary>The rolling drag of the surface hit: 0, unless a mesh sets one for the triangle (see
    /// <see cref="MeshCollider.SetTriangleDrag"/>).</summary>
    public float SurfaceDrag;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
