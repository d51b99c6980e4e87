/*
 * Tests the WAV decoder with a file built byte by byte in memory, and checks that unusable input
 * yields null instead of an exception.
 */
using System.Buffers.Binary;
using Pista.Engine.Audio;

namespace Pista.Engine.Tests.Audio;

public class WavTests
{
    [Fact]
    public void Sixteen_bit_stereo_wav_decodes_to_mono_at_its_rate()
    {
        // Left and right alternate, and each pair is averaged and divided by 32768: 16384 and
        // -16384 cancel to 0, 8192 twice gives 0.25, and -32768 twice gives -1.
        short[] frames = [16384, -16384, 8192, 8192, -32768, -32768];
        var data = new byte[44 + frames.Length * 2];
        "RIFF"u8.CopyTo(data);
        // The RIFF size leaves out the first 8 bytes, so this 56-byte file states 48.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), data.Length - 8);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), 2);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), 22050);
        // Bytes per second: each stereo frame takes 4 bytes, two channels of two.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), 22050 * 4);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), 4);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        "data"u8.CopyTo(data.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), frames.Length * 2);
        for (int i = 0; i < frames.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(44 + i * 2), frames[i]);

        var clip = AudioClipLoader.DecodeWav(data, "t");
        Assert.NotNull(clip);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal([0f, 0.25f, -1f], clip.Samples);
    }

    /// <summary>
    /// Covers empty input, a bare RIFF header without chunks, and plain text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("RIFF....WAVE")]
    [InlineData("not a sound file at all")]
    public void Anything_else_is_refused_without_throwing(string text)
    {
        Assert.Null(AudioClipLoader.DecodeWav(System.Text.Encoding.ASCII.GetBytes(text), "bad"));
    }

    [Fact]
    public void A_missing_file_gives_no_clip()
    {
        Assert.Null(AudioClipLoader.Load(Path.Combine(Path.GetTempPath(), "pista-no-such-file.wav")));
    }
}
