using Pista.Engine.Core;
using static Pista.Content.Sounds.SynthTools;

namespace Pista.Content.Sounds;

/// <summary>
/// Engine loops of exactly one second built from firing pulses. Each pulse rings a few resonances tuned to
/// multiples of the firing rate, so the clip keeps its character when the player pitches it up and down with the
/// revs. The firing rate is a whole number of hertz, so every part of the loop repeats exactly once a second.
/// </summary>
internal static class EngineSynth
{
    /// <param name="FiringRate">Pulses per second at pitch 1.</param>
    /// <param name="Load">0 coasting … 1 full throttle: how hard each pulse hits.</param>
    /// <param name="Brightness">How much of the upper resonances and intake roar comes through.</param>
    /// <param name="Crackle">Adds the pops of an engine on the overrun.</param>
    internal readonly record struct Voice(int FiringRate, float Load, float Brightness, int Seed, bool Crackle);

    public static float[] Render(Voice v)
    {
        var buf = new float[Rate];
        var rng = new GameRandom(v.Seed);
        int f = v.FiringRate;
        float period = 1f / f;
        // An uneven firing order: every fourth beat is weaker, which gives the loop its burble.
        ReadOnlySpan<float> pattern = [1f, 0.76f, 0.92f, 0.68f];
        for (int k = 0; k < f; k++)
        {
            double t = k * period + (rng.Value - 0.5f) * 0.04f * period;
            if (t < 0)
                t += 1.0;
            float a = pattern[k % 4] * (1f + (rng.Value - 0.5f) * 0.18f);
            AddDampedSine(buf, t, f, period * 1.3f, a * 0.9f, period * 7f);
            AddDampedSine(buf, t, f * 2.7f, period * 0.7f, a * 0.55f * (0.4f + v.Load), period * 4f);
            AddDampedSine(buf, t, f * 5.4f, period * 0.35f, a * 0.35f * v.Load * v.Brightness, period * 3f);
        }
        var roar = WhiteNoise(Rate, rng);
        LowPassLoop(roar, f * (2.5f + 4f * v.Brightness));
        float roarLevel = 0.9f * (0.15f + 0.5f * v.Load * v.Brightness);
        for (int i = 0; i < Rate; i++)
        {
            // Breathing with the firing keeps the noise part of the engine, not a separate hiss.
            float phase = MathF.Cos(MathF.Tau * f * i / Rate);
            buf[i] += roar[i] * roarLevel * (0.55f + 0.45f * phase);
        }
        if (v.Crackle)
        {
            for (int k = 0; k < 9; k++)
                AddDampedSine(buf, rng.Value, rng.Range(700f, 2200f), 0.004f, rng.Range(0.4f, 0.9f), 0.03f);
        }
        LowPassLoop(buf, MathF.Min(f * 14f * (0.5f + v.Brightness), 9000f));
        Normalize(buf, 0.8f);
        return buf;
    }

    /// <summary>Tyre squeal: a wavering tone over band-passed noise, one second long.</summary>
    public static float[] Skid(int seed)
    {
        var rng = new GameRandom(seed);
        var noise = WhiteNoise(Rate, rng);
        BandPassLoop(noise, 1250f, 2.5f);
        var buf = new float[Rate];
        float p1 = rng.Range(0f, MathF.Tau), p2 = rng.Range(0f, MathF.Tau), p3 = rng.Range(0f, MathF.Tau);
        for (int i = 0; i < Rate; i++)
        {
            float t = i / (float)Rate;
            // Whole-hertz vibrato and wobble, so the phase comes round exactly at the seam.
            float phase = MathF.Tau * 960f * t - 3f * MathF.Cos(MathF.Tau * 6f * t);
            float wobble = 0.75f + 0.15f * MathF.Sin(MathF.Tau * 3f * t + p1) + 0.1f * MathF.Sin(MathF.Tau * 7f * t + p2);
            float tone = MathF.Sin(phase) + 0.35f * MathF.Sin(2f * phase + p3);
            buf[i] = wobble * (0.55f * tone + 2.2f * noise[i]);
        }
        Normalize(buf, 0.7f);
        return buf;
    }
}
