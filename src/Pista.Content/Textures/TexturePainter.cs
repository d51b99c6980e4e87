/*
 * Draws shapes, text and noise straight into the pixel bytes of one texture, so results are there
 * as soon as a call returns and later calls paint over earlier ones. Circle sends its pixels
 * through Blend; Polygon and Text break their shapes into calls to Rect, which writes opaque
 * colours directly and blends the rest. Blend and Rect clip to the image, so shapes may hang over
 * its edges, whereas Get and Set leave the range of x and y to the caller.
 */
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

    /// <summary>
    /// Replaces the pixel, alpha included. The clamp keeps results such as Grain's brightened
    /// colours within a byte, and adding 0.5 rounds to nearest: 0.5 becomes 127.5, then 128.
    /// </summary>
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
        // Colours are stored without alpha multiplied in, so the weighted sum is divided by the
        // new alpha. Half-opaque over half-opaque gives 0.5 + 0.5 × 0.5 = 0.75, with the colours
        // weighted 0.5 and 0.25 before the division. Alpha 0 would divide by zero, hence the test.
        float a = c.W + d.W * (1f - c.W);
        var rgb = a > 0f ? (new Vector3(c.X, c.Y, c.Z) * c.W + new Vector3(d.X, d.Y, d.Z) * d.W * (1f - c.W)) / a : Vector3.Zero;
        Set(x, y, new Vector4(rgb, a));
    }

    /// <summary>
    /// A translucent colour is mixed with what is already there; it does not replace it.
    /// </summary>
    public void Fill(Vector4 c) => Rect(0, 0, Width, Height, c);

    /// <summary>
    /// The far edges are exclusive and fractions widen outwards: x from 7.68 to 14.08 fills columns
    /// 7 to 14 whole, without soft edges. Reversed or fully outside bounds draw nothing.
    /// </summary>
    public void Rect(float x0, float y0, float x1, float y1, Vector4 c)
    {
        int ya = Math.Max(0, (int)y0), yb = Math.Min(Height, (int)MathF.Ceiling(y1));
        int xa = Math.Max(0, (int)x0), xb = Math.Min(Width, (int)MathF.Ceiling(x1));
        if (c.W >= 0.999f)
        {
            // Opaque: write the bytes straight, which is most of what the boards draw.
            var b = Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 255f;
            byte r = (byte)(b.X + 0.5f), g = (byte)(b.Y + 0.5f), bl = (byte)(b.Z + 0.5f);
            var px = Target.Pixels;
            for (int y = ya; y < yb; y++)
            {
                for (int i = (y * Width + xa) * 4, end = (y * Width + xb) * 4; i < end; i += 4)
                {
                    px[i] = r;
                    px[i + 1] = g;
                    px[i + 2] = bl;
                    px[i + 3] = 255;
                }
            }
            return;
        }
        for (int y = ya; y < yb; y++)
            for (int x = xa; x < xb; x++)
                Blend(x, y, c);
    }

    /// <summary>A disc, or a ring when <paramref name="inner"/> is above 0, with a one-pixel soft edge.</summary>
    public void Circle(float cx, float cy, float radius, Vector4 c, float inner = 0f)
    {
        // The box reaches past the radius to take in the soft edge; the upper limits are
        // exclusive.
        for (int y = Math.Max(0, (int)(cy - radius - 1)); y < Math.Min(Height, (int)(cy + radius + 2)); y++)
        {
            for (int x = Math.Max(0, (int)(cx - radius - 1)); x < Math.Min(Width, (int)(cx + radius + 2)); x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Coverage falls from 1 to 0 across one pixel centred on the radius: for radius
                // 10, a distance of 9.5 gives 1, 10 gives 0.5 and 10.5 gives 0. The inner edge
                // uses the same ramp reversed.
                float cover = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                if (inner > 0f)
                    cover *= Math.Clamp(d - inner + 0.5f, 0f, 1f);
                if (cover > 0f)
                    Blend(x, y, c with { W = c.W * cover });
            }
        }
    }

    /// <summary>A filled polygon (any simple shape, even-odd rule), sampled at pixel centres, drawn row by row.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Vector4 c)
    {
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        // One slot per edge is enough, since an edge crosses a row's centre line at most once.
        Span<float> crossings = stackalloc float[points.Length];
        for (int y = Math.Max(0, (int)minY); y <= Math.Min(Height - 1, (int)maxY); y++)
        {
            float py = y + 0.5f;
            int count = 0;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                var a = points[i];
                var b = points[j];
                // Counting a point exactly on the line as not below it makes a shared corner
                // consistent for both its edges, so crossings come in pairs. Level edges fail the
                // test, which also keeps the divisor from being zero.
                if ((a.Y > py) != (b.Y > py))
                    crossings[count++] = a.X + (py - a.Y) * (b.X - a.X) / (b.Y - a.Y);
            }
            // Edges are met in outline order; the pairs below need them left to right.
            crossings[..count].Sort();
            for (int k = 0; k + 1 < count; k += 2)
            {
                // Pixels whose centres fall between this pair of edges.
                float from = MathF.Ceiling(crossings[k] - 0.5f), to = MathF.Ceiling(crossings[k + 1] - 0.5f);
                // Both ends are whole numbers here, so Rect does not widen them. Crossings at 2.3
                // and 5.6 give 2 and 6, filling columns 2 to 5, whose centres are 2.5 to 5.5.
                Rect(from, y, to, y + 1, c);
            }
        }
    }

    /// <summary>Text in <see cref="PixelFont"/>, each font pixel a <paramref name="scale"/>-sized block, centred on (cx, cy).</summary>
    public void Text(string text, float cx, float cy, float scale, Vector4 c)
    {
        // "GO" is 11 cells wide, so at scale 4 it spans 44 pixels, 22 each side of cx.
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
                // Stretches 0…1 to -1…1, so an amount of 0.06 scales colours by 0.94 to 1.06. The
                // noise repeats once over the image, which keeps a tiling texture seamless.
                float n = noise.Sample(x / (float)Width, y / (float)Height, octaves) * 2f - 1f;
                var c = Get(x, y);
                float f = 1f + n * amount;
                Set(x, y, new Vector4(c.X * f, c.Y * f, c.Z * f, c.W));
            }
        }
    }

    public static Vector4 Rgb(float r, float g, float b, float a = 1f) => new(r, g, b, a);
    public static Vector4 Rgb(Vector3 c, float a = 1f) => new(c, a);
}
