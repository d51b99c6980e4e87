using System.Numerics;
using Pista.Engine.Geometry;

namespace Pista.Content.Tests.Helpers;

internal static class MeshChecks
{
    /// <summary>Every index in range, one normal and UV per vertex, normals of unit length.</summary>
    public static void AssertWellFormed(MeshData m, string what)
    {
        Assert.True(m.TriangleCount > 0, $"{what} is empty");
        Assert.Equal(m.VertexCount, m.Normals.Count);
        Assert.Equal(m.VertexCount, m.UVs.Count);
        Assert.True(m.Colors.Count == 0 || m.Colors.Count == m.VertexCount, $"{what} has colours for only some vertices");
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
        Assert.All(m.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
    }

    /// <summary>
    /// The volume a mesh encloses, positive when its faces point outwards (divergence theorem over the triangles).
    /// A closed shape turned inside out comes out negative.
    /// </summary>
    public static float SignedVolume(MeshData m)
    {
        double v = 0;
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            var a = m.Positions[m.Indices[i]];
            var b = m.Positions[m.Indices[i + 1]];
            var c = m.Positions[m.Indices[i + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c));
        }
        return (float)(v / 6.0);
    }
}
