/*
 * Walks an oversized mesh's triangles in order and copies each vertex they use into the current
 * chunk, renumbered through a map that is valid for that chunk alone.
 */
using Pista.Engine.Geometry;

namespace Pista.Engine.Rendering;

/// <summary>Splits a mesh into pieces the GPU can index with 16 bits (at most 65,535 vertices each).</summary>
public static class MeshChunker
{
    public const int MaxVertices = 65535;

    /// <summary>The mesh itself when it fits; otherwise consecutive runs of its triangles, each with its own vertices.</summary>
    public static List<MeshData> Split(MeshData mesh, int maxVertices = MaxVertices)
    {
        var result = new List<MeshData>();
        if (mesh.VertexCount <= maxVertices)
        {
            result.Add(mesh);
            return result;
        }
        bool colors = mesh.Colors.Count > 0;
        var remap = new Dictionary<int, int>();
        MeshData? chunk = null;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Count; t += 3)
        {
            // Room for three new vertices is required even if the triangle would reuse some, so no
            // triangle straddles two chunks: at the default limit a chunk of 65,532 vertices still
            // takes one, at 65,533 a new chunk starts.
            if (chunk is null || chunk.VertexCount + 3 > maxVertices)
            {
                chunk = new MeshData();
                result.Add(chunk);
                // The old entries index the previous chunk's vertices; a vertex used by both
                // chunks is copied again.
                remap.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int src = idx[t + k];
                if (!remap.TryGetValue(src, out int dst))
                {
                    dst = chunk.AddVertex(mesh.Positions[src],
                        src < mesh.Normals.Count ? mesh.Normals[src] : System.Numerics.Vector3.UnitY,
                        src < mesh.UVs.Count ? mesh.UVs[src] : System.Numerics.Vector2.Zero);
                    // One colour per copied vertex, white where the source list runs short, keeps
                    // colours aligned with positions.
                    if (colors)
                        chunk.Colors.Add(src < mesh.Colors.Count ? mesh.Colors[src] : System.Numerics.Vector4.One);
                    remap[src] = dst;
                }
                chunk.Indices.Add(dst);
            }
        }
        return result;
    }
}
