using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Pista.Engine.Geometry;

namespace Pista.Engine.Physics;

/// <summary>The convex hull of a set of local-space points (a car body, say); concave detail is filled in.</summary>
public sealed class ConvexHullCollider : Collider
{
    private readonly List<Vector3> _points = new();

    /// <summary>The points the hull wraps (local space). Call <see cref="SetPoints"/> to change them.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        _points.Clear();
        foreach (var p in points)
            _points.Add(p);
        MarkShapeDirty();
    }

    public void SetPoints(MeshData mesh)
    {
        _points.Clear();
        _points.AddRange(mesh.Positions);
        MarkShapeDirty();
    }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> shapes)
    {
        if (_points.Count < 4)
        {
            Engine.Logger.LogHullTooSmall(GameObject.Name, _points.Count);
            return;
        }
        var moved = new JVector[_points.Count];
        for (int i = 0; i < moved.Length; i++)
            moved[i] = Vector3.Transform(_points[i], toBody);
        var hull = new ConvexHullShape(ShapeHelper.Tessellate(moved, 3));
        shapes.Add(new ColliderShape(this, hull, Vector3.Zero, Quaternion.Identity));
    }
}
