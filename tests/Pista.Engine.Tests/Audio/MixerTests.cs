/*
 * Checks the samples that the audio service really hands to a device, after roll-off, pan and
 * volumes. Each test opens a CapturingDevice, loads a scene with one source playing a constant
 * signal, runs one frame and reads the captured block. The block is interleaved, with the left
 * sample at even indexes and the right at odd ones. The constant signal makes the expected level
 * the same wherever in the clip the block begins.
 */
using System.Numerics;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Audio;

public class MixerTests
{
    [Fact]
    public void A_3D_source_on_the_listeners_right_is_louder_on_the_right_and_quieter_with_distance()
    {
        var engine = TestEngine.Create();
        var audio = new AudioService(new AudioOptions { MasterVolume = 1, EffectsVolume = 1, BufferFrames = 256, SampleRate = 1000 });
        audio.Attach(engine);
        var device = new CapturingDevice();
        Assert.True(audio.OpenDevice(device));
        AudioSource? near = null;
        engine.LoadScene(s =>
        {
            var cam = s.CreateObject("Camera");
            cam.AddComponent<Camera>();
            var speaker = s.CreateObject("Speaker");
            speaker.Transform.Position = new Vector3(4f, 0f, 0f);
            near = speaker.AddComponent<AudioSource>();
        });
        near!.Clip = new AudioClip("dc", Enumerable.Repeat(0.5f, 1000).ToArray(), 1000);
        near.Loop = true;
        near.SpatialBlend = 1f;
        near.MinDistance = 2f;
        // Doppler is switched off so that the pitch stays 1 and the time check below is exact.
        near.DopplerLevel = 0f;
        near.Play();
        engine.RunFrames(1);
        var buf = device.Last!;
        // Roll-off 2/4 = 0.5, fully to the right.
        Assert.Equal(0f, buf[0], 3);
        // The clip's 0.5 times the roll-off of 0.5 gives 0.25.
        Assert.Equal(0.25f, buf[1], 3);
        // With a device open, time advances by the samples mixed, 256 at 1000 Hz, and not by the
        // length of the engine frame.
        Assert.Equal(256 / 1000f, near.Time, 3);
    }

    [Fact]
    public void Two_dimensional_sources_mix_at_their_volume_times_the_group_and_master_volumes()
    {
        var engine = TestEngine.Create();
        var audio = new AudioService(new AudioOptions { MasterVolume = 0.5f, MusicVolume = 0.5f, BufferFrames = 64, SampleRate = 1000 });
        audio.Attach(engine);
        var device = new CapturingDevice();
        audio.OpenDevice(device);
        AudioSource? music = null;
        engine.LoadScene(s => music = s.CreateObject("Music").AddComponent<AudioSource>());
        music!.Clip = new AudioClip("dc", Enumerable.Repeat(0.8f, 500).ToArray(), 1000);
        music.Group = AudioGroup.Music;
        music.Volume = 0.5f;
        music.Play();
        engine.RunFrames(1);
        // 0.8 from the clip, times 0.5 each for source, music group and master, gives 0.1 on both
        // sides.
        Assert.Equal(0.1f, device.Last![0], 3);
        Assert.Equal(0.1f, device.Last[1], 3);
    }

    /// <summary>
    /// Asks for data until the first Submit and then no more, so Last holds the first block mixed.
    /// </summary>
    private sealed class CapturingDevice : IAudioDevice
    {
        private bool _want = true;
        public float[]? Last { get; private set; }
        public int SampleRate { get; private set; }
        public int BufferFrames { get; private set; }
        public bool NeedsData => _want;

        public bool Open(int sampleRate, int bufferFrames)
        {
            SampleRate = sampleRate;
            BufferFrames = bufferFrames;
            return true;
        }

        public void Submit(ReadOnlySpan<short> interleaved)
        {
            // A span cannot be kept in a field, so the samples are copied, and scaled back to the
            // range of -1 to 1.
            Last = new float[interleaved.Length];
            for (int i = 0; i < interleaved.Length; i++)
                Last[i] = interleaved[i] / 32767f;
            _want = false;
        }

        public void Dispose() { }
    }
}
