namespace Pista.Engine.Audio;

/// <summary>Volumes and mixing format; the app fills it from the settings.</summary>
public sealed record AudioOptions
{
    public float MasterVolume { get; init; } = 1f;
    public float MusicVolume { get; init; } = 0.8f;
    public float EffectsVolume { get; init; } = 1f;

    /// <summary>Open no device at all and stay silent (sources still play in time).</summary>
    public bool Silent { get; init; }

    public int SampleRate { get; init; } = 48000;

    /// <summary>Frames per device buffer; two are in flight, so this is about half the latency.</summary>
    public int BufferFrames { get; init; } = 2048;
}
