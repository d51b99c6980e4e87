/*
 * Tests the playback clock of an AudioSource in an engine that has the audio service attached but
 * no working output device. Make builds the engine and a source with a one-second clip; each test
 * then changes the source and runs frames of 0.1 s, so ten frames play the clip once at normal
 * pitch. Expected times follow from the frame count alone.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Frame = 0.1f;

    /// <summary>An engine with the silent audio service and one source holding a one-second clip.</summary>
    private static (GameEngine Engine, AudioSource Source) Make(LogCapture? log = null)
    {
        var engine = TestEngine.Create(log);
        var audio = new AudioService(new AudioOptions(), log?.CreateLogger("audio"));
        audio.Attach(engine);
        AudioSource? source = null;
        engine.LoadScene(s => source = s.CreateObject("Speaker").AddComponent<AudioSource>());
        // LoadScene has run its callback by the time it returns, so source is set here. 1000
        // samples at 1000 Hz make exactly one second.
        source!.Clip = new AudioClip("one-second", new float[1000], 1000);
        return (engine, source);
    }

    [Fact]
    public void Play_runs_the_clock_and_stop_rewinds_it()
    {
        var (engine, s) = Make();
        Assert.False(s.IsPlaying);
        s.Play();
        engine.RunFrames(3, Frame);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.3f, s.Time, 3);
        s.Pause();
        engine.RunFrames(2, Frame);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.3f, s.Time, 3);
        s.UnPause();
        engine.RunFrames(1, Frame);
        Assert.Equal(0.4f, s.Time, 3);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    /// <summary>
    /// Twelve frames are 1.2 s, which wraps to 0.2; 25 frames wrap twice to 0.5. Without looping, 9
    /// frames are still inside the clip, while 11 run past its end, which stops the source and puts
    /// the time back to 0.
    /// </summary>
    [Theory]
    [InlineData(true, 12, true, 0.2f)]
    [InlineData(true, 25, true, 0.5f)]
    [InlineData(false, 9, true, 0.9f)]
    [InlineData(false, 11, false, 0f)]
    public void A_looping_clip_wraps_and_a_one_off_ends_and_rewinds(bool loop, int frames, bool playing, float time)
    {
        var (engine, s) = Make();
        s.Loop = loop;
        s.Play();
        engine.RunFrames(frames, Frame);
        Assert.Equal(playing, s.IsPlaying);
        Assert.Equal(time, s.Time, 3);
    }

    [Theory]
    [InlineData(1f, 0.3f)]
    [InlineData(2f, 0.6f)]
    [InlineData(0.5f, 0.15f)]
    [InlineData(0f, 0f)]
    public void Pitch_scales_how_fast_the_playback_time_runs(float pitch, float after3Frames)
    {
        var (engine, s) = Make();
        s.Pitch = pitch;
        s.Play();
        engine.RunFrames(3, Frame);
        Assert.Equal(after3Frames, s.Time, 3);
    }

    [Fact]
    public void Play_starts_where_the_time_was_set_and_restarts_a_playing_source()
    {
        var (engine, s) = Make();
        s.Time = 0.5f;
        s.Play();
        engine.RunFrames(1, Frame);
        Assert.Equal(0.6f, s.Time, 3);
        // The second Play on a running source goes back to 0, so one frame later the time is 0.1
        // and not 0.7.
        s.Play();
        engine.RunFrames(1, Frame);
        Assert.Equal(0.1f, s.Time, 3);
    }

    [Fact]
    public void Without_a_device_the_fallback_is_logged_once_and_time_still_runs()
    {
        var log = new LogCapture();
        var (engine, s) = Make(log);
        var audio = AudioService.Of(engine)!;
        Assert.False(audio.OpenDevice(new DeadDevice()));
        Assert.False(audio.HasDevice);
        // Looping keeps the source alive for the 1.5 s run, which wraps to 0.5.
        s.Loop = true;
        s.Play();
        engine.RunFrames(15, Frame);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 3);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Disabling_a_source_stops_it()
    {
        var (engine, s) = Make();
        s.Play();
        engine.RunFrames(1, Frame);
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        // Disabling also takes the source out of the service's list, not just out of the playing
        // state.
        Assert.Empty(AudioService.Of(engine)!.Sources);
    }

    /// <summary>
    /// Refuses to open, which drives the service into its fallback. Submit throws because no
    /// samples may be sent to a device that did not open.
    /// </summary>
    private sealed class DeadDevice : IAudioDevice
    {
        public int SampleRate => 0;
        public int BufferFrames => 0;
        public bool NeedsData => false;
        public bool Open(int sampleRate, int bufferFrames) => false;
        public void Submit(ReadOnlySpan<short> interleaved) => throw new InvalidOperationException();
        public void Dispose() { }
    }
}
