/*
 * Turns a sound file into one mono float clip. Load picks the path by extension: .ogg goes through
 * raylib's native wave functions, and any other name is read whole and handed to DecodeWav, which
 * judges it by its header bytes. DecodeWav first walks the chunks to collect the format and the
 * sample bytes, then averages the channels of each frame, with Sample scaling single values to
 * floats. Failures the code checks for come back as null, and only Load and LoadOgg log them.
 */
using System.Buffers.Binary;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pista.Engine.Audio;

/// <summary>Reads clips from sound files: WAV (PCM 8/16/24/32-bit or 32-bit float) in managed code, OGG through raylib's decoder.</summary>
/// <remarks>Stereo and multichannel files are mixed down to mono (sources place sounds themselves). A missing or
/// broken file logs a warning and gives null; the OGG decoder works on the CPU and needs no window or device.</remarks>
public static class AudioClipLoader
{
    public static AudioClip? Load(string path, ILogger? log = null)
    {
        try
        {
            if (!File.Exists(path))
            {
                log?.LogWarning("Sound file {Path} not found", path);
                return null;
            }
            string name = Path.GetFileNameWithoutExtension(path);
            if (path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
                return LoadOgg(path, name, log);
            var clip = DecodeWav(File.ReadAllBytes(path), name);
            if (clip is null)
                log?.LogWarning("Sound file {Path} is not a WAV file this game can read", path);
            return clip;
        }
        catch (IOException e)
        {
            log?.LogWarning("Sound file {Path} could not be read: {Error}", path, e.Message);
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            log?.LogWarning("Sound file {Path} could not be read: {Error}", path, e.Message);
            return null;
        }
    }

    /// <summary>Decodes a RIFF/WAVE image; null when it is not one or uses an unsupported format.</summary>
    public static AudioClip? DecodeWav(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            return null;
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        int at = 12;
        while (at + 8 <= data.Length)
        {
            var id = data.Slice(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at + 4, 4));
            // A size that reads as negative or runs past the end is cut to the bytes that are
            // left, so a file with a truncated data chunk still plays as far as it goes.
            if (size < 0 || at + 8 + size > data.Length)
                size = data.Length - at - 8;
            var body = data.Slice(at + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // 0xFFFE marks the extensible header, where the real format code is the first two
                // bytes of the sub-format field at offset 24; hence the need for 26 bytes.
                if (format == 0xFFFE && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8))
                pcm = body;
            // RIFF pads chunks to an even length without counting the pad byte: a size of 5 moves
            // on by 8 + 5 + 1 = 14.
            at += 8 + size + (size & 1);
        }
        // Float is accepted only at 32 bits because Sample reads four bytes for format 3 whatever
        // the bit count.
        if (channels <= 0 || rate <= 0 || pcm.IsEmpty || !(format == 1 || (format == 3 && bits == 32)))
            return null;
        int bytes = bits / 8;
        if (bytes is < 1 or > 4)
            return null;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 10 / 4 =
        // 2 frames.
        int frames = pcm.Length / (bytes * channels);
        var samples = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++)
                sum += Sample(pcm.Slice((f * channels + c) * bytes, bytes), format, bits);
            samples[f] = sum / channels;
        }
        return new AudioClip(name, samples, rate);
    }

    /// <summary>
    /// Eight-bit WAV samples are unsigned around 128, the wider ones signed. The 24-bit case shifts
    /// up and back down to extend the sign: bytes 00 00 80 become -8388608, which scales to -1.
    /// </summary>
    private static float Sample(ReadOnlySpan<byte> b, int format, int bits) => (format, bits) switch
    {
        (3, _) => BinaryPrimitives.ReadSingleLittleEndian(b),
        (_, 8) => (b[0] - 128) / 128f,
        (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
        (_, 24) => ((b[0] | (b[1] << 8) | (b[2] << 16)) << 8 >> 8) / 8388608f,
        _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
    };

    private static unsafe AudioClip? LoadOgg(string path, string name, ILogger? log)
    {
        var wave = LoadWave(path);
        if (!IsWaveValid(wave))
        {
            log?.LogWarning("Sound file {Path} could not be decoded", path);
            return null;
        }
        // Converting to 32 bits keeps the rate and channel count, so the interleaved indexing
        // below still fits.
        WaveFormat(ref wave, (int)wave.SampleRate, 32, (int)wave.Channels);
        float* data = LoadWaveSamples(wave);
        int frames = (int)wave.SampleCount;
        int ch = (int)Math.Max(1u, wave.Channels);
        var samples = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0;
            for (int c = 0; c < ch; c++)
                sum += data[f * ch + c];
            samples[f] = sum / ch;
        }
        int rate = (int)wave.SampleRate;
        // Both buffers are native memory the garbage collector does not see; they can go now
        // because the mix was copied into a managed array.
        UnloadWaveSamples(data);
        UnloadWave(wave);
        return new AudioClip(name, samples, rate);
    }
}
