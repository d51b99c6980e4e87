namespace Pista.Engine.Audio;

/// <summary>Mono samples in −1…1 at a sample rate; generated in code or read from a WAV/OGG file.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>A sine tone with short fades at both ends (no clicks), for test sounds and beeps.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float amplitude = 0.5f, int sampleRate = 44100)
    {
        int n = Math.Max(1, (int)(seconds * sampleRate));
        var s = new float[n];
        int fade = Math.Min(n / 2, sampleRate / 200);
        for (int i = 0; i < n; i++)
        {
            float env = fade > 0 ? Math.Min(1f, Math.Min(i, n - 1 - i) / (float)fade) : 1f;
            s[i] = amplitude * env * MathF.Sin(2 * MathF.PI * frequency * i / sampleRate);
        }
        return new AudioClip(name, s, sampleRate);
    }

    public override string ToString() => Name;
}
