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

    public int VertexCount => IsReleased ? _releasedVertices : Positions.Count;

    /// <summary>Call after editing the lists of a mesh that may already be on the GPU.</summary>
    public void MarkChanged() => Version++;
    public int TriangleCount => IsReleased ? _releasedTriangles : Indices.Count / 3;

    private int _releasedVertices;
    private int _releasedTriangles;

    /// <summary>A mesh that is drawn as it stands for as long as it is kept (a static batch): once it is on the GPU
    /// the renderer empties its lists (see <see cref="IsReleased"/>), as drawing reads only the GL driver's copy.</summary>
    public bool DrawnFromGpuOnly { get; init; }

    /// <summary>Whether its lists were emptied after the upload; the counts stay those of what was uploaded.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Empties the lists and gives back their room, keeping the vertex and triangle counts.</summary>
    internal void Release()
    {
        _releasedVertices = Positions.Count;
        _releasedTriangles = Indices.Count / 3;
        IsReleased = true;
        Positions.Clear();
        Normals.Clear();
        UVs.Clear();
        Colors.Clear();
        Indices.Clear();
        TrimExcess();
    }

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
    /// <remarks>To the last element: the lists' own trim leaves a list alone while it is at least 90 % full.</remarks>
    public void TrimExcess()
    {
        Positions.Capacity = Positions.Count;
        Normals.Capacity = Normals.Count;
        UVs.Capacity = UVs.Count;
        Colors.Capacity = Colors.Count;
        Indices.Capacity = Indices.Count;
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
