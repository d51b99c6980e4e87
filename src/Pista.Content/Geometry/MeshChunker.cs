/*
 * Walks the triangles in order and copies each into the current piece, starting a new piece when
 * the triangle's unseen vertices would not fit. Indices are renumbered per piece, and a vertex
 * used on both sides of a cut is copied into both. A mesh already within the limit comes back as
 * the same instance, not a copy.
 */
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
        // Where each source vertex went in the current chunk; stamps say which chunk wrote the entry.
        var map = new int[source.VertexCount];
        var stamp = new int[source.VertexCount];
        // Starts at 1 because new stamp entries are 0, which must mean "not copied yet".
        int chunk = 1;
        var current = new MeshData();
        bool hasColors = source.Colors.Count > 0;
        for (int t = 0; t < source.Indices.Count; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                if (stamp[source.Indices[t + k]] != chunk)
                    fresh++;
            }
            // At the default limit, 59,998 vertices plus 2 fresh still fit; plus 3 makes 60,001
            // and starts a new piece.
            if (current.VertexCount + fresh > maxVertices)
            {
                chunks.Add(current);
                current = new MeshData();
                // Outdates every map entry at once, without clearing the arrays.
                chunk++;
            }
            for (int k = 0; k < 3; k++)
            {
                int src = source.Indices[t + k];
                if (stamp[src] != chunk)
                {
                    map[src] = hasColors
                        ? current.AddVertex(source.Positions[src], source.Normals[src], source.UVs[src], source.Colors[src])
                        : current.AddVertex(source.Positions[src], source.Normals[src], source.UVs[src]);
                    stamp[src] = chunk;
                }
                current.Indices.Add(map[src]);
            }
        }
        if (current.VertexCount > 0)
            chunks.Add(current);
        return chunks;
    }
}
