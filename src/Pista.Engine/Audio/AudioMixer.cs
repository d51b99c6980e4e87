namespace Pista.Engine.Audio;

/// <summary>Renders sources into interleaved stereo floats, resampling each clip by its pitch and doppler shift.</summary>
/// <remarks>Linear interpolation between clip samples; the gains were worked out for the frame beforehand.</remarks>
public sealed class AudioMixer
{
    public void Mix(Span<float> stereo, int frames, int outputRate, IReadOnlyList<AudioSource> sources)
    {
        stereo[..(frames * 2)].Clear();
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            double rate = s.Pitch * s.Doppler;
            if (s.IsPlaying)
            {
                var clip = s.Clip!;
                double step = clip.SampleRate / (double)outputRate * rate;
                double pos = s.Position;
                int rendered = Render(stereo, frames, clip.Samples, ref pos, step, s.Loop, s.GainLeft, s.GainRight);
                s.AdvanceMain(rendered * step);
            }
            for (int k = 0; k < s.OneShotCount; k++)
            {
                ref var shot = ref s.OneShots[k];
                double step = shot.Clip.SampleRate / (double)outputRate * rate;
                double pos = shot.Position;
                Render(stereo, frames, shot.Clip.Samples, ref pos, step, false, s.GainLeft * shot.Volume, s.GainRight * shot.Volume);
            }
            if (s.OneShotCount > 0)
                s.AdvanceOneShots(rate, frames / (double)outputRate);
        }
    }

    /// <summary>Adds one voice; returns how many output frames it covered (fewer when a one-off clip ends).</summary>
    private static int Render(Span<float> stereo, int frames, float[] samples, ref double pos, double step, bool loop, float gl, float gr)
    {
        int len = samples.Length;
        if (len == 0 || step <= 0)
            return frames;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= len)
            {
                if (!loop)
                    return f;
                pos %= len;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1 < len ? i0 + 1 : (loop ? 0 : i0);
            float t = (float)(pos - i0);
            float v = samples[i0] + (samples[i1] - samples[i0]) * t;
            stereo[f * 2] += v * gl;
            stereo[f * 2 + 1] += v * gr;
            pos += step;
        }
        return frames;
    }
}
