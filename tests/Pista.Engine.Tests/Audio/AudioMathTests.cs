/*
 * Pins the pure formulas behind 3D sound, namely distance gain, Doppler pitch and stereo pan,
 * against values worked out by hand. No engine or device is needed.
 */
using System.Numerics;
using Pista.Engine.Audio;

namespace Pista.Engine.Tests.Audio;

public class AudioMathTests
{
    /// <summary>
    /// The gain is min / d with d held between min and max: 10 m with a minimum of 5 gives 0.5, and
    /// 240 m counts as 60, giving 5 / 60.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 500f, 1f)]
    [InlineData(1f, 1f, 500f, 1f)]
    [InlineData(2f, 1f, 500f, 0.5f)]
    [InlineData(10f, 5f, 60f, 0.5f)]
    [InlineData(20f, 5f, 60f, 0.25f)]
    [InlineData(60f, 5f, 60f, 0.083333f)]
    [InlineData(240f, 5f, 60f, 0.083333f)]
    public void Logarithmic_rolloff_halves_per_doubling_beyond_min_and_holds_past_max(float d, float min, float max, float gain)
    {
        Assert.Equal(gain, AudioMath.LogRolloff(d, min, max), 4);
    }

    /// <summary>
    /// With sound at 343 m/s, an approach at 34.3 gives 343 / 308.7 = 1.1111. Level 0.5 halves the
    /// speed to 17.15, giving 1.0526.
    /// </summary>
    [Theory]
    [InlineData(-34.3f, 1f, 1.1111f)]
    [InlineData(34.3f, 1f, 0.9091f)]
    [InlineData(-34.3f, 0.5f, 1.0526f)]
    [InlineData(-34.3f, 0f, 1f)]
    public void Doppler_raises_the_pitch_of_an_approaching_source_and_lowers_a_receding_one(float sourceVz, float level, float factor)
    {
        // Listener at the origin, source 50 m ahead moving along z.
        float f = AudioMath.Doppler(Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 50), new Vector3(0, 0, sourceVz), level);
        Assert.Equal(factor, f, 3);
    }

    [Fact]
    public void Pan_keeps_the_centre_at_full_volume_and_silences_the_far_side_at_the_edges()
    {
        var (cl, cr) = AudioMath.Pan(0f);
        Assert.Equal(1f, cl, 4);
        Assert.Equal(1f, cr, 4);
        var (l, r) = AudioMath.Pan(1f);
        Assert.Equal(0f, l, 4);
        Assert.Equal(1f, r, 4);
    }
}
