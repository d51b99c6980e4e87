/*
 * Checks GameRandom and PerlinNoise by drawing many samples and asserting bounds, coverage and
 * repeatability. The random tests build their own generators from fixed seeds, so a failing run
 * can be repeated with the same draws. The noise test walks one long slanted line through the
 * plane and gathers the lowest value, the highest value and the largest step along the way.
 */
using Pista.Engine.Core;

namespace Pista.Engine.Tests.Core;

public class RandomTests
{
    [Theory]
    [InlineData(0, 4)]
    [InlineData(-3, 2)]
    [InlineData(5, 6)]
    public void Integer_range_is_half_open_and_reaches_every_value(int min, int max)
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The bounds check above rules out strays, so a matching count proves full coverage: -3 to
        // 2 must yield 5 values (-3 to 1), and 5 to 6 only the value 5.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Empty_integer_range_returns_min() => Assert.Equal(3, new GameRandom(1).Range(3, 3));

    [Fact]
    public void Float_values_stay_inside_inclusive_bounds()
    {
        var r = new GameRandom(11);
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(r.Value, 0f, 1f);
            Assert.InRange(r.Range(-2.5f, 4f), -2.5f, 4f);
        }
    }

    [Fact]
    public void Same_seed_same_sequence_other_seed_other_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        var sa = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)));
    }

    [Fact]
    public void Perlin_noise_is_in_unit_range_deterministic_and_smooth()
    {
        // Starting min at the top of the range and max at the bottom lets the first sample in the
        // loop replace both.
        float min = 1f, max = 0f, maxStep = 0f;
        float prev = PerlinNoise.Sample(0f, 0.37f);
        for (int i = 1; i < 20000; i++)
        {
            float x = i * 0.01f;
            float v = PerlinNoise.Sample(x, 0.37f + i * 0.003f);
            Assert.InRange(v, 0f, 1f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            maxStep = MathF.Max(maxStep, MathF.Abs(v - prev));
            prev = v;
        }
        Assert.True(max - min > 0.5f, $"noise too flat: {min}..{max}");
        Assert.True(maxStep < 0.05f, $"noise jumps by {maxStep} over a 0.01 step");
        Assert.Equal(PerlinNoise.Sample(3.3f, 7.7f), PerlinNoise.Sample(3.3f, 7.7f));
        Assert.Equal(0.5f, PerlinNoise.Sample(2f, 5f), 4); // zero at lattice points
    }
}
