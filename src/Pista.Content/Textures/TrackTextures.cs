using System.Numerics;
using Pista.Content.Tracks;
using Pista.Engine.Rendering;
using static Pista.Content.Textures.TexturePainter;

namespace Pista.Content.Textures;

/// <summary>
/// The circuit's surfaces. Each tiles along its strip: the road texture spans the road's width once (u) and
/// <see cref="TrackBuilder.RoadTextureLength"/> metres of its length (v); v grows down the image.
/// </summary>
public static class TrackTextures
{
    /// <summary>Asphalt with grain, white edge lines and a dashed centre line.</summary>
    public static TextureData Road(float brightness = 0.28f)
    {
        var t = new TextureData(256, 256);
        var p = new TexturePainter(t);
        var noise = new TileableNoise(8, 101);
        var fine = new TileableNoise(64, 102);
        // Darker rubber where the cars run, a little each side of the middle.
        var wear = new float[t.Width];
        for (int x = 0; x < t.Width; x++)
            wear[x] = 1f - 0.12f * MathF.Exp(-MathF.Pow((MathF.Abs(x / 256f - 0.5f) - 0.18f) / 0.09f, 2f));
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                float u = x / 256f, v = y / 256f;
                float g = brightness * (0.92f + 0.16f * noise.Sample(u, v, 3)) * (0.9f + 0.2f * fine.Sample(u, v, 1)) * wear[x];
                p.Set(x, y, Rgb(g, g, g * 1.03f));
            }
        }
        var paint = Rgb(0.93f, 0.93f, 0.9f);
        p.Rect(256 * 0.03f, 0, 256 * 0.055f, 256, paint);
        p.Rect(256 * 0.945f, 0, 256 * 0.97f, 256, paint);
        // Two dashes per repeat: 4 m of paint, 4 m of gap.
        p.Rect(256 * 0.492f, 0, 256 * 0.508f, 64, paint);
        p.Rect(256 * 0.492f, 128, 256 * 0.508f, 192, paint);
        p.Grain(fine, 0.05f, 1);
        return t;
    }

    /// <summary>Plain concrete for the flat shoulders along the straights.</summary>
    public static TextureData Shoulder()
    {
        var t = new TextureData(64, 64);
        var p = new TexturePainter(t);
        p.Fill(Rgb(0.55f, 0.55f, 0.53f));
        p.Grain(new TileableNoise(8, 201), 0.12f);
        return t;
    }

    /// <summary>Red and white kerb blocks: the top half of the image red, the bottom half white, shaded across the crown.</summary>
    public static TextureData Kerb()
    {
        var t = new TextureData(64, 64);
        var p = new TexturePainter(t);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                var c = y < 32 ? new Vector3(0.85f, 0.1f, 0.08f) : new Vector3(0.95f, 0.95f, 0.93f);
                float crown = 0.85f + 0.15f * MathF.Sin(MathF.PI * x / 63f);
                p.Set(x, y, Rgb(c * crown));
            }
        }
        p.Grain(new TileableNoise(8, 301), 0.06f);
        return t;
    }

    /// <summary>Grass (or snow, or dry grass) in the track's colour, with tufts; tiles every six metres.</summary>
    public static TextureData Grass(Vector3 color)
    {
        var t = new TextureData(128, 128);
        var p = new TexturePainter(t);
        var broad = new TileableNoise(4, 401);
        var blades = new TileableNoise(32, 402);
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 128; x++)
            {
                float u = x / 128f, v = y / 128f;
                float f = 0.82f + 0.25f * broad.Sample(u, v, 2) + 0.22f * (blades.Sample(u, v, 2) - 0.5f);
                p.Set(x, y, Rgb(color * f));
            }
        }
        return t;
    }

    /// <summary>
    /// A wall's face: u runs four metres along it, v from the top edge (0) to below the ground (1). The painted
    /// band fills the visible height; the top 5 % is the capping seen from above.
    /// </summary>
    public static TextureData Barrier(BarrierStyle style)
    {
        var t = new TextureData(256, 64);
        var p = new TexturePainter(t);
        var (a, b) = style switch
        {
            BarrierStyle.BlueWhite => (new Vector3(0.1f, 0.25f, 0.75f), new Vector3(0.95f, 0.95f, 0.95f)),
            BarrierStyle.YellowBlack => (new Vector3(0.95f, 0.78f, 0.1f), new Vector3(0.08f, 0.08f, 0.08f)),
            BarrierStyle.Concrete => (new Vector3(0.62f, 0.62f, 0.6f), new Vector3(0.58f, 0.58f, 0.56f)),
            _ => (new Vector3(0.85f, 0.1f, 0.1f), new Vector3(0.95f, 0.95f, 0.95f)),
        };
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 256; x++)
            {
                bool first = style == BarrierStyle.YellowBlack ? ((x + y * 2) / 32 & 1) == 0 : x < 128;
                var c = first ? a : b;
                if (style == BarrierStyle.Concrete && y > 6 && y < 11)
                    c = new Vector3(0.95f, 0.75f, 0.1f);
                if (y < 3)
                    c = new Vector3(0.7f, 0.7f, 0.68f);
                // Road grime towards the foot of the wall.
                float dirt = Math.Clamp((y - 40f) / 24f, 0f, 1f);
                p.Set(x, y, Rgb(c * (1f - 0.45f * dirt)));
            }
        }
        p.Grain(new TileableNoise(16, 501), 0.06f);
        return t;
    }

    /// <summary>The start/finish line: two rows of twenty black and white squares across the road.</summary>
    public static TextureData StartLine()
    {
        var t = new TextureData(320, 32);
        var p = new TexturePainter(t);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 320; x++)
                p.Set(x, y, ((x / 16 + y / 16) & 1) == 0 ? Rgb(0.95f, 0.95f, 0.95f) : Rgb(0.05f, 0.05f, 0.05f));
        return t;
    }

    /// <summary>A vertical sky gradient: v 0 at the zenith, 1 at the horizon (with a brighter band just above it).</summary>
    public static TextureData Sky(Vector3 top, Vector3 horizon)
    {
        // u goes once round the dome and wraps, so the clouds can drift round it without a seam; v runs from the
        // zenith (0) to the horizon (1).
        var t = new TextureData(256, 128);
        var p = new TexturePainter(t);
        var noise = new TileableNoise(8, 131);
        var white = new Vector3(0.98f, 0.98f, 1f);
        for (int y = 0; y < t.Height; y++)
        {
            float v = y / (t.Height - 1f);
            float f = MathF.Pow(v, 2.2f);
            var sky = Vector3.Lerp(top, horizon, f);
            sky += new Vector3(0.06f) * MathF.Exp(-MathF.Pow((v - 0.97f) / 0.05f, 2f));
            // Clouds in a band above the horizon: none overhead, where the dome's strips meet, nor in the haze.
            float band = SmoothStep(0.12f, 0.42f, v) * (1f - SmoothStep(0.86f, 0.97f, v));
            for (int x = 0; x < t.Width; x++)
            {
                float n = noise.Sample(x / (float)t.Width, v * 0.5f, 4);
                float cloud = SmoothStep(0.5f, 0.68f, n) * band;
                // Thick middles a touch grey underneath, thin edges taking the sky's colour.
                var c = Vector3.Lerp(white, horizon * 0.9f, SmoothStep(0.62f, 0.8f, n) * 0.35f);
                p.Set(x, y, Rgb(Vector3.Lerp(sky, c, cloud * 0.9f)));
            }
        }
        return t;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float k = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return k * k * (3f - 2f * k);
    }

    /// <summary>A small plain white texture for surfaces coloured by their vertices or material.</summary>
    public static TextureData White()
    {
        var t = new TextureData(4, 4);
        new TexturePainter(t).Fill(Vector4.One);
        return t;
    }
}
