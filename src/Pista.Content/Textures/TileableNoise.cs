namespace Pista.Content.Textures;

/// <summary>
/// Value noise on a lattice that wraps after <see cref="Period"/> cells, so a texture filled with it tiles without
/// a seam. Octaves double the lattice and keep wrapping.
/// </summary>
public sealed class TileableNoise
{
    private readonly float[] _lattice;

    public TileableNoise(int period, int seed)
    {
        Period = period;
        _lattice = new float[period * period * 8 * 8];
        var r = new Pista.Engine.Core.GameRandom(seed);
        for (int i = 0; i < _lattice.Length; i++)
            _lattice[i] = r.Value;
    }

    public int Period { get; }

    /// <summary>Noise in 0…1 at (u, v) in texture units (one repeat = 1), summed over <paramref name="octaves"/>.</summary>
    public float Sample(float u, float v, int octaves = 1)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        int period = Period;
        for (int o = 0; o < octaves && period <= Period * 8; o++)
        {
            sum += amp * Octave(u * period, v * period, period, o);
            norm += amp;
            amp *= 0.5f;
            period *= 2;
        }
        return sum / norm;
    }

    private float Octave(float x, float y, int period, int octave)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = At(x0, y0, period, octave), b = At(x0 + 1, y0, period, octave);
        float c = At(x0, y0 + 1, period, octave), d = At(x0 + 1, y0 + 1, period, octave);
        return (a + (b - a) * fx) * (1f - fy) + (c + (d - c) * fx) * fy;
    }

    private float At(int x, int y, int period, int octave)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        int stride = Period * 8;
        // Each octave reads its own corner of the table so octaves do not repeat each other.
        int ox = (octave * 7919) % stride;
        return _lattice[((y + ox) % stride) * stride + (x + ox * 3) % stride];
    }
}
