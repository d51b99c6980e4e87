using System.Numerics;
using Pista.Content.Tracks;
using Pista.Engine.Rendering;
using static Pista.Content.Textures.TexturePainter;

namespace Pista.Content.Textures;

/// <summary>Pictures for the menu: the open and locked level cards, a padlock and the soft shading behind the panels.</summary>
public static class MenuTextures
{
    private const int CardW = 240;
    private const int CardH = 200;

    /// <summary>An open level's card (`botonon`): a deep blue plate with a chequered strip at the top.</summary>
    public static TextureData LevelOpen()
    {
        var t = new TextureData(CardW, CardH) { ClampToEdge = true };
        var p = new TexturePainter(t);
        Gradient(p, new Vector3(0.13f, 0.27f, 0.55f), new Vector3(0.06f, 0.12f, 0.27f));
        for (int x = 0; x < CardW; x += 12)
        {
            for (int row = 0; row < 2; row++)
            {
                bool dark = ((x / 12) + row) % 2 == 0;
                p.Rect(x, row * 6, x + 12, row * 6 + 6, dark ? Rgb(0.05f, 0.06f, 0.08f) : Rgb(0.95f, 0.95f, 0.95f));
            }
        }
        Frame(p, Rgb(1f, 0.8f, 0.2f, 0.9f));
        return t;
    }

    /// <summary>A locked level's card (`botonoff`): a dull grey plate with a padlock in its upper right corner, beside
    /// the level's number and clear of the track's name.</summary>
    public static TextureData LevelLocked()
    {
        var t = new TextureData(CardW, CardH) { ClampToEdge = true };
        var p = new TexturePainter(t);
        Gradient(p, new Vector3(0.22f, 0.23f, 0.26f), new Vector3(0.12f, 0.12f, 0.14f));
        Padlock(p, CardW - 44, 52, 1.1f, Rgb(0.62f, 0.64f, 0.68f));
        Frame(p, Rgb(0.45f, 0.46f, 0.5f, 0.9f));
        return t;
    }

    /// <summary>A track's outline seen from above, for its card: the route's centreline drawn as a light ribbon on a
    /// clear ground, fitted into the picture with a margin and its start marked.</summary>
    public static TextureData TrackOutline(TrackDefinition track, int width = 200, int height = 140)
    {
        var t = new TextureData(width, height) { ClampToEdge = true };
        var p = new TexturePainter(t);
        var dense = CornerRounding.Densify(track.ControlPoints).Points;
        var points = new Vector2[dense.Length];
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var q in dense)
        {
            (minX, maxX) = (MathF.Min(minX, q.X), MathF.Max(maxX, q.X));
            (minZ, maxZ) = (MathF.Min(minZ, q.Z), MathF.Max(maxZ, q.Z));
        }
        // A long track lies along the picture's long side: turned a quarter when it runs the other way.
        bool turn = (maxZ - minZ > maxX - minX) != (height > width);
        for (int i = 0; i < dense.Length; i++)
            points[i] = turn ? new Vector2(dense[i].Z - minZ, maxX - dense[i].X) : new Vector2(dense[i].X - minX, maxZ - dense[i].Z);
        float spanX = turn ? maxZ - minZ : maxX - minX, spanY = turn ? maxX - minX : maxZ - minZ;
        const float margin = 8f, ribbon = 3.2f;
        float k = MathF.Min((width - 2f * margin) / MathF.Max(1f, spanX), (height - 2f * margin) / MathF.Max(1f, spanY));
        float ox = (width - spanX * k) / 2f, oy = (height - spanY * k) / 2f;
        Vector2 At(Vector2 q) => new(ox + q.X * k, oy + q.Y * k);
        var ink = Rgb(0.95f, 0.96f, 0.98f, 0.95f);
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 a = At(points[i]), b = At(points[(i + 1) % points.Length]);
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b)));
            for (int s = 0; s < steps; s++)
            {
                var c = Vector2.Lerp(a, b, s / (float)steps);
                p.Circle(c.X, c.Y, ribbon, ink);
            }
        }
        var start = At(points[0]);
        p.Circle(start.X, start.Y, ribbon * 2f, Rgb(1f, 0.74f, 0.13f, 1f));
        return t;
    }

    /// <summary>Left to right from nearly opaque to clear: laid under the menu's side column so the 3D view fades in.</summary>
    public static TextureData SideShade()
    {
        var t = new TextureData(64, 4) { ClampToEdge = true };
        var p = new TexturePainter(t);
        for (int x = 0; x < 64; x++)
        {
            // The last columns are clear, so the edge does not bleed when the picture is filtered.
            float a = x < 36 ? 0.9f : 0.9f * MathF.Max(0f, 1f - (x - 36) / 24f);
            for (int y = 0; y < 4; y++)
                p.Set(x, y, Rgb(0.03f, 0.05f, 0.1f, a));
        }
        return t;
    }

    /// <summary>The showroom floor: a pool of light under the stand fading to a dark edge.</summary>
    public static TextureData FloorLight()
    {
        var t = new TextureData(256, 256);
        var p = new TexturePainter(t);
        for (int y = 0; y < 256; y++)
        {
            for (int x = 0; x < 256; x++)
            {
                float dx = (x + 0.5f - 128f) / 128f, dy = (y + 0.5f - 128f) / 128f;
                float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float light = 1f - MathF.Pow(d, 0.8f);
                var c = Vector3.Lerp(new Vector3(0.1f, 0.12f, 0.18f), new Vector3(0.78f, 0.8f, 0.84f), light);
                p.Set(x, y, Rgb(c));
            }
        }
        return t;
    }

    private static void Gradient(TexturePainter p, Vector3 top, Vector3 bottom)
    {
        for (int y = 0; y < p.Height; y++)
            p.Rect(0, y, p.Width, y + 1, Rgb(Vector3.Lerp(top, bottom, y / (float)(p.Height - 1))));
    }

    private static void Frame(TexturePainter p, Vector4 c)
    {
        p.Rect(0, 0, p.Width, 2, c);
        p.Rect(0, p.Height - 2, p.Width, p.Height, c);
        p.Rect(0, 0, 2, p.Height, c);
        p.Rect(p.Width - 2, 0, p.Width, p.Height, c);
    }

    private static void Padlock(TexturePainter p, float cx, float cy, float s, Vector4 c)
    {
        p.Circle(cx, cy - 10 * s, 13 * s, c, 8 * s);
        p.Rect(cx - 18 * s, cy - 8 * s, cx + 18 * s, cy + 20 * s, c);
        p.Circle(cx, cy + 4 * s, 4 * s, Rgb(0.15f, 0.15f, 0.17f));
        p.Rect(cx - 1.5f * s, cy + 4 * s, cx + 1.5f * s, cy + 13 * s, Rgb(0.15f, 0.15f, 0.17f));
    }
}
