using Pista.Engine.Core;

namespace Pista.Content.Sounds;

/// <summary>
/// Building blocks for generated sound. Loops are made "circular": notes and pulses that run past the end wrap to
/// the start, and filters run round the buffer twice so their state at the seam is the state they would have had
/// going on. A loop built this way continues into itself with no click.
/// </summary>
internal static class SynthTools
{
    public const int Rate = 44100;

    public static float[] WhiteNoise(int length, GameRandom random)
    {
        var x = new float[length];
        for (int i = 0; i < length; i++)
            x[i] = random.Value * 2f - 1f;
        return x;
    }

    /// <summary>One-pole low-pass, in place, round the loop.</summary>
    public static void LowPassLoop(float[] x, float cutoff)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoff / Rate);
        float y = 0f;
        for (int i = 0; i < x.Length; i++)
            y += a * (x[i] - y);
        for (int i = 0; i < x.Length; i++)
        {
            y += a * (x[i] - y);
            x[i] = y;
        }
    }

    /// <summary>One-pole low-pass for a one-shot sound (no wrap).</summary>
    public static void LowPass(float[] x, float cutoff)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoff / Rate);
        float y = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            y += a * (x[i] - y);
            x[i] = y;
        }
    }

    /// <summary>Band-pass biquad (constant peak gain), in place, round the loop.</summary>
    public static void BandPassLoop(float[] x, float centre, float q)
    {
        float w = MathF.Tau * centre / Rate;
        float alpha = MathF.Sin(w) / (2f * q);
        float a0 = 1f + alpha;
        float b0 = alpha / a0, b2 = -alpha / a0;
        float a1 = -2f * MathF.Cos(w) / a0, a2 = (1f - alpha) / a0;
        float x1 = 0f, x2 = 0f, y1 = 0f, y2 = 0f;
        var input = (float[])x.Clone();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < input.Length; i++)
            {
                float xi = input[i];
                float y = b0 * xi + b2 * x2 - a1 * y1 - a2 * y2;
                x2 = x1;
                x1 = xi;
                y2 = y1;
                y1 = y;
                if (pass == 1)
                    x[i] = y;
            }
        }
    }

    /// <summary>
    /// Adds a decaying sine starting at <paramref name="start"/> seconds, wrapped round the buffer. Stepped by a
    /// complex rotation rather than a sine per sample, which keeps generation fast.
    /// </summary>
    public static void AddDampedSine(float[] buf, double start, float freq, float tau, float amp, float seconds, bool wrap = true)
    {
        double startSample = start * Rate;
        int first = (int)Math.Ceiling(startSample);
        float offset = (float)((first - startSample) / Rate);
        float decay = MathF.Exp(-1f / (tau * Rate));
        float w = MathF.Tau * freq / Rate;
        float cr = MathF.Cos(w) * decay, ci = MathF.Sin(w) * decay;
        float env = amp * MathF.Exp(-offset / tau);
        float re = env * MathF.Cos(MathF.Tau * freq * offset), im = env * MathF.Sin(MathF.Tau * freq * offset);
        int count = (int)(seconds * Rate);
        int n = buf.Length;
        if (!wrap)
            count = Math.Min(count, n - first);
        int i = first % n;
        for (int k = 0; k < count; k++)
        {
            buf[i] += im;
            if (++i == n)
                i = 0;
            float nr = re * cr - im * ci;
            im = re * ci + im * cr;
            re = nr;
        }
    }

    public static void Normalize(float[] x, float peak)
    {
        float max = 0f;
        foreach (float v in x)
            max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f)
            return;
        float g = peak / max;
        for (int i = 0; i < x.Length; i++)
            x[i] *= g;
    }

    /// <summary>Short fades at both ends of a one-shot so it starts and stops without a click.</summary>
    public static void FadeEnds(float[] x, float fadeIn, float fadeOut)
    {
        int a = Math.Min(x.Length, (int)(fadeIn * Rate));
        for (int i = 0; i < a; i++)
            x[i] *= i / (float)a;
        int b = Math.Min(x.Length, (int)(fadeOut * Rate));
        for (int i = 0; i < b; i++)
            x[x.Length - 1 - i] *= i / (float)b;
    }

    public static float MidiToHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
