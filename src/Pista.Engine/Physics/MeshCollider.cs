using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Pista.Engine.Geometry;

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
    private float[]? _grip;
    private float[]? _drag;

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

    /// <summary>
    /// Per-triangle grip factors, in the order of the mesh's triangles: a wheel standing on triangle i gets
    /// <c>grip[i]</c> times its tyre's friction (grass below asphalt, say). Null, or a list of the wrong length,
    /// means full grip everywhere.
    /// </summary>
    public void SetTriangleGrip(ReadOnlySpan<float> grip)
    {
        _grip = grip.IsEmpty ? null : grip.ToArray();
        MarkShapeDirty();
    }

    /// <summary>The grip factor of triangle <paramref name="triangle"/> of the mesh as given (1 when none is set).</summary>
    public float GripOf(int triangle) =>
        _grip is { } g && g.Length == TriangleCount && (uint)triangle < (uint)g.Length ? g[triangle] : 1f;

    /// <summary>
    /// Per-triangle rolling drag, in the order of the mesh's triangles: soft ground (grass, say) that holds back a
    /// wheel rolling on it, as a share of the wheel's load per metre per second of its rolling speed (see
    /// <see cref="WheelCollider.SurfaceDrag"/>). Null, or a list of the wrong length, means none anywhere; negative
    /// values count as none.
    /// </summary>
    public void SetTriangleDrag(ReadOnlySpan<float> drag)
    {
        _drag = drag.IsEmpty ? null : drag.ToArray();
        MarkShapeDirty();
    }

    /// <summary>The rolling drag of triangle <paramref name="triangle"/> of the mesh as given (0 when none is set).</summary>
    public float DragOf(int triangle) =>
        _drag is { } d && d.Length == TriangleCount && (uint)triangle < (uint)d.Length ? MathF.Max(0f, d[triangle]) : 0f;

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
        // Degenerate triangles are dropped when the mesh is built, in order, so the kept ones are matched back to
        // the triangles as given by walking both lists together.
        int source = 0;
        for (int i = 0; i < count; i++)
        {
            var shape = new MeshTriangleShape(this, mesh, i);
            if (_grip is not null || _drag is not null)
            {
                var t = mesh.Indices[i];
                while (source < triangles && !Same(verts, mesh, t, source))
                    source++;
                int kept = source < triangles ? source++ : -1;
                shape.Grip = GripOf(kept);
                shape.Drag = DragOf(kept);
            }
            shapes.Add(shape);
        }
    }

    private bool Same(JVector[] verts, TriangleMesh mesh, in TriangleMesh.Triangle t, int source) =>
        verts[_indices[source * 3]] == mesh.Vertices[t.IndexA] && verts[_indices[source * 3 + 1]] == mesh.Vertices[t.IndexB] &&
        verts[_indices[source * 3 + 2]] == mesh.Vertices[t.IndexC];
}
