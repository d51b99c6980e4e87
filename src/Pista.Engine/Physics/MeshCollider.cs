using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Pista.Engine.Rendering;

namespace Pista.Engine.Physics;

/// <summary>
/// A static triangle mesh (road, grass, kerbs, barriers). Each triangle is solid on its front side only, the side
/// <c>Vector3.Cross(b - a, c - a)</c> points to, as in <see cref="MeshData"/>. Contacts on the seams between
/// neighbouring triangles are smoothed, so a car does not bump on them. Static or kinematic only.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _positions = [];
    private int[] _indices = [];

    public int TriangleCount => _indices.Length / 3;

    /// <summary>Copies the mesh's positions and indices (local space).</summary>
    public void SetMesh(MeshData mesh) =>
        SetMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh.Positions),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh.Indices));

    public void SetMesh(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        _positions = positions.ToArray();
        _indices = indices.ToArray();
        MarkShapeDirty();
    }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> shapes)
    {
        if (AttachedRigidbody is { IsKinematic: false })
        {
            Engine.Logger.LogDynamicMesh(GameObject.Name);
            return;
        }
        int triangles = _indices.Length / 3;
        for (int i = 0; i < triangles * 3; i++)
        {
            if ((uint)_indices[i] >= (uint)_positions.Length)
            {
                Engine.Logger.LogBadMesh(GameObject.Name, $"index {_indices[i]} is outside its {_positions.Length} positions");
                return;
            }
        }
        var verts = new JVector[_positions.Length];
        for (int i = 0; i < verts.Length; i++)
            verts[i] = Vector3.Transform(_positions[i], toBody);
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(verts, _indices.AsSpan(0, triangles * 3), true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Engine.Logger.LogBadMesh(GameObject.Name, e.Message);
            return;
        }
        int count = mesh.Indices.Length;
        if (count == 0)
        {
            Engine.Logger.LogEmptyMesh(GameObject.Name);
            return;
        }
        shapes.Capacity = Math.Max(shapes.Capacity, shapes.Count + count);
        for (int i = 0; i < count; i++)
            shapes.Add(new MeshTriangleShape(this, mesh, i));
    }
}
