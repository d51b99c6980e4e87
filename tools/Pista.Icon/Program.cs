using System.Numerics;
using Raylib_cs;

// Paints the game's icon (a road curving away over a finish line, in a rounded square) and saves it as a PNG:
//   Pista.Icon FILE [SIZE]
// The package script calls it, so no picture is kept in the repository. Painting is plain arithmetic on pixels,
// 4x4 samples each for smooth edges; raylib only encodes the PNG, which needs no window.
if (args.Length is < 1 or > 2 || (args.Length == 2 && (!int.TryParse(args[1], out int s) || s is < 16 or > 1024)))
{
    Console.Error.WriteLine("usage: Pista.Icon FILE [SIZE 16..1024, default 256]");
    return 2;
}
int size = args.Length == 2 ? int.Parse(args[1]) : 256;
var pixels = new Color[size * size];
const int Samples = 4;
for (int y = 0; y < size; y++)
{
    for (int x = 0; x < size; x++)
    {
        var sum = Vector4.Zero;
        for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
                sum += IconArt.At((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size);
        var c = sum / (Samples * Samples);
        // Colours were summed premultiplied; the PNG wants them straight.
        float a = c.W;
        var rgb = a > 0 ? new Vector3(c.X, c.Y, c.Z) / a : Vector3.Zero;
        pixels[y * size + x] = new Color(Byte(rgb.X), Byte(rgb.Y), Byte(rgb.Z), Byte(a));
    }
}
unsafe
{
    fixed (Color* p = pixels)
    {
        var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.ExportImage(image, args[0]))
        {
            Console.Error.WriteLine($"Pista.Icon: could not write {args[0]}");
            return 1;
        }
    }
}
return 0;

static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

/// <summary>The icon as a function of a point in the unit square (y down): premultiplied colour and coverage.</summary>
internal static class IconArt
{
    private const float Horizon = 0.46f;
    private static readonly Vector3 SkyTop = Rgb(0x2e, 0x7d, 0xd1), SkyLow = Rgb(0xb8, 0xe0, 0xff);
    private static readonly Vector3 GrassNear = Rgb(0x2a, 0x7a, 0x2e), GrassFar = Rgb(0x5d, 0xae, 0x4a);
    private static readonly Vector3 Asphalt = Rgb(0x3a, 0x3c, 0x42), Kerb = Rgb(0xd8, 0x2a, 0x2a), White = Rgb(0xf4, 0xf4, 0xf0);
    private static readonly Vector3 Rim = Rgb(0x14, 0x22, 0x33);

    public static Vector4 At(float u, float v)
    {
        // Rounded square with a thin dark rim.
        float d = RoundedBox(u - 0.5f, v - 0.5f, 0.5f, 0.2f);
        if (d > 0)
            return Vector4.Zero;
        Vector3 colour = d > -0.025f ? Rim : Scene(u, v);
        return new Vector4(colour, 1f);
    }

    private static Vector3 Scene(float u, float v)
    {
        if (v < Horizon)
            return Vector3.Lerp(SkyTop, SkyLow, v / Horizon);
        // t runs from 0 at the horizon to 1 at the bottom edge; the road narrows and bends right as it recedes.
        float t = (v - Horizon) / (1f - Horizon);
        float half = 0.015f + 0.4f * t;
        float centre = 0.5f + 0.2f * (1f - t) * (1f - t) - 0.04f * t;
        float across = (u - centre) / half;
        var grass = Vector3.Lerp(GrassFar, GrassNear, t);
        if (MathF.Abs(across) > 1.12f)
            return grass;
        // Stripes repeat evenly along the road's own length, which perspective bunches toward the horizon.
        float along = 1f / (t + 0.08f);
        if (MathF.Abs(across) > 1f)
            return Frac(along * 0.9f) < 0.5f ? Kerb : White;
        if (t is > 0.6f and < 0.72f)
        {
            int column = (int)MathF.Floor((across + 1f) * 4f);
            int row = t < 0.66f ? 0 : 1;
            return ((column + row) & 1) == 0 ? White : Rim;
        }
        if (MathF.Abs(across) < 0.045f && Frac(along * 1.4f) < 0.5f)
            return White;
        return Asphalt;
    }

    private static float RoundedBox(float x, float y, float halfSide, float radius)
    {
        float qx = MathF.Abs(x) - halfSide + radius, qy = MathF.Abs(y) - halfSide + radius;
        float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    private static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);
}
