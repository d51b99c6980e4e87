using System.Numerics;
using Pista.Engine.Geometry;

namespace Pista.Content.Geometry;

/// <summary>
/// A grid of points swept along a path: rows follow the path, columns go across it. Each cell becomes two
/// triangles whose front is Cross(along, across), so listing the columns from left to right (seen travelling
/// along the rows) makes a floor face up and a wall face the side the columns turn towards.
/// </summary>
public static class Ribbon
{
    /// <param name="wrap">The last row repeats the first (a closed loop): normals are smoothed across the seam.</param>
    public static void Add(MeshData mesh, Vector3[,] points, Vector2[,] uvs, Vector4 color, bool wrap)
    {
        int rows = points.GetLength(0);
        int cols = points.GetLength(1);
        if (rows < 2 || cols < 2)
            return;
        int first = mesh.VertexCount;
        for (int i = 0; i < rows; i++)
        {
            int prev = i - 1, next = i + 1;
            if (wrap)
            {
                if (prev < 0)
                    prev = rows - 2;
                if (next >= rows)
                    next = 1;
            }
            else
            {
                prev = Math.Max(prev, 0);
                next = Math.Min(next, rows - 1);
            }
            for (int k = 0; k < cols; k++)
            {
                var along = points[next, k] - points[prev, k];
                var across = points[i, Math.Min(k + 1, cols - 1)] - points[i, Math.Max(k - 1, 0)];
                var n = Vector3.Cross(along, across);
                n = n.LengthSquared() > 1e-14f ? Vector3.Normalize(n) : Vector3.UnitY;
                mesh.AddVertex(points[i, k], n, uvs[i, k], color);
            }
        }
        for (int i = 0; i < rows - 1; i++)
        {
            for (int k = 0; k < cols - 1; k++)
            {
                int a = first + i * cols + k;
                int b = a + cols;
                mesh.AddTriangle(a, b, a + 1);
                mesh.AddTriangle(a + 1, b, b + 1);
            }
        }
    }
}
