namespace Pista.Engine.Audio;

/// <summary>Where mixed sound goes: interleaved stereo 16-bit buffers at a fixed rate.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Opens the device; false when there is none (no sound card), after which nothing else is called.</summary>
    bool Open(int sampleRate, int bufferFrames);

    int SampleRate { get; }
    int BufferFrames { get; }

    /// <summary>Whether a buffer has been played and wants refilling now.</summary>
    bool NeedsData { get; }

    /// <summary>Queues one buffer of <see cref="BufferFrames"/> stereo frames.</summary>
    void Submit(ReadOnlySpan<short> interleaved);
}
