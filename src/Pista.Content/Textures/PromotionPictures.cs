using System.Numerics;
using Pista.Engine.Rendering;

namespace Pista.Content.Textures;

/// <summary>
/// The promotion icon's pictures, painted here: five little landscapes with a road running into them (one per
/// promoted game: coast, mountains, night, desert, snow), the same scenes wide for the promotion panel, and four
/// banner strips for its button.
/// </summary>
public static class PromotionPictures
{
    public const int Games = 5;
    public const int Banners = 4;

    private readonly record struct Look(Vector3 SkyTop, Vector3 SkyLow, Vector3 Ground, Vector3 Hills, Vector3 Sun, Vector3 Road);

    private static readonly Look[] Looks =
    [
        new(new(0.25f, 0.55f, 0.95f), new(0.7f, 0.88f, 1f), new(0.35f, 0.7f, 0.35f), new(0.2f, 0.45f, 0.6f), new(1f, 0.95f, 0.6f), new(0.3f, 0.3f, 0.34f)),
        new(new(0.35f, 0.6f, 0.9f), new(0.85f, 0.9f, 1f), new(0.3f, 0.55f, 0.25f), new(0.45f, 0.45f, 0.5f), new(1f, 1f, 0.85f), new(0.28f, 0.28f, 0.3f)),
        new(new(0.04f, 0.04f, 0.15f), new(0.25f, 0.15f, 0.4f), new(0.1f, 0.12f, 0.15f), new(0.12f, 0.1f, 0.2f), new(0.95f, 0.95f, 1f), new(0.18f, 0.18f, 0.22f)),
        new(new(0.95f, 0.6f, 0.3f), new(1f, 0.85f, 0.55f), new(0.85f, 0.65f, 0.4f), new(0.7f, 0.45f, 0.3f), new(1f, 0.9f, 0.5f), new(0.4f, 0.35f, 0.3f)),
        new(new(0.55f, 0.7f, 0.9f), new(0.9f, 0.94f, 1f), new(0.95f, 0.97f, 1f), new(0.7f, 0.78f, 0.88f), new(1f, 1f, 0.95f), new(0.45f, 0.47f, 0.52f)),
    ];

    /// <summary>The icon of each promoted game, 128×128.</summary>
    public static TextureData[] Icons() => [.. Enumerable.Range(0, Games).Select(g => Scene(g, 128, 128, framed: true))];

    /// <summary>The large picture of each promoted game, 512×288.</summary>
    public static TextureData[] Screens() => [.. Enumerable.Range(0, Games).Select(g => Scene(g, 512, 288, framed: false))];

    /// <summary>Banner strips for the panel's button, 512×96: a coloured band with chevrons pointing on.</summary>
    public static TextureData[] BannerStrips()
    {
        Vector3[] colours = [new(0.9f, 0.2f, 0.2f), new(0.15f, 0.5f, 0.95f), new(0.2f, 0.7f, 0.3f), new(0.95f, 0.7f, 0.1f)];
        var result = new TextureData[Banners];
        for (int i = 0; i < Banners; i++)
        {
            var t = new TextureData(512, 96);
            var p = new TexturePainter(t);
            for (int y = 0; y < 96; y++)
            {
                float k = y / 95f;
                for (int x = 0; x < 512; x++)
                {
                    var c = Vector3.Lerp(colours[i], colours[i] * 0.55f, k);
                    // Chevrons: bands of x + |y - middle| in steps.
                    int band = (x + (int)MathF.Abs(y - 48f)) / 24;
                    if (band % 3 == 0 && x > 300)
                        c = Vector3.Lerp(c, Vector3.One, 0.35f);
                    p.Set(x, y, new Vector4(c, 1f));
                }
            }
            result[i] = t;
        }
        return result;
    }

    private static TextureData Scene(int game, int w, int h, bool framed)
    {
        var look = Looks[game % Looks.Length];
        var t = new TextureData(w, h);
        var p = new TexturePainter(t);
        float horizon = h * 0.55f;
        var sun = new Vector2(w * (0.25f + 0.12f * game), h * 0.28f);
        float sunR = h * 0.11f;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Vector3 c;
                // Hills: a few sines over the horizon, higher for the mountain game.
                float hill = horizon - h * (game == 1 ? 0.22f : 0.08f) *
                    (0.6f + 0.4f * MathF.Sin(x * 9f / w + game) * MathF.Sin(x * 3.7f / w + 1.3f * game));
                if (y < hill)
                {
                    c = Vector3.Lerp(look.SkyTop, look.SkyLow, y / horizon);
                    if (Vector2.Distance(new Vector2(x, y), sun) < sunR)
                        c = look.Sun;
                    if (game == 2 && ((x * 7919 + y * 104729) % 211) == 0)
                        c = Vector3.One;
                }
                else if (y < horizon)
                    c = look.Hills;
                else
                {
                    c = look.Ground;
                    // The road: a trapezoid from the bottom to a point on the horizon, with a dashed centre line.
                    float depth = (y - horizon) / (h - horizon);
                    float half = w * (0.02f + 0.4f * depth);
                    float dx = MathF.Abs(x - w * 0.5f);
                    if (dx < half)
                    {
                        c = look.Road;
                        if (dx < half * 0.04f + 0.5f && ((int)(MathF.Sqrt(depth) * 12f) % 2 == 0))
                            c = new Vector3(0.95f, 0.9f, 0.6f);
                    }
                }
                if (framed)
                {
                    // A rounded white frame so the icon reads as a button.
                    float ex = MathF.Max(0f, MathF.Abs(x + 0.5f - w / 2f) - (w / 2f - 16f));
                    float ey = MathF.Max(0f, MathF.Abs(y + 0.5f - h / 2f) - (h / 2f - 16f));
                    float d = MathF.Sqrt(ex * ex + ey * ey);
                    if (d > 16f)
                    {
                        p.Set(x, y, Vector4.Zero);
                        continue;
                    }
                    if (d > 11f)
                        c = Vector3.One;
                }
                p.Set(x, y, new Vector4(c, 1f));
            }
        }
        return t;
    }
}
