namespace Pista.Engine.Core;

/// <summary>Seedable uniform random numbers (xorshift128+); the same seed gives the same sequence on every machine.</summary>
public sealed class GameRandom
{
    private ulong _s0;
    private ulong _s1;

    public GameRandom() : this((int)(DateTime.UtcNow.Ticks ^ Environment.ProcessId))
    {
    }

    public GameRandom(int seed) => SetSeed(seed);

    public void SetSeed(int seed)
    {
        // splitmix64 spreads a small seed over the whole state; a zero state would stick at zero.
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        if ((_s0 | _s1) == 0)
            _s1 = 1;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (NextULong() >> 40) / (float)((1 << 24) - 1);

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform in [min, max): max is never returned; when max ≤ min the result is min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
            return min;
        ulong span = (ulong)((long)max - min);
        // Rejection keeps every value equally likely.
        ulong limit = ulong.MaxValue - ulong.MaxValue % span;
        ulong r;
        do
            r = NextULong();
        while (r >= limit);
        return (int)(min + (long)(r % span));
    }

    public ulong NextULong()
    {
        ulong s1 = _s0;
        ulong s0 = _s1;
        _s0 = s0;
        s1 ^= s1 << 23;
        _s1 = s1 ^ s0 ^ (s1 >> 17) ^ (s0 >> 26);
        return _s1 + s0;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
