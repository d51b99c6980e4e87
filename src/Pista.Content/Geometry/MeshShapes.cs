using System.Numerics;
using Pista.Engine.Geometry;

namespace Pista.Content.Geometry;

/// <summary>
/// Flat-shaded building blocks for low-poly props and cars. Every face is oriented away from a point the caller
/// names as "inside", so a shape's winding never depends on the order its corners were listed in.
/// </summary>
public static class MeshShapes
{
    /// <summary>A convex polygon as a fan, facing away from <paramref name="inside"/>; returns the face normal.</summary>
    public static Vector3 AddFace(MeshData mesh, ReadOnlySpan<Vector3> corners, Vector3 inside, Vector4 color,
        ReadOnlySpan<Vector2> uvs = default)
    {
        var normal = PolygonNormal(corners);
        var centre = Vector3.Zero;
        foreach (var c in corners)
            centre += c;
        centre /= corners.Length;
        bool flip = Vector3.Dot(normal, centre - inside) < 0f;
        if (flip)
            normal = -normal;
        int first = mesh.VertexCount;
        for (int i = 0; i < corners.Length; i++)
            mesh.AddVertex(corners[i], normal, uvs.Length == corners.Length ? uvs[i] : Vector2.Zero, color);
        for (int i = 1; i < corners.Length - 1; i++)
        {
            if (flip)
                mesh.AddTriangle(first, first + i + 1, first + i);
            else
                mesh.AddTriangle(first, first + i, first + i + 1);
        }
        return normal;
    }

    /// <summary>A quad facing where the listed order makes it face (a, b, c, d with Cross(b - a, c - a) as front).</summary>
    public static void AddQuad(MeshData mesh, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 color,
        Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default, Vector2 uvD = default)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f)
            n = Vector3.Cross(c - a, d - a);
        n = Vector3.Normalize(n);
        int i = mesh.AddVertex(a, n, uvA, color);
        mesh.AddVertex(b, n, uvB, color);
        mesh.AddVertex(c, n, uvC, color);
        mesh.AddVertex(d, n, uvD, color);
        mesh.AddTriangle(i, i + 1, i + 2);
        mesh.AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>A box, optionally turned; faces point outwards.</summary>
    public static void AddBox(MeshData mesh, Vector3 centre, Vector3 size, Vector4 color, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            c[i] = centre + Vector3.Transform(local, q);
        }
        AddHexahedron(mesh, c, color);
    }

    /// <summary>
    /// Any convex eight-cornered solid, corners indexed like a box's: bit 0 = +x, bit 1 = +y, bit 2 = +z.
    /// Used for tapered bumpers, wedges and pillars.
    /// </summary>
    public static void AddHexahedron(MeshData mesh, ReadOnlySpan<Vector3> c, Vector4 color)
    {
        var inside = Vector3.Zero;
        foreach (var p in c)
            inside += p;
        inside /= 8f;
        Span<Vector3> f = stackalloc Vector3[4];
        ReadOnlySpan<int> faces = [0, 2, 6, 4, 1, 3, 7, 5, 0, 1, 5, 4, 2, 3, 7, 6, 0, 1, 3, 2, 4, 5, 7, 6];
        for (int k = 0; k < 6; k++)
        {
            for (int j = 0; j < 4; j++)
                f[j] = c[faces[k * 4 + j]];
            if (PolygonNormal(f).LengthSquared() < 1e-12f)
                continue;
            AddFace(mesh, f, inside, color);
        }
    }

    /// <summary>A cylinder (or a cone when the radii differ) between two points; caps optional.</summary>
    public static void AddCylinder(MeshData mesh, Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int segments,
        Vector4 color, bool caps = true, bool smooth = true)
    {
        var axis = to - from;
        float len = axis.Length();
        if (len < 1e-6f)
            return;
        var dir = axis / len;
        var (u, v) = Basis(dir);
        int first = mesh.VertexCount;
        float slope = (radiusFrom - radiusTo) / len;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var radial = u * MathF.Cos(a) + v * MathF.Sin(a);
            var n = Vector3.Normalize(radial + dir * slope);
            mesh.AddVertex(from + radial * radiusFrom, n, new Vector2(i / (float)segments, 0f), color);
            mesh.AddVertex(to + radial * radiusTo, n, new Vector2(i / (float)segments, 1f), color);
        }
        for (int i = 0; i < segments; i++)
        {
            int a0 = first + i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            // Around the axis the angle grows from u to v; with u × v = dir this winding faces outwards.
            OrientedTriangle(mesh, a0, b0, a1, from + (to - from) * 0.5f);
            OrientedTriangle(mesh, a1, b0, b1, from + (to - from) * 0.5f);
        }
        if (!smooth)
            FlattenLast(mesh, first);
        if (caps)
        {
            Span<Vector3> ring = stackalloc Vector3[segments];
            if (radiusFrom > 1e-4f)
            {
                for (int i = 0; i < segments; i++)
                    ring[i] = from + (u * MathF.Cos(MathF.Tau * i / segments) + v * MathF.Sin(MathF.Tau * i / segments)) * radiusFrom;
                AddFace(mesh, ring, from + dir, color);
            }
            if (radiusTo > 1e-4f)
            {
                for (int i = 0; i < segments; i++)
                    ring[i] = to + (u * MathF.Cos(MathF.Tau * i / segments) + v * MathF.Sin(MathF.Tau * i / segments)) * radiusTo;
                AddFace(mesh, ring, to - dir, color);
            }
        }
    }

    /// <summary>A low-poly ball: a UV sphere with few rings, good for tree crowns and lamp bulbs.</summary>
    public static void AddSphere(MeshData mesh, Vector3 centre, Vector3 radii, int rings, int segments, Vector4 color)
    {
        int first = mesh.VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var unit = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                var n = Vector3.Normalize(unit / radii);
                mesh.AddVertex(centre + unit * radii, n, new Vector2(s / (float)segments, r / (float)rings), color);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = first + r * row + s, b = a + 1, c = a + row, d = c + 1;
                if (r > 0)
                    OrientedTriangle(mesh, a, b, c, centre);
                if (r < rings - 1)
                    OrientedTriangle(mesh, b, d, c, centre);
            }
        }
    }

    /// <summary>Adds triangle (a, b, c), flipped if needed so that it faces away from <paramref name="inside"/>.</summary>
    public static void OrientedTriangle(MeshData mesh, int a, int b, int c, Vector3 inside)
    {
        var pa = mesh.Positions[a];
        var n = Vector3.Cross(mesh.Positions[b] - pa, mesh.Positions[c] - pa);
        var centre = (pa + mesh.Positions[b] + mesh.Positions[c]) / 3f;
        if (Vector3.Dot(n, centre - inside) < 0f)
            mesh.AddTriangle(a, c, b);
        else
            mesh.AddTriangle(a, b, c);
    }

    public static Vector3 PolygonNormal(ReadOnlySpan<Vector3> p)
    {
        // Newell's method: robust for slightly non-planar quads.
        var n = Vector3.Zero;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            n.X += (a.Y - b.Y) * (a.Z + b.Z);
            n.Y += (a.Z - b.Z) * (a.X + b.X);
            n.Z += (a.X - b.X) * (a.Y + b.Y);
        }
        // Newell's sum points the same way as Cross(b - a, c - a) for the fan (a, b, c), our front face.
        float len = n.Length();
        return len < 1e-12f ? Vector3.Zero : n / len;
    }

    /// <summary>Two unit vectors perpendicular to <paramref name="dir"/> with u × v = dir.</summary>
    public static (Vector3 U, Vector3 V) Basis(Vector3 dir)
    {
        var helper = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, dir));
        var v = Vector3.Cross(dir, u);
        return (u, v);
    }

    /// <summary>Moves everything from <paramref name="first"/> on to per-face normals (duplicating vertices).</summary>
    private static void FlattenLast(MeshData mesh, int first)
    {
        int firstIndex = mesh.Indices.FindIndex(i => i >= first);
        if (firstIndex < 0)
            return;
        var tris = mesh.Indices.GetRange(firstIndex, mesh.Indices.Count - firstIndex);
        var positions = mesh.Positions.GetRange(first, mesh.VertexCount - first);
        var uvs = mesh.UVs.GetRange(first, mesh.VertexCount - first);
        var colors = mesh.Colors.Count > first ? mesh.Colors.GetRange(first, mesh.VertexCount - first) : null;
        mesh.Indices.RemoveRange(firstIndex, mesh.Indices.Count - firstIndex);
        mesh.Positions.RemoveRange(first, positions.Count);
        mesh.Normals.RemoveRange(first, positions.Count);
        mesh.UVs.RemoveRange(first, positions.Count);
        if (colors is not null)
            mesh.Colors.RemoveRange(first, positions.Count);
        for (int t = 0; t < tris.Count; t += 3)
        {
            var a = positions[tris[t] - first];
            var b = positions[tris[t + 1] - first];
            var c = positions[tris[t + 2] - first];
            var n = Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 1e-14f ? Vector3.Normalize(n) : Vector3.UnitY;
            for (int k = 0; k < 3; k++)
            {
                int src = tris[t + k] - first;
                int idx = mesh.AddVertex(positions[src], n, uvs[src], colors?[src] ?? Vector4.One);
                mesh.Indices.Add(idx);
            }
        }
    }
}
