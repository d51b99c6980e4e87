namespace Pista.Engine.Core;

/// <summary>Two-dimensional gradient noise with values in [0, 1]; smooth, and the same for the same input.</summary>
public static class PerlinNoise
{
    private static readonly byte[] Perm = BuildPermutation();

    public static float Sample(float x, float y)
    {
        int xi = (int)MathF.Floor(x);
        int yi = (int)MathF.Floor(y);
        float xf = x - xi;
        float yf = y - yi;
        int X = xi & 255;
        int Y = yi & 255;
        float u = Fade(xf);
        float v = Fade(yf);
        int aa = Perm[Perm[X] + Y];
        int ab = Perm[Perm[X] + Y + 1];
        int ba = Perm[Perm[X + 1] + Y];
        int bb = Perm[Perm[X + 1] + Y + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = Lerp(x1, x2, v);
        // With unit-diagonal gradients the raw value lies within ±√½; stretch that onto [0, 1].
        return MathX.Clamp01(0.5f + n * 0.7071f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    } * 0.70710677f;

    private static byte[] BuildPermutation()
    {
        // A fixed shuffle (not the clock) so the noise field never changes between runs.
        var rng = new GameRandom(1234567);
        var p = new byte[256];
        for (int i = 0; i < 256; i++)
            p[i] = (byte)i;
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        var doubled = new byte[512 + 1];
        for (int i = 0; i < doubled.Length; i++)
            doubled[i] = p[i & 255];
        return doubled;
    }
}
