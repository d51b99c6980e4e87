/*
 * Opens the audio device and a 16-bit stereo stream on it, which the caller polls through
 * NeedsData and refills through Submit. The open flag is set only once the stream is playing, and
 * until then polling, submitting and disposing do nothing.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pista.Engine.Audio;

/// <summary>Raylib's audio stream as the output of our own mixer.</summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private AudioStream _stream;
    private bool _open;

    public int SampleRate { get; private set; }
    public int BufferFrames { get; private set; }

    public bool Open(int sampleRate, int bufferFrames)
    {
        InitAudioDevice();
        if (!IsAudioDeviceReady())
            return false;
        // Must precede LoadAudioStream, which takes its buffer size from this default when the
        // stream is created.
        SetAudioStreamBufferSizeDefault(bufferFrames);
        _stream = LoadAudioStream((uint)sampleRate, 16, 2);
        if (!IsAudioStreamValid(_stream))
        {
            CloseAudioDevice();
            return false;
        }
        SampleRate = sampleRate;
        BufferFrames = bufferFrames;
        PlayAudioStream(_stream);
        _open = true;
        return true;
    }

    public bool NeedsData => _open && IsAudioStreamProcessed(_stream);

    public void Submit(ReadOnlySpan<short> interleaved)
    {
        if (!_open)
            return;
        // The stream counts frames, not values: 4096 shorts are 2048 stereo frames.
        fixed (short* p = interleaved)
            UpdateAudioStream(_stream, p, interleaved.Length / 2);
    }

    public void Dispose()
    {
        if (!_open)
            return;
        // Clearing the flag first makes a second Dispose do nothing.
        _open = false;
        StopAudioStream(_stream);
        UnloadAudioStream(_stream);
        CloseAudioDevice();
    }
}
