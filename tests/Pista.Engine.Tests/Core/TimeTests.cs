/*
 * Checks how the engine turns frame time into fixed steps of 0.02 s, including catch-up after a
 * stall and time scaling. Each test loads a scene with one StepCounter, runs frames of a chosen
 * length and compares the counted steps with the simulated time.
 */
using Pista.Engine.Core;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Core;

public class TimeTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        public float SeenDelta;
        protected internal override void FixedUpdate()
        {
            Steps++;
            // Read inside the fixed step, where the clock must report the step length and not the
            // frame's delta.
            SeenDelta = Time.DeltaTime;
        }
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)]    // 60 Hz display: 50 steps a second
    [InlineData(1f / 144f, 144, 50)]  // 144 Hz display
    [InlineData(1f / 30f, 30, 50)]    // 30 Hz display catches up two steps at a time
    [InlineData(0.02f, 10, 10)]
    public void Fixed_steps_follow_simulated_time_at_any_frame_rate(float frameDelta, int frames, int expectedSteps)
    {
        var engine = TestEngine.Create();
        StepCounter c = null!;
        engine.LoadScene(s => c = s.CreateObject("c").AddComponent<StepCounter>());
        engine.RunFrames(frames, frameDelta);
        // One step fewer is accepted because summed float deltas can land just short of a step
        // boundary: 60 frames of 1/60 s make about 1 s, so 49 or 50 steps.
        Assert.InRange(c.Steps, expectedSteps - 1, expectedSteps);
        Assert.Equal(0.02f, c.SeenDelta);
    }

    [Fact]
    public void A_stall_is_caught_up_by_at_most_the_cap_and_the_rest_is_dropped()
    {
        var engine = TestEngine.Create();
        StepCounter c = null!;
        engine.LoadScene(s => c = s.CreateObject("c").AddComponent<StepCounter>());
        engine.RunFrame(3f); // a three-second hitch
        Assert.Equal(5, c.Steps); // 0.1 s cap / 0.02 s
        engine.RunFrame(1f / 60f);
        // A normal frame adds at most one step. Had the other 2.9 s been kept, this frame would
        // have run another batch.
        Assert.InRange(c.Steps, 5, 6);
    }

    [Fact]
    public void Time_scale_scales_steps_and_clock()
    {
        var engine = TestEngine.Create();
        StepCounter c = null!;
        engine.LoadScene(s => c = s.CreateObject("c").AddComponent<StepCounter>());
        engine.Time.TimeScale = 0.5f;
        engine.RunFrames(60);
        // One second of frames at half scale is 0.5 s of scaled time, or 25 steps, less one for
        // rounding.
        Assert.InRange(c.Steps, 24, 25);
        Assert.Equal(0.5f, engine.Time.Time, 3);
        Assert.Equal(1f, engine.Time.UnscaledTime, 3);
        engine.Time.TimeScale = 0f;
        int before = c.Steps;
        engine.RunFrames(30);
        Assert.Equal(before, c.Steps);
    }
}
