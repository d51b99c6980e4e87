using System.Numerics;
using Pista.Content.Textures;
using Pista.Engine.Geometry;
using Pista.Engine.Rendering;

namespace Pista.Content.Cars;

/// <summary>
/// The computer cars' race numbers: one small texture holding every number plate, painted once, and the plates on a
/// model's roof and doors, found on its own shell so they sit on any body style.
/// </summary>
/// <remarks>The player's car carries none: with the same models and paints drawn for all three cars, the number is
/// what tells a computer car from the player's own at a glance.</remarks>
public static class RaceNumbers
{
    /// <summary>The number of computer car 1 and computer car 2.</summary>
    public static readonly int[] Numbers = [7, 24];

    private const int Cell = 64;

    private static readonly Lazy<TextureData> s_texture = new(Paint);
    private static readonly Lazy<Material> s_plate = new(() => new Material("dorsal") { Texture = s_texture.Value, Specular = 0.25f });
    private static readonly Lazy<Material> s_marker = new(() => new Material("marcador") { Texture = s_texture.Value, Unlit = true });

    /// <summary>Every number plate side by side, computer car 1's first.</summary>
    public static TextureData Texture => s_texture.Value;

    /// <summary>The plates' material on the body, lit like the paint.</summary>
    public static Material PlateMaterial => s_plate.Value;

    /// <summary>The same plates unlit, for the marker over a distant car, which must read in any light.</summary>
    public static Material MarkerMaterial => s_marker.Value;

    private static TextureData Paint()
    {
        var t = new TextureData(Cell * Numbers.Length, Cell) { ClampToEdge = true };
        var p = new TexturePainter(t);
        var border = TexturePainter.Rgb(0.95f, 0.45f, 0.05f);
        var paper = TexturePainter.Rgb(0.97f, 0.97f, 0.95f);
        var ink = TexturePainter.Rgb(0.06f, 0.06f, 0.08f);
        for (int i = 0; i < Numbers.Length; i++)
        {
            float x0 = i * Cell;
            p.Rect(x0, 0, x0 + Cell, Cell, border);
            p.Rect(x0 + 6, 6, x0 + Cell - 6, Cell - 6, paper);
            string text = Numbers[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            float scale = text.Length > 1 ? 4f : 5f;
            p.Text(text, x0 + Cell * 0.5f, Cell * 0.5f, scale, ink);
        }
        return t;
    }

    /// <summary>The texture coordinates of plate <paramref name="index"/> (0 for computer car 1).</summary>
    public static (float U0, float U1) CellOf(int index)
    {
        float w = 1f / Numbers.Length;
        // Half a texel in from the edges so the neighbour's border never bleeds in.
        float inset = 0.5f / (Cell * Numbers.Length);
        return (index * w + inset, (index + 1) * w - inset);
    }

    /// <summary>A square plate facing along <paramref name="normal"/>, read upright with <paramref name="up"/> at its
    /// top, textured with plate <paramref name="index"/>.</summary>
    public static void AddPlate(MeshData m, Vector3 centre, Vector3 normal, Vector3 up, float size, int index)
    {
        var right = Vector3.Normalize(Vector3.Cross(normal, up));
        up = Vector3.Cross(right, normal);
        float h = size * 0.5f;
        var (u0, u1) = CellOf(index);
        int a = m.AddVertex(centre - right * h + up * h, normal, new Vector2(u0, 0f));
        int b = m.AddVertex(centre + right * h + up * h, normal, new Vector2(u1, 0f));
        int c = m.AddVertex(centre + right * h - up * h, normal, new Vector2(u1, 1f));
        int d = m.AddVertex(centre - right * h - up * h, normal, new Vector2(u0, 1f));
        m.AddTriangle(a, b, c);
        m.AddTriangle(a, c, d);
    }

    /// <summary>Plates on the roof and on both doors of <paramref name="model"/>, in the model's own frame.</summary>
    public static MeshData Plates(CarModel model, int index)
    {
        var m = new MeshData();
        var body = model.Body;
        // The roof: the middle of the highest stretch of the shell along the car's length.
        float best = float.NegativeInfinity, from = 0f, to = 0f;
        for (float z = -model.Length * 0.5f; z <= model.Length * 0.5f; z += 0.05f)
        {
            if (!Hit(body, new Vector3(0f, model.Height + 1f, z), -Vector3.UnitY, out float t, out _))
                continue;
            float y = model.Height + 1f - t;
            if (y > best + 0.02f)
                (best, from, to) = (y, z, z);
            else if (y > best - 0.02f)
                to = z;
        }
        if (float.IsNegativeInfinity(best))
            return m;
        float roofZ = (from + to) * 0.5f;
        if (Hit(body, new Vector3(0f, model.Height + 1f, roofZ), -Vector3.UnitY, out float roofT, out var roofN))
        {
            var at = new Vector3(0f, model.Height + 1f - roofT, roofZ);
            AddPlate(m, at + roofN * Lift, roofN, Vector3.UnitZ, MathF.Min(0.6f, model.Width * 0.36f), index);
        }
        // The doors: under the side windows, level with the middle of the roof.
        float doorY = model.GroundClearance + (best - model.GroundClearance) * 0.38f;
        foreach (float side in new[] { 1f, -1f })
        {
            var origin = new Vector3(side * (model.Width + 1f), doorY, roofZ);
            if (!Hit(body, origin, new Vector3(-side, 0f, 0f), out float t, out var n))
                continue;
            AddPlate(m, origin + new Vector3(-side * t, 0f, 0f) + n * Lift, n, Vector3.UnitY, 0.42f, index);
        }
        return m;
    }

    // Far enough off the shell that the depth test never mixes the two.
    private const float Lift = 0.012f;

    /// <summary>The nearest triangle of <paramref name="mesh"/> a ray meets, either side; its normal turned to face the ray's origin.</summary>
    private static bool Hit(MeshData mesh, Vector3 origin, Vector3 dir, out float nearest, out Vector3 normal)
    {
        nearest = float.PositiveInfinity;
        normal = default;
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Count; i += 3)
        {
            Vector3 a = pos[idx[i]], b = pos[idx[i + 1]], c = pos[idx[i + 2]];
            var e1 = b - a;
            var e2 = c - a;
            var p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-9f)
                continue;
            float inv = 1f / det;
            var s = origin - a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < 0f || u > 1f)
                continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(dir, q) * inv;
            if (v < 0f || u + v > 1f)
                continue;
            float t = Vector3.Dot(e2, q) * inv;
            if (t <= 0f || t >= nearest)
                continue;
            nearest = t;
            var n = Vector3.Normalize(Vector3.Cross(e1, e2));
            normal = Vector3.Dot(n, dir) > 0f ? -n : n;
        }
        return !float.IsPositiveInfinity(nearest);
    }
}
