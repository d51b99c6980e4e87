namespace Pista.Engine.Audio;

/// <summary>Mono samples in −1…1 at a sample rate; generated in code or read from a WAV/OGG file.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
