using System.Numerics;
using Pista.Engine.Core;
using Pista.Game.Race;

namespace Pista.Game.Tests.Race;

public sealed class SplitTests
{
    [Theory]
    [InlineData(-0.42f, "-0.42", -1)]
    [InlineData(1.1f, "+1.10", 1)]
    [InlineData(0.004f, "0.00", 0)]
    [InlineData(-0.004f, "0.00", 0)]
    [InlineData(0.0051f, "+0.01", 1)]
    [InlineData(-0.0051f, "-0.01", -1)]
    [InlineData(12.345f, "+12.35", 1)]
    [InlineData(-75.5f, "-75.50", -1)]
    [InlineData(float.NaN, "0.00", 0)]
    public void A_gap_reads_signed_in_hundredths_green_ahead_red_behind_and_white_when_level(float gap, string text, int sign)
    {
        Assert.Equal(text, SplitText.FormatGap(gap));
        Assert.Equal(sign, SplitText.Sign(gap));
        var expected = sign switch { < 0 => SplitText.FasterColor, > 0 => SplitText.SlowerColor, _ => SplitText.EvenColor };
        Assert.Equal(expected, SplitText.ColorOf(gap));
        Span<char> tooShort = stackalloc char[2];
        Assert.False(SplitText.TryFormatGap(gap, tooShort, out _));
    }

    /// <summary>
    /// A best lap on the 400 m test loop with its four 100 m sectors: 20 m/s to the middle of the first, then 25, 10 and
    /// 50 m/s to the middle of the next ones, so the sectors end at 4.55, 11.55, 17.55 and 19.55 s; its clock started by
    /// the line's trigger a metre short of the route's start.
    /// </summary>
    private static GhostLap FixtureLap(float step = 0.02f)
    {
        var poses = new List<GhostPose>();
        for (int i = 1; i * step < 19.54f; i++)
        {
            float t = i * step;
            float d = t switch
            {
                < 2.55f => -1f + 20f * t,
                < 6.55f => 50f + 25f * (t - 2.55f),
                < 16.55f => 150f + 10f * (t - 6.55f),
                _ => 250f + 50f * (t - 16.55f),
            };
            var (p, f) = RouteProgressTests.On(d);
            poses.Add(new GhostPose(t, p, MathX.LookRotation(f), 0f));
        }
        return new GhostLap(1, 0, 0, 19.55f, [.. poses]);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    public void The_best_laps_sector_ends_come_from_its_poses_projected_on_the_route_between_steps(float step)
    {
        var ends = SectorClock.OfLap(FixtureLap(step), RouteProgressTests.NewProgress());
        Assert.NotNull(ends);
        // Between the two poses around each sector's end, not at whole steps; the last one is the lap time.
        float[] expected = [4.55f, 11.55f, 17.55f, 19.55f];
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], ends[i], 0.002f);
    }

    [Fact]
    public void A_best_lap_that_misses_a_sector_of_this_track_gives_no_splits()
    {
        var lap = FixtureLap();
        // Recorded on another layout: from half way round the second sector it is off somewhere else entirely.
        var poses = lap.Poses.ToArray();
        for (int i = 0; i < poses.Length; i++)
        {
            if (poses[i].Clock > 7f)
                poses[i].Position = RouteProgressTests.On(360f).Position;
        }
        Assert.Null(SectorClock.OfLap(new GhostLap(1, 0, 0, 19.55f, poses), RouteProgressTests.NewProgress()));
    }

    [Fact]
    public void The_players_sector_clock_starts_again_with_a_new_lap_and_the_finish_ends_the_last_sector()
    {
        var progress = RouteProgressTests.NewProgress();
        var clock = new SectorClock(progress.SectorCount);
        float t = 0f;
        var driver = new RouteProgressTests.Driver(progress);
        driver.Drive(0f, each: _ => clock.Step(progress, 0f)).BeginLap();
        driver.Drive(250f, speed: 25f, each: _ => clock.Step(progress, t += 0.02f));
        Assert.Equal(2, clock.Passed);
        Assert.Equal(4f, clock.End(0), 0.003f);
        Assert.Equal(4f, clock.SectorTime(1), 0.003f);
        Assert.False(clock.Finish(10f)); // the third sector has not ended
        driver.Drive(398f, speed: 25f, each: _ => clock.Step(progress, t += 0.02f));
        Assert.True(clock.Finish(16f));
        Assert.Equal(16f - 12f, clock.SectorTime(3), 0.003f);
        progress.BeginLap();
        clock.Step(progress, t);
        Assert.Equal(0, clock.Passed);
    }
}
