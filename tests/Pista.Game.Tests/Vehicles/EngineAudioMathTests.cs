using Pista.Game.Vehicles;
using Pista.Testing.Vehicles;

namespace Pista.Game.Tests.Vehicles;

public sealed class EngineAudioMathTests
{
    [Theory]
    // revs, throttle -> low accel, low decel, high accel, high decel
    [InlineData(0.2f, 1f, 1f, 0f, 0f, 0f)] // at or below 0.2 both high sources are silent
    [InlineData(0.1f, 0.5f, 0.75f, 0.75f, 0f, 0f)]
    [InlineData(0.8f, 1f, 0f, 0f, 1f, 0f)] // at or above 0.8 both low sources are silent
    [InlineData(0.95f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0.5f, 0f, 0f, 0.75f, 0f, 0.75f)] // no throttle silences the accelerating sources
    [InlineData(0.5f, 1f, 0.75f, 0f, 0.75f, 0f)] // full throttle silences the decelerating ones
    [InlineData(0.5f, -1f, 0.75f, 0f, 0.75f, 0f)] // the throttle's size counts, not its sign
    public void Four_channel_mix_cross_fades_by_revs_and_throttle(float revs, float throttle,
        float lowAccel, float lowDecel, float highAccel, float highDecel)
    {
        EngineAudioMath.FourChannelVolumes(revs, throttle, out float la, out float ld, out float ha, out float hd);
        Assert.Equal(lowAccel, la, 4);
        Assert.Equal(lowDecel, ld, 4);
        Assert.Equal(highAccel, ha, 4);
        Assert.Equal(highDecel, hd, 4);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 6f)]
    [InlineData(0.5f, 3.5f)]
    [InlineData(1.5f, 6f)] // never above the top pitch
    public void Pitch_follows_revs_up_to_the_top_pitch(float revs, float expected)
    {
        Assert.Equal(expected, EngineAudioMath.Pitch(revs, 1f, 6f), 4);
    }
}
