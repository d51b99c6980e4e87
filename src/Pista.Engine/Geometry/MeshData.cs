using System.Numerics;

namespace Pista.Engine.Geometry;

/// <summary>
/// Triangles built on the CPU, in the game's left-handed world frame. A triangle (a, b, c) faces where
/// <c>Vector3.Cross(b - a, c - a)</c> points (seen from that side in our frame it runs clockwise): that is the face
/// drawn and the solid side for collisions. The renderer uploads it (split into 16-bit index chunks as needed);
/// the physics layer turns the same positions and indices into static collision meshes.
/// </summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> UVs { get; } = new();

    /// <summary>Per-vertex colour multiplier (RGBA 0..1); empty means white.</summary>
    public List<Vector4> Colors { get; } = new();
    public List<int> Indices { get; } = new();

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads a mesh whose version moved.</summary>
    public int Version { get; private set; }

    public int VertexCount => Positions.Count;

    /// <summary>Call after editing the lists of a mesh that may already be on the GPU.</summary>
    public void MarkChanged() => Version++;
    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        UVs.Add(uv);
        return Positions.Count - 1;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Vector4 color)
    {
        int i = AddVertex(position, normal, uv);
        while (Colors.Count < i)
            Colors.Add(Vector4.One);
        Colors.Add(color);
        return i;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Appends another mesh, moved by <paramref name="transform"/> (normals follow its rotation).</summary>
    public void Append(MeshData other, Matrix4x4 transform)
    {
        int offset = Positions.Count;
        for (int i = 0; i < other.Positions.Count; i++)
        {
            Positions.Add(Vector3.Transform(other.Positions[i], transform));
            Normals.Add(Vector3.Normalize(Vector3.TransformNormal(other.Normals[i], transform)));
            UVs.Add(i < other.UVs.Count ? other.UVs[i] : Vector2.Zero);
        }
        if (other.Colors.Count > 0 || Colors.Count > 0)
        {
            while (Colors.Count < offset)
                Colors.Add(Vector4.One);
            for (int i = 0; i < other.Positions.Count; i++)
                Colors.Add(i < other.Colors.Count ? other.Colors[i] : Vector4.One);
        }
        foreach (int idx in other.Indices)
            Indices.Add(idx + offset);
    }

    /// <summary>Gives back the room the lists grew into: for a mesh built once by appending and kept (a batch).</summary>
    public void TrimExcess()
    {
        Positions.TrimExcess();
        Normals.TrimExcess();
        UVs.TrimExcess();
        Colors.TrimExcess();
        Indices.TrimExcess();
    }

    /// <summary>Axis-aligned bounds of the positions.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Count == 0)
            return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
