using System.Numerics;
using Pista.Content.Geometry;
using Pista.Content.Textures;
using Pista.Engine.Geometry;
using Pista.Engine.Rendering;
using static Pista.Content.Textures.TexturePainter;

namespace Pista.Content.Scenes.Levels;

/// <summary>
/// Pictures and meshes of the race display and the pickups. Every medal differs in shape and carries its rank, not
/// only its colour, so a colour-blind player can tell them apart: copper a circle "1", bronze a hexagon "2", silver
/// a square "3", gold a pentagon "4", platinum a star "5"; on the track the 100-point pickups are round, six- and
/// four-sided coins and the 180-point one a large star.
/// </summary>
public static class RaceArt
{
    public const int MedalSize = 64;

    private static readonly Lazy<TextureData[]> s_medals = new(() =>
    {
        var list = new TextureData[6];
        for (int i = 0; i < list.Length; i++)
            list[i] = Medal(i);
        return list;
    });

    /// <summary>Medal sprites by dashboard order: 0 empty slot, 1 copper … 5 platinum (shared, made once).</summary>
    public static TextureData[] Medals => s_medals.Value;

    /// <summary>The number of corners of medal <paramref name="index"/>'s shape (0 for the circle).</summary>
    public static int Corners(int index) => index switch
    {
        2 => 6,
        3 => 4,
        4 => 5,
        5 => 10,
        _ => 0,
    };

    public static TextureData Medal(int index)
    {
        var t = new TextureData(MedalSize, MedalSize);
        var p = new TexturePainter(t);
        const float cx = 32f, cy = 32f;
        if (index <= 0)
        {
            p.Circle(cx, cy, 24, Rgb(0.1f, 0.1f, 0.12f, 0.45f));
            p.Circle(cx, cy, 24, Rgb(0.85f, 0.85f, 0.85f, 0.6f), 21);
            return t;
        }
        var metal = UiTextures.MedalColor(index);
        var dark = Rgb(metal * 0.45f);
        Shape(p, index, cx, cy, 29f, Rgb(0.05f, 0.05f, 0.06f, 0.85f));
        Shape(p, index, cx, cy, 26f, dark);
        Shape(p, index, cx, cy, 22f, Rgb(metal));
        Digit(p, index, cx, cy + 1f, 3f, Rgb(0.08f, 0.06f, 0.05f));
        return t;
    }

    private static readonly string[][] s_digits =
    [
        ["  #  ", " ##  ", "# #  ", "  #  ", "  #  ", "  #  ", "#####"],
        [" ### ", "#   #", "    #", "   # ", "  #  ", " #   ", "#####"],
        ["#### ", "    #", "    #", " ### ", "    #", "    #", "#### "],
        ["   # ", "  ## ", " # # ", "#  # ", "#####", "   # ", "   # "],
        ["#####", "#    ", "#### ", "    #", "    #", "#   #", " ### "],
    ];

    /// <summary>A digit 1 to 5 in blocks of <paramref name="scale"/> pixels, centred on (cx, cy).</summary>
    private static void Digit(TexturePainter p, int digit, float cx, float cy, float scale, Vector4 c)
    {
        var rows = s_digits[Math.Clamp(digit, 1, 5) - 1];
        float x0 = cx - 2.5f * scale, y0 = cy - 3.5f * scale;
        for (int y = 0; y < 7; y++)
        {
            for (int x = 0; x < 5; x++)
            {
                if (rows[y][x] == '#')
                    p.Rect(x0 + x * scale, y0 + y * scale, x0 + (x + 1) * scale, y0 + (y + 1) * scale, c);
            }
        }
    }

    private static void Shape(TexturePainter p, int index, float cx, float cy, float r, Vector4 c)
    {
        int corners = Corners(index);
        if (corners == 0)
        {
            p.Circle(cx, cy, r, c);
            return;
        }
        Span<Vector2> pts = stackalloc Vector2[corners];
        bool star = corners == 10;
        for (int k = 0; k < corners; k++)
        {
            float a = -MathF.PI * 0.5f + MathF.PI * 2f * k / corners + (corners == 4 ? MathF.PI / 4f : 0f);
            float rr = star && (k & 1) == 1 ? r * 0.55f : r;
            pts[k] = new Vector2(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
        }
        p.Polygon(pts, c);
    }

    /// <summary>The speedometer's face: a dark disc with a rim and tick marks every 10 mph from 0 to 100, swept
    /// clockwise 2 degrees per mph from the left.</summary>
    public static TextureData Dial(int size = 256)
    {
        var t = new TextureData(size, size);
        var p = new TexturePainter(t);
        float c = size * 0.5f;
        p.Circle(c, c, c - 1f, Rgb(0.04f, 0.05f, 0.07f, 0.78f));
        p.Circle(c, c, c - 1f, Rgb(0.9f, 0.92f, 0.95f, 0.9f), c - 5f);
        for (int mph = 0; mph <= 100; mph += 5)
        {
            bool major = mph % 20 == 0;
            float angle = NeedleScreenAngle(mph);
            float r0 = c - (major ? 26f : 18f), r1 = c - 9f;
            var dir = new Vector2(MathF.Cos(angle), -MathF.Sin(angle));
            float w = major ? 2.6f : 1.4f;
            Line(p, new Vector2(c, c) + dir * r0, new Vector2(c, c) + dir * r1, w,
                mph >= 90 ? Rgb(1f, 0.35f, 0.25f) : Rgb(0.95f, 0.95f, 0.95f));
        }
        p.Circle(c, c, 12f, Rgb(0.8f, 0.15f, 0.1f));
        return t;
    }

    /// <summary>The needle, drawn on a square the size of the dial, pointing at 0 mph: the race turns it.</summary>
    public static TextureData Needle(int size = 256)
    {
        var t = new TextureData(size, size);
        var p = new TexturePainter(t);
        float c = size * 0.5f;
        float angle = NeedleScreenAngle(0f);
        var dir = new Vector2(MathF.Cos(angle), -MathF.Sin(angle));
        Line(p, new Vector2(c, c) - dir * 14f, new Vector2(c, c) + dir * (c - 22f), 4f, Rgb(1f, 0.3f, 0.15f));
        p.Circle(c, c, 9f, Rgb(0.9f, 0.9f, 0.9f));
        return t;
    }

    /// <summary>Where on the dial (radians, counter-clockwise from the right, y up) a speed lies: 194° at 0 mph,
    /// 2° less per mph.</summary>
    public static float NeedleScreenAngle(float mph) => (194f - 2f * mph) * MathF.PI / 180f;

    private static void Line(TexturePainter p, Vector2 a, Vector2 b, float width, Vector4 c)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-3f)
            return;
        var n = new Vector2(-d.Y, d.X) / len * (width * 0.5f);
        Span<Vector2> quad = [a + n, b + n, b - n, a - n];
        p.Polygon(quad, c);
    }

    /// <summary>A round translucent pad for the on-screen controls.</summary>
    public static TextureData Pad(int size, string label)
    {
        var t = new TextureData(size, size);
        var p = new TexturePainter(t);
        float c = size * 0.5f;
        p.Circle(c, c, c - 1f, Rgb(1f, 1f, 1f, 0.16f));
        p.Circle(c, c, c - 1f, Rgb(1f, 1f, 1f, 0.45f), c - 4f);
        if (label.Length > 0)
            p.Text(label, c, c, MathF.Max(2f, size / 28f), Rgb(1f, 1f, 1f, 0.7f));
        return t;
    }

    /// <summary>The pickups' shapes by colour: a round coin, a hexagonal and a square one for the three 100-point
    /// colours, and a large star for the 180-point one.</summary>
    public static MeshData[] PickupMeshes(MeshData roundCoin) =>
        [roundCoin, Prism(6, 0.68f, 0.68f, 0f), Prism(4, 0.72f, 0.72f, MathF.PI / 4f), Prism(10, 0.95f, 0.45f, 0f)];

    private static MeshData Prism(int corners, float outer, float inner, float turn)
    {
        var m = new MeshData();
        const float half = 0.1f;
        var white = Vector4.One;
        Span<Vector3> front = stackalloc Vector3[corners];
        Span<Vector3> back = stackalloc Vector3[corners];
        for (int k = 0; k < corners; k++)
        {
            float a = MathF.PI * 0.5f + MathF.PI * 2f * k / corners + turn;
            float r = (k & 1) == 1 ? inner : outer;
            front[k] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, half);
            back[k] = new Vector3(front[k].X, front[k].Y, -half);
        }
        var centre = Vector3.Zero;
        Span<Vector3> tri = stackalloc Vector3[3];
        // Every side of these shapes, the star's included, faces away from the middle.
        for (int k = 0; k < corners; k++)
        {
            int n = (k + 1) % corners;
            // Fans from the middle, so the star's concave outline is filled right.
            tri[0] = new Vector3(0f, 0f, half); tri[1] = front[k]; tri[2] = front[n];
            MeshShapes.AddFace(m, tri, centre, white);
            tri[0] = new Vector3(0f, 0f, -half); tri[1] = back[n]; tri[2] = back[k];
            MeshShapes.AddFace(m, tri, centre, white);
            Span<Vector3> side = [front[k], front[n], back[n], back[k]];
            MeshShapes.AddFace(m, side, centre, white);
        }
        return m;
    }

    /// <summary>A burst of thin glowing shards, for the sparks of a hard hit.</summary>
    public static MeshData Sparks()
    {
        var m = new MeshData();
        var colour = new Vector4(1f, 0.85f, 0.35f, 1f);
        var rng = new System.Random(5);
        for (int i = 0; i < 14; i++)
        {
            var dir = Vector3.Normalize(new Vector3((float)rng.NextDouble() * 2f - 1f, 0.4f + (float)rng.NextDouble(), (float)rng.NextDouble() * 2f - 1f));
            float len = 0.25f + (float)rng.NextDouble() * 0.45f;
            var rot = Pista.Engine.Core.MathX.LookRotation(dir);
            MeshShapes.AddBox(m, dir * len * 0.6f, new Vector3(0.03f, 0.03f, len), colour, rot);
        }
        return m;
    }
}
