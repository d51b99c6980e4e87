/*
 * Generates boxes, planes, spheres and cylinders as indexed triangles with normals and texture
 * coordinates, each call filling a new mesh. A shape appends its vertices first and then hands
 * index triples to AddFacing, which reads the stored positions to choose the winding, so a
 * triangle's vertices must be in the mesh before it is added. AddQuad does both steps for one flat
 * face, and Box is six such calls.
 */
using System.Numerics;
using Pista.Engine.Geometry;

namespace Pista.Engine.Rendering;

/// <summary>Builds the common shapes as <see cref="MeshData"/>, wound so their outside is the front face.</summary>
public static class Primitives
{
    /// <summary>A box centred on the origin with the given full edge lengths; each face maps the whole texture.</summary>
    public static MeshData Box(Vector3 size)
    {
        var m = new MeshData();
        var h = size * 0.5f;
        // The signs of the half-axes decide which way the texture runs, not the winding, which
        // AddFacing settles. The four side faces pass +Y as the second axis, so the image's top
        // edge is up.
        AddQuad(m, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), Vector3.UnitX);
        AddQuad(m, new Vector3(-h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), -Vector3.UnitX);
        AddQuad(m, new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), Vector3.UnitY);
        AddQuad(m, new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), -Vector3.UnitY);
        AddQuad(m, new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), Vector3.UnitZ);
        AddQuad(m, new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), -Vector3.UnitZ);
        return m;
    }

    public static MeshData Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>A flat rectangle in the XZ plane facing +Y, centred on the origin; UVs span 0..1 over it.</summary>
    public static MeshData Plane(float width, float length, int divisionsX = 1, int divisionsZ = 1)
    {
        var m = new MeshData();
        // At least one cell each way, since the counts are divisors below.
        divisionsX = Math.Max(1, divisionsX);
        divisionsZ = Math.Max(1, divisionsZ);
        for (int z = 0; z <= divisionsZ; z++)
        {
            for (int x = 0; x <= divisionsX; x++)
            {
                float u = x / (float)divisionsX, v = z / (float)divisionsZ;
                // V runs against Z, so the image's top edge lies at +Z: the first vertex, at
                // (-width/2, 0, -length/2), gets UV (0, 1).
                m.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * length), Vector3.UnitY, new Vector2(u, 1 - v));
            }
        }
        // A row has one more vertex than cells. With two divisions in X, row is 3, and cell (1, 1)
        // has corners 4, 7, 8 and 5.
        int row = divisionsX + 1;
        for (int z = 0; z < divisionsZ; z++)
        {
            for (int x = 0; x < divisionsX; x++)
            {
                int a = z * row + x;
                AddFacing(m, a, a + row, a + row + 1, Vector3.UnitY);
                AddFacing(m, a, a + row + 1, a + 1, Vector3.UnitY);
            }
        }
        return m;
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static MeshData Sphere(float radius = 0.5f, int slices = 24, int stacks = 16)
    {
        var m = new MeshData();
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks;
            // The last column repeats the first one's positions with U = 1; sharing them would
            // squeeze the whole texture backwards into the last slice.
            for (int j = 0; j <= slices; j++)
            {
                float theta = 2 * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                m.AddVertex(n * radius, n, new Vector2(j / (float)slices, i / (float)stacks));
            }
        }
        int row = slices + 1;
        for (int i = 0; i < stacks; i++)
        {
            for (int j = 0; j < slices; j++)
            {
                int a = i * row + j, b = a + row;
                // With the sphere centred on the origin, the sum of two opposite corners points
                // out through the cell; only its direction matters.
                var outward = m.Positions[a] + m.Positions[b + 1];
                // At the top pole a and a + 1 coincide, as b and b + 1 do at the bottom, so the
                // triangle using both would have no area. The defaults give 24 × 30 = 720
                // triangles.
                if (i != 0)
                    AddFacing(m, a, b, a + 1, outward);
                if (i != stacks - 1)
                    AddFacing(m, a + 1, b, b + 1, outward);
            }
        }
        return m;
    }

    /// <summary>A capped cylinder along Y, centred on the origin.</summary>
    public static MeshData Cylinder(float radius = 0.5f, float height = 1f, int slices = 24)
    {
        var m = new MeshData();
        float h = height * 0.5f;
        for (int j = 0; j <= slices; j++)
        {
            float t = 2 * MathF.PI * j / slices;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            m.AddVertex(n * radius + new Vector3(0, h, 0), n, new Vector2(j / (float)slices, 0));
            m.AddVertex(n * radius - new Vector3(0, h, 0), n, new Vector2(j / (float)slices, 1));
        }
        for (int j = 0; j < slices; j++)
        {
            // Each column stores its top vertex, then its bottom one, so column j starts at 2j.
            int a = j * 2;
            // This is the normal at the panel's edge, half a slice off its middle (7.5 degrees at
            // 24 slices), which is close enough to tell outside from inside.
            var outward = m.Normals[a];
            AddFacing(m, a, a + 1, a + 2, outward);
            AddFacing(m, a + 2, a + 1, a + 3, outward);
        }
        foreach (float side in stackalloc float[] { 1f, -1f })
        {
            var n = new Vector3(0, side, 0);
            // The caps get their own vertices because their normals point along Y while the wall's
            // point sideways. At 24 slices the wall takes indices 0 to 49, so the top centre is 50
            // and its rim 51 to 75.
            int centre = m.AddVertex(n * h, n, new Vector2(0.5f, 0.5f));
            for (int j = 0; j <= slices; j++)
            {
                float t = 2 * MathF.PI * j / slices;
                m.AddVertex(new Vector3(MathF.Cos(t) * radius, side * h, MathF.Sin(t) * radius), n,
                    new Vector2(0.5f + 0.5f * MathF.Cos(t), 0.5f + 0.5f * MathF.Sin(t)));
            }
            for (int j = 0; j < slices; j++)
                AddFacing(m, centre, centre + 1 + j, centre + 2 + j, n);
        }
        return m;
    }

    /// <summary>Adds a quad with centre <paramref name="c"/>, half-axes <paramref name="u"/> and <paramref name="v"/>, facing <paramref name="n"/>.</summary>
    public static void AddQuad(MeshData m, Vector3 c, Vector3 u, Vector3 v, Vector3 n)
    {
        // The corners go round the quad from the image's top left, and the two triangles share the
        // diagonal a to d. The normal is stored as given, not worked out from the half-axes.
        int a = m.AddVertex(c - u + v, n, new Vector2(0, 0));
        int b = m.AddVertex(c + u + v, n, new Vector2(1, 0));
        int d = m.AddVertex(c + u - v, n, new Vector2(1, 1));
        int e = m.AddVertex(c - u - v, n, new Vector2(0, 1));
        AddFacing(m, a, b, d, n);
        AddFacing(m, a, d, e, n);
    }

    /// <summary>Adds triangle (a, b, c), swapping two corners if needed so that it faces <paramref name="towards"/>.</summary>
    public static void AddFacing(MeshData m, int a, int b, int c, Vector3 towards)
    {
        var pa = m.Positions[a];
        // The cross product points to the side from which a, b, c run counter-clockwise, and
        // swapping b and c reverses it. For (0,0,0), (1,0,0), (0,0,1) it is (0,-1,0), so facing +Y
        // gives -1 and the swap; a zero result keeps the order given.
        var face = Vector3.Cross(m.Positions[b] - pa, m.Positions[c] - pa);
        if (Vector3.Dot(face, towards) < 0)
            m.AddTriangle(a, c, b);
        else
            m.AddTriangle(a, b, c);
    }
}
