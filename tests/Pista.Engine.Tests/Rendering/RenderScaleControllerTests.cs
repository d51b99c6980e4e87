using Pista.Engine.Rendering;

namespace Pista.Engine.Tests.Rendering;

/// <summary>The automatic render scale fed with frames from a model of a machine: a fixed cost plus a cost per pixel
/// (the pixel part shrinks with the square of the scale), optionally held at a 60 Hz cap.</summary>
public class RenderScaleControllerTests
{
    private const float Ms = 0.001f;

    /// <summary>A frame of the model at <paramref name="scale"/>.</summary>
    private static float Frame(float fixedMs, float pixelMs, float scale, bool capped)
    {
        float t = (fixedMs + pixelMs * scale * scale) * Ms;
        return capped ? MathF.Max(t, RenderScaleController.TargetFrame) : t;
    }

    private static List<float> Run(RenderScaleController c, int frames, float fixedMs, float pixelMs, bool capped)
    {
        var scales = new List<float>(frames);
        for (int i = 0; i < frames; i++)
        {
            c.Observe(Frame(fixedMs, pixelMs, c.Scale, capped));
            scales.Add(c.Scale);
        }
        return scales;
    }

    [Theory]
    // Already at 60 fps, capped or not: full size throughout.
    [InlineData(2f, 13f, true)]
    [InlineData(2f, 13f, false)]
    [InlineData(1f, 14.9f, true)]
    // Far too slow even at the least scale: down to 70 % and no lower.
    [InlineData(10f, 40f, false)]
    [InlineData(10f, 40f, true)]
    public void Holds_full_size_at_60_fps_and_never_goes_below_the_least_scale(float fixedMs, float pixelMs, bool capped)
    {
        var c = new RenderScaleController();
        var scales = Run(c, 3000, fixedMs, pixelMs, capped);

        float full = Frame(fixedMs, pixelMs, 1f, capped: false);
        if (full <= RenderScaleController.TargetFrame)
            Assert.All(scales, s => Assert.Equal(1f, s));
        else
            Assert.Equal(RenderScaleController.MinScale, scales[^1], 3);
        Assert.All(scales, s => Assert.InRange(s, RenderScaleController.MinScale - 1e-4f, 1f));
    }

    [Theory]
    // 24 ms at full size (1080p on software GL): some scale between 70 % and full holds 60 fps.
    [InlineData(3f, 21f, false)]
    [InlineData(3f, 21f, true)]
    [InlineData(6f, 14f, true)]
    public void Settles_on_a_scale_that_holds_60_fps_and_stays_there(float fixedMs, float pixelMs, bool capped)
    {
        var c = new RenderScaleController();
        var scales = Run(c, 6000, fixedMs, pixelMs, capped);

        var settled = scales.Skip(3000).ToList();
        int slowFrames = settled.Count(s => Frame(fixedMs, pixelMs, s, capped: false) > RenderScaleController.TargetFrame * 1.06f);
        // Capped, a step up is tried now and then (one window each, fewer as tries fail): the rest of the time it holds.
        Assert.True(slowFrames <= settled.Count / 20, $"{slowFrames} of {settled.Count} settled frames slower than 60 fps");
        float best = settled.GroupBy(s => s).OrderByDescending(g => g.Count()).First().Key;
        Assert.True(Frame(fixedMs, pixelMs, best, capped: false) <= RenderScaleController.TargetFrame * 1.06f, $"settled at {best}");
        Assert.True(Frame(fixedMs, pixelMs, best + 2 * RenderScaleController.Step, capped: false) > RenderScaleController.TargetFrame,
            $"settled at {best}, lower than needed");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Returns_to_full_size_when_the_load_goes_away(bool capped)
    {
        var c = new RenderScaleController();
        Run(c, 400, 4f, 30f, capped);
        Assert.True(c.Scale < 0.9f, $"a slow spell lowers the scale: {c.Scale}");

        Run(c, 6000, 2f, 8f, capped);
        Assert.Equal(1f, c.Scale);
    }

    [Fact]
    public void One_hitch_in_a_window_changes_nothing()
    {
        var c = new RenderScaleController();
        for (int i = 0; i < 1000; i++)
            c.Observe(i % 50 == 7 ? 0.25f : 0.012f);
        Assert.Equal(1f, c.Scale);
    }

    [Theory]
    [InlineData(0.85f, 0.85f)]
    [InlineData(0.5f, 0.7f)]
    [InlineData(1.4f, 1f)]
    [InlineData(0.83f, 0.85f)]
    [InlineData(float.NaN, 1f)]
    public void A_fixed_scale_is_kept_whatever_the_frames(float asked, float expected)
    {
        var c = new RenderScaleController { Automatic = false, FixedScale = asked };
        Assert.Equal(expected, c.Scale, 3);
        Run(c, 500, 10f, 40f, capped: false);
        Assert.Equal(expected, c.Scale, 3);

        c.Automatic = true;
        Assert.Equal(1f, c.Scale);
    }
}
