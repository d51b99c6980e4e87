using System.Numerics;
using System.Runtime.CompilerServices;
using Pista.Engine.Geometry;

namespace Pista.Content.Scenes;

/// <summary>
/// Thins the track's strips for collision: a strip is a grid of points swept along the lap (rows along it, columns
/// across, two triangles per cell, the way <see cref="Geometry.Ribbon"/> lays them out). Columns that lie on the line
/// between their neighbours go, and runs of rows go where the fewer, longer cells stay within a tolerance of every
/// point they replace. Straights and gentle bends then take a handful of triangles instead of hundreds.
/// </summary>
/// <remarks>Triangles that are not part of such a grid are passed on unchanged. The loops run once per level load,
/// over every point of the track, so they are compiled optimised at once rather than warming up.</remarks>
internal static class CollisionSimplifier
{
    /// <summary>Receives one triangle, by the indices of its corners in the source mesh (a, b, c faces like the source).</summary>
    public delegate void Emit(int a, int b, int c);

    /// <summary>The most rows one cell may span: long slivers make coarse collision proxies.</summary>
    public const int MaxRowsPerCell = 32;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Simplify(MeshData mesh, float tolerance, Emit emit)
    {
        var ix = mesh.Indices;
        int t = 0;
        int count = ix.Count / 3;
        while (t < count)
        {
            if (TryGrid(ix, t, count, out int first, out int cols, out int rows))
            {
                SimplifyGrid(mesh.Positions, first, rows, cols, tolerance, emit);
                t += (rows - 1) * (cols - 1) * 2;
                continue;
            }
            emit(ix[t * 3], ix[t * 3 + 1], ix[t * 3 + 2]);
            t++;
        }
    }

    /// <summary>Whether the triangles from <paramref name="t"/> on are a whole grid, and its shape if so.</summary>
    private static bool TryGrid(List<int> ix, int t, int count, out int first, out int cols, out int rows)
    {
        first = ix[t * 3];
        cols = ix[t * 3 + 1] - first;
        rows = 0;
        if (cols < 2 || !IsCell(ix, t, count, first, cols))
            return false;
        int cells = 0;
        while (IsCell(ix, t + cells * 2, count, first + cells / (cols - 1) * cols + cells % (cols - 1), cols))
            cells++;
        // Only whole rows of cells make a grid.
        cells -= cells % (cols - 1);
        rows = cells / (cols - 1) + 1;
        return rows >= 2;
    }

    private static bool IsCell(List<int> ix, int t, int count, int a, int cols)
    {
        if (t + 1 >= count)
            return false;
        int b = a + cols;
        int i = t * 3;
        return ix[i] == a && ix[i + 1] == b && ix[i + 2] == a + 1 &&
               ix[i + 3] == a + 1 && ix[i + 4] == b && ix[i + 5] == b + 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SimplifyGrid(List<Vector3> p, int first, int rows, int cols, float tol, Emit emit)
    {
        int At(int r, int c) => first + r * cols + c;

        // Columns: keep one only where some row bends across it.
        var keptCols = new List<int> { 0 };
        for (int c = 1; c < cols - 1; c++)
        {
            int left = keptCols[^1];
            bool straight = true;
            for (int r = 0; r < rows && straight; r++)
                straight = DistanceToSegment(p[At(r, c)], p[At(r, left)], p[At(r, c + 1)]) <= tol;
            if (!straight)
                keptCols.Add(c);
        }
        keptCols.Add(cols - 1);

        // Rows: from each kept row, reach as far as the long cells still pass within tolerance of every point skipped,
        // trying spans that double in length and then halving back between the last that passed and the first that did not.
        int from = 0;
        while (from < rows - 1)
        {
            int limit = Math.Min(rows - 1, from + MaxRowsPerCell);
            int good = from + 1, bad = limit + 1;
            for (int span = 2; from + span <= limit; span *= 2)
            {
                if (!Covers(p, first, cols, keptCols, from, from + span, tol))
                {
                    bad = from + span;
                    break;
                }
                good = from + span;
            }
            if (bad > limit && good < limit && Covers(p, first, cols, keptCols, from, limit, tol))
                good = limit;
            else
                bad = Math.Min(bad, limit);
            while (bad - good > 1)
            {
                int mid = (good + bad) / 2;
                if (Covers(p, first, cols, keptCols, from, mid, tol))
                    good = mid;
                else
                    bad = mid;
            }
            int to = good;
            for (int k = 0; k + 1 < keptCols.Count; k++)
            {
                int cl = keptCols[k], cr = keptCols[k + 1];
                emit(At(from, cl), At(to, cl), At(from, cr));
                emit(At(from, cr), At(to, cl), At(to, cr));
            }
            from = to;
        }
    }

    /// <summary>Whether the cells from row <paramref name="r0"/> to <paramref name="r1"/> pass near every point between, kept columns or not.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Covers(List<Vector3> p, int first, int cols, List<int> keptCols, int r0, int r1, float tol)
    {
        for (int k = 0; k + 1 < keptCols.Count; k++)
        {
            int cl = keptCols[k], cr = keptCols[k + 1];
            var a = p[first + r0 * cols + cl];
            var b = p[first + r1 * cols + cl];
            var c = p[first + r0 * cols + cr];
            var d = p[first + r1 * cols + cr];
            for (int r = r0; r <= r1; r++)
            {
                for (int col = cl; col <= cr; col++)
                {
                    var q = p[first + r * cols + col];
                    if (((r != r0 && r != r1) || (col != cl && col != cr)) && !Near(q, a, b, c, d, tol))
                        return false;
                    // The middle of each replaced cell's diagonal lies on the drawn surface too: it catches a fold
                    // between the points that the points alone would miss.
                    if (r < r1 && col < cr && !Near((p[first + r * cols + col + 1] + p[first + (r + 1) * cols + col]) * 0.5f, a, b, c, d, tol))
                        return false;
                }
            }
        }
        return true;
    }

    private static bool Near(Vector3 q, Vector3 a, Vector3 b, Vector3 c, Vector3 d, float tol) =>
        MathF.Min(DistanceToTriangle(q, a, b, c), DistanceToTriangle(q, c, b, d)) <= tol;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float DistanceToSegment(Vector3 q, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float u = len > 1e-12f ? Math.Clamp(Vector3.Dot(q - a, ab) / len, 0f, 1f) : 0f;
        return Vector3.Distance(q, a + ab * u);
    }

    /// <summary>Distance from a point to the nearest point of a triangle (inside it, or on an edge).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float DistanceToTriangle(Vector3 q, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-9f)
            return MathF.Min(DistanceToSegment(q, a, b), MathF.Min(DistanceToSegment(q, b, c), DistanceToSegment(q, c, a)));
        n /= len;
        float h = Vector3.Dot(q - a, n);
        var f = q - n * h;
        // Inside when the foot is on the inner side of all three edges.
        if (Vector3.Dot(Vector3.Cross(b - a, f - a), n) >= 0f &&
            Vector3.Dot(Vector3.Cross(c - b, f - b), n) >= 0f &&
            Vector3.Dot(Vector3.Cross(a - c, f - c), n) >= 0f)
            return MathF.Abs(h);
        return MathF.Min(DistanceToSegment(q, a, b), MathF.Min(DistanceToSegment(q, b, c), DistanceToSegment(q, c, a)));
    }
}
