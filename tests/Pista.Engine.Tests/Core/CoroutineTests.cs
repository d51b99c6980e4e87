/*
 * Tests when coroutines resume and when they end. Host's coroutines write an event with the frame
 * and time to Log at each step, and the tests start them, run frames and read the log afterwards.
 * Both tests also check that the engine holds no coroutine at the end, so a finished or stopped
 * one is not left behind.
 */
using System.Collections;
using Pista.Engine.Core;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Core;

public class CoroutineTests
{
    private sealed class Host : Component
    {
        public readonly List<(string Event, long Frame, float Time)> Log = new();

        public IEnumerator WaitThenMark(float seconds)
        {
            Log.Add(("begin", Time.FrameCount, Time.Time));
            yield return new WaitForSeconds(seconds);
            Log.Add(("after-wait", Time.FrameCount, Time.Time));
            yield return null;
            Log.Add(("next-frame", Time.FrameCount, Time.Time));
            yield return WaitForFixedStep.Instance;
            Log.Add(("fixed", Time.FrameCount, Time.FixedTime));
            // Yielding an enumerator runs it as a nested coroutine; "end" is logged only once this
            // one is resumed.
            yield return Nested();
            Log.Add(("end", Time.FrameCount, Time.Time));
        }

        private IEnumerator Nested()
        {
            yield return null;
            Log.Add(("nested", Time.FrameCount, Time.Time));
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Log.Add(("tick", Time.FrameCount, Time.Time));
                yield return null;
            }
        }
    }

    private static (GameEngine, Host) Setup()
    {
        var engine = TestEngine.Create();
        Host h = null!;
        engine.LoadScene(s => h = s.CreateObject("host").AddComponent<Host>());
        // A frame of zero length gets the first-frame work of the host done without moving the
        // clock.
        engine.RunFrame(0f);
        return (engine, h);
    }

    [Fact]
    public void Waits_resume_at_the_right_frame_and_time()
    {
        var (engine, h) = Setup();
        h.StartCoroutine(h.WaitThenMark(0.5f));
        Assert.Single(h.Log); // runs to its first yield at once
        engine.RunFrames(40); // 0.667 s of 1/60 s frames
        // Single also fails if the step was logged twice.
        var after = h.Log.Single(e => e.Event == "after-wait");
        // The wait may overshoot by up to one frame, as it is only checked once a frame; the small
        // margin below is for float rounding.
        Assert.InRange(after.Time, 0.5f - 1e-4f, 0.5f + 1f / 60f);
        var next = h.Log.Single(e => e.Event == "next-frame");
        Assert.Equal(after.Frame + 1, next.Frame);
        Assert.Contains(h.Log, e => e.Event == "fixed");
        Assert.Contains(h.Log, e => e.Event == "nested");
        Assert.Contains(h.Log, e => e.Event == "end");
        Assert.Equal(0, engine.Coroutines.Count);
    }

    [Theory]
    [InlineData("destroy object")]
    [InlineData("deactivate object")]
    [InlineData("stop")]
    public void Coroutines_stop_with_their_owner(string how)
    {
        var (engine, h) = Setup();
        var co = h.StartCoroutine(h.Forever());
        engine.RunFrames(2);
        int ticks = h.Log.Count;
        switch (how)
        {
            case "destroy object": engine.Destroy(h.GameObject); break;
            case "deactivate object": h.GameObject.SetActive(false); break;
            default: h.StopCoroutine(co); break;
        }
        engine.RunFrames(3);
        // One more tick is allowed, since a destroy takes effect only at the end of the frame. A
        // coroutine that went on running would add three.
        Assert.InRange(h.Log.Count, ticks, ticks + 1);
        Assert.True(co.IsDone);
        Assert.Equal(0, engine.Coroutines.Count);
    }
}
