using System.Numerics;
using Pista.Engine.Rendering;

namespace Pista.Content.Textures;

/// <summary>Small drawing operations on a <see cref="TextureData"/>, colours as 0…1 RGBA, with alpha blending.</summary>
public sealed class TexturePainter(TextureData target)
{
    public TextureData Target { get; } = target;
    public int Width => Target.Width;
    public int Height => Target.Height;

    public Vector4 Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        var p = Target.Pixels;
        return new Vector4(p[i], p[i + 1], p[i + 2], p[i + 3]) / 255f;
    }

    public void Set(int x, int y, Vector4 c)
    {
        c = Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 255f;
        Target.SetPixel(x, y, (byte)(c.X + 0.5f), (byte)(c.Y + 0.5f), (byte)(c.Z + 0.5f), (byte)(c.W + 0.5f));
    }

    public void Blend(int x, int y, Vector4 c)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
            return;
        if (c.W >= 0.999f)
        {
            Set(x, y, c);
            return;
        }
        var d = Get(x, y);
        float a = c.W + d.W * (1f - c.W);
        var rgb = a > 0f ? (new Vector3(c.X, c.Y, c.Z) * c.W + new Vector3(d.X, d.Y, d.Z) * d.W * (1f - c.W)) / a : Vector3.Zero;
        Set(x, y, new Vector4(rgb, a));
    }

    public void Fill(Vector4 c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Set(x, y, c);
    }

    public void Rect(float x0, float y0, float x1, float y1, Vector4 c)
    {
        for (int y = Math.Max(0, (int)y0); y < Math.Min(Height, (int)MathF.Ceiling(y1)); y++)
            for (int x = Math.Max(0, (int)x0); x < Math.Min(Width, (int)MathF.Ceiling(x1)); x++)
                Blend(x, y, c);
    }

    /// <summary>A disc, or a ring when <paramref name="inner"/> is above 0, with a one-pixel soft edge.</summary>
    public void Circle(float cx, float cy, float radius, Vector4 c, float inner = 0f)
    {
        for (int y = Math.Max(0, (int)(cy - radius - 1)); y < Math.Min(Height, (int)(cy + radius + 2)); y++)
        {
            for (int x = Math.Max(0, (int)(cx - radius - 1)); x < Math.Min(Width, (int)(cx + radius + 2)); x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float cover = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                if (inner > 0f)
                    cover *= Math.Clamp(d - inner + 0.5f, 0f, 1f);
                if (cover > 0f)
                    Blend(x, y, c with { W = c.W * cover });
            }
        }
    }

    /// <summary>A filled polygon (any simple shape, even-odd rule), sampled at pixel centres.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Vector4 c)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        for (int y = Math.Max(0, (int)minY); y <= Math.Min(Height - 1, (int)maxY); y++)
        {
            for (int x = Math.Max(0, (int)minX); x <= Math.Min(Width - 1, (int)maxX); x++)
            {
                if (Inside(points, new Vector2(x + 0.5f, y + 0.5f)))
                    Blend(x, y, c);
            }
        }
    }

    /// <summary>Text in <see cref="PixelFont"/>, each font pixel a <paramref name="scale"/>-sized block, centred on (cx, cy).</summary>
    public void Text(string text, float cx, float cy, float scale, Vector4 c)
    {
        float w = PixelFont.Width(text) * scale;
        float h = PixelFont.GlyphHeight * scale;
        float x0 = cx - w * 0.5f, y0 = cy - h * 0.5f;
        for (int i = 0; i < text.Length; i++)
        {
            for (int gy = 0; gy < PixelFont.GlyphHeight; gy++)
            {
                for (int gx = 0; gx < PixelFont.GlyphWidth; gx++)
                {
                    if (!PixelFont.Pixel(text[i], gx, gy))
                        continue;
                    float px = x0 + (i * (PixelFont.GlyphWidth + 1) + gx) * scale;
                    Rect(px, y0 + gy * scale, px + scale, y0 + (gy + 1) * scale, c);
                }
            }
        }
    }

    /// <summary>Multiplies every pixel's colour by 1 ± <paramref name="amount"/> of a tiling noise.</summary>
    public void Grain(TileableNoise noise, float amount, int octaves = 3)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float n = noise.Sample(x / (float)Width, y / (float)Height, octaves) * 2f - 1f;
                var c = Get(x, y);
                float f = 1f + n * amount;
                Set(x, y, new Vector4(c.X * f, c.Y * f, c.Z * f, c.W));
            }
        }
    }

    private static bool Inside(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y)
                && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }

    public static Vector4 Rgb(float r, float g, float b, float a = 1f) => new(r, g, b, a);
    public static Vector4 Rgb(Vector3 c, float a = 1f) => new(c, a);
}
