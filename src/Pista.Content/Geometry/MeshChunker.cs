using Pista.Engine.Rendering;

namespace Pista.Content.Geometry;

/// <summary>Splits a mesh into pieces of at most a given vertex count, keeping triangles whole and in order.</summary>
public static class MeshChunker
{
    public const int DefaultMaxVertices = 60000;

    public static List<MeshData> Split(MeshData source, int maxVertices = DefaultMaxVertices)
    {
        if (source.VertexCount <= maxVertices)
            return [source];
        var chunks = new List<MeshData>();
        var map = new Dictionary<int, int>();
        var current = new MeshData();
        bool hasColors = source.Colors.Count > 0;
        for (int t = 0; t < source.Indices.Count; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                if (!map.ContainsKey(source.Indices[t + k]))
                    fresh++;
            }
            if (current.VertexCount + fresh > maxVertices)
            {
                chunks.Add(current);
                current = new MeshData();
                map.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int src = source.Indices[t + k];
                if (!map.TryGetValue(src, out int dst))
                {
                    dst = hasColors
                        ? current.AddVertex(source.Positions[src], source.Normals[src], source.UVs[src], source.Colors[src])
                        : current.AddVertex(source.Positions[src], source.Normals[src], source.UVs[src]);
                    map[src] = dst;
                }
                current.Indices.Add(dst);
            }
        }
        if (current.VertexCount > 0)
            chunks.Add(current);
        return chunks;
    }
}
