using System.Numerics;
using Pista.Content.Textures;
using Pista.Engine.Rendering;
using Pista.Game.Race;
using static Pista.Content.Textures.TexturePainter;

namespace Pista.Content.Scenes.Levels;

/// <summary>
/// Pictures of the race display's track map: the outline of a level's route, drawn once when the level is built
/// (so a frame draws the whole track as one picture), and the cars' dots.
/// </summary>
public static class TrackMapArt
{
    /// <summary>The outline's longer side in pixels: sharp up to the largest map a 1080-line window shows.</summary>
    public const int OutlineSize = 512;

    private static readonly Lazy<TextureData> s_dot = new(() =>
    {
        var t = new TextureData(32, 32);
        var p = new TexturePainter(t);
        p.Circle(16f, 16f, 15f, Rgb(0.04f, 0.04f, 0.06f, 0.9f));
        p.Circle(16f, 16f, 12f, Rgb(1f, 1f, 1f));
        return t;
    });

    private static readonly Lazy<TextureData> s_ring = new(() =>
    {
        var t = new TextureData(48, 48);
        var p = new TexturePainter(t);
        p.Circle(24f, 24f, 23f, Rgb(0.04f, 0.04f, 0.06f, 0.9f), 16f);
        p.Circle(24f, 24f, 21f, Rgb(1f, 1f, 1f), 18f);
        return t;
    });

    /// <summary>A white disc with a dark rim, tinted to a car's paint (shared, made once).</summary>
    public static TextureData Dot => s_dot.Value;

    /// <summary>The ring round the player's dot (shared, made once).</summary>
    public static TextureData Ring => s_ring.Value;

    /// <summary>The route's outline laid out by <paramref name="projection"/>: a light road on a dark edge, the
    /// start/finish line across it in amber.</summary>
    public static TextureData Outline(IReadOnlyList<Vector3> route, TrackMapProjection projection, int size = OutlineSize)
    {
        int w = Math.Max(8, (int)MathF.Round(size * MathF.Min(1f, projection.Aspect)));
        int h = Math.Max(8, (int)MathF.Round(size * MathF.Min(1f, 1f / projection.Aspect)));
        var t = new TextureData(w, h) { ClampToEdge = true };
        if (route.Count == 0)
            return t;
        // Points closer than a pixel add nothing but cost: keep one per pixel or so.
        var points = new List<Vector2>(route.Count + 1);
        foreach (var p in route)
        {
            var at = Pixel(projection.ToMap(p), w, h);
            if (points.Count == 0 || Vector2.DistanceSquared(points[^1], at) >= 1f)
                points.Add(at);
        }
        points.Add(points[0]);
        float width = size / 64f;
        var edge = new float[w * h];
        var road = new float[w * h];
        for (int i = 0; i + 1 < points.Count; i++)
        {
            Stroke(edge, w, h, points[i], points[i + 1], width + size / 160f);
            Stroke(road, w, h, points[i], points[i + 1], width);
        }
        var line = new float[w * h];
        if (route.Count > 1)
        {
            var a = Pixel(projection.ToMap(route[0]), w, h);
            var b = Pixel(projection.ToMap(route[1]), w, h);
            var along = b - a;
            if (along.LengthSquared() > 1e-8f)
            {
                var across = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (width * 1.8f);
                Stroke(edge, w, h, a - across * 1.15f, a + across * 1.15f, width * 0.9f);
                Stroke(line, w, h, a - across, a + across, width * 0.5f);
            }
        }
        var edgeColour = Rgb(0.03f, 0.03f, 0.05f, 0.85f);
        var roadColour = Rgb(0.88f, 0.9f, 0.94f);
        var lineColour = Rgb(1f, 0.81f, 0.28f);
        var painter = new TexturePainter(t);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (edge[i] <= 0f)
                    continue;
                painter.Set(x, y, edgeColour with { W = edgeColour.W * edge[i] });
                if (road[i] > 0f)
                    painter.Blend(x, y, roadColour with { W = road[i] });
                if (line[i] > 0f)
                    painter.Blend(x, y, lineColour with { W = line[i] });
            }
        }
        return t;
    }

    /// <summary>Map coordinates (0 to 1 from the bottom left) to pixels of a picture whose row 0 is its top.</summary>
    private static Vector2 Pixel(Vector2 map, int w, int h) => new(map.X * w, (1f - map.Y) * h);

    /// <summary>A segment <paramref name="halfWidth"/> pixels either side of its line, round ends, a soft pixel edge:
    /// each pixel keeps the most any stroke covers it.</summary>
    private static void Stroke(float[] cover, int w, int h, Vector2 a, Vector2 b, float halfWidth)
    {
        float r = halfWidth + 1f;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - r)), x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + r));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r)), y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r));
        var ab = b - a;
        float len2 = ab.LengthSquared();
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float s = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
                float d = Vector2.Distance(p, a + ab * s);
                float c = Math.Clamp(halfWidth - d + 0.5f, 0f, 1f);
                int i = y * w + x;
                if (c > cover[i])
                    cover[i] = c;
            }
        }
    }
}
