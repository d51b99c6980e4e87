using Pista.Game.Common;

namespace Pista.Game.Tests.Common;

public sealed class RaceTimeTests
{
    [Theory]
    [InlineData(83.5f, "01:23:500")]
    [InlineData(300.0f, "05:00:000")]
    [InlineData(0.0f, "00:00:000")]
    [InlineData(59.9996f, "01:00:000")] // less than half a millisecond short of the minute
    [InlineData(59.9994f, "00:59:999")] // more than half a millisecond short
    [InlineData(1.0005f, "00:01:000")] // the float lies just below 1.0005
    [InlineData(0.0005f, "00:00:001")] // the float lies just above 0.0005
    [InlineData(0.0025f, "00:00:002")] // just below 0.0025; multiplied in float it would round to 2.5 and up
    [InlineData(0.0625f, "00:00:063")] // an exact half millisecond rounds up
    [InlineData(299.9999f, "05:00:000")]
    [InlineData(3725.25f, "02:05:250")] // 62 min 5.25 s: the hour is dropped
    [InlineData(3600.0f, "00:00:000")]
    [InlineData(-0.0004f, "00:00:000")]
    [InlineData(-0.0625f, "00:00:-063")] // halves away from zero below zero too
    [InlineData(-83.5f, "-01:-23:-500")]
    [InlineData(float.NaN, "00:00:000")]
    public void Formats_minutes_seconds_and_rounded_milliseconds(float seconds, string expected)
    {
        Assert.Equal(expected, RaceTime.Format(seconds));

        Span<char> buffer = stackalloc char[RaceTime.MaxLength];
        Assert.True(RaceTime.TryFormat(seconds, buffer, out int written));
        Assert.Equal(expected, buffer[..written].ToString());
    }

    [Fact]
    public void The_longest_text_fits_max_length()
    {
        Span<char> buffer = stackalloc char[RaceTime.MaxLength];

        Assert.True(RaceTime.TryFormat(-3599.999f, buffer, out int written));
        Assert.Equal("-59:-59:-999", buffer[..written].ToString());
        Assert.False(RaceTime.TryFormat(83.5f, buffer[..8], out _));
    }

    [Fact]
    public void Formatting_into_a_buffer_does_not_allocate()
    {
        Span<char> buffer = stackalloc char[RaceTime.MaxLength];
        RaceTime.TryFormat(1f, buffer, out _); // first call may initialise statics

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            RaceTime.TryFormat(i * 0.731f, buffer, out _);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
    }
}
