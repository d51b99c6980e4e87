/*
 * Builds short mono sample buffers that GameSounds wraps as audio clips. Each public method
 * allocates its own buffer at the shared sample rate, adds decaying sines, noise or brass notes
 * into it, then fades the ends and finally scales the peak. That order matters: scaling last makes
 * the peak exact after the fades, so the amplitudes passed in earlier only set the balance between
 * layers. Notes that outlast the buffer are cut, not wrapped, and the fade-out hides the cut.
 */
using Pista.Engine.Core;
using static Pista.Content.Sounds.SynthTools;

namespace Pista.Content.Sounds;

/// <summary>One-shot effects: body hits, the medal chime, the button click and the two finishing jingles.</summary>
internal static class EffectSynth
{
    /// <summary>A hit on the body: a low thump, a crunch of noise and a metallic ring; variants differ in size.</summary>
    public static float[] BodyHit(int variant)
    {
        // The noise draws its numbers before the partials do, so reordering those steps changes
        // how a given variant sounds.
        var rng = new GameRandom(700 + variant);
        // Variant 0 gives size 1 and variant 3 gives 1.54. Dividing frequencies by it and
        // stretching the thump's decay makes higher variants deeper and longer.
        float size = 1f + 0.18f * variant;
        int n = (int)(0.5f * Rate);
        var buf = new float[n];
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float freq = (38f + 90f * MathF.Exp(-t / 0.035f)) / size;
            // Phase is summed step by step because the pitch glides, from 128 Hz towards 38 Hz at
            // size 1; sin(2π·freq·t) would bend the pitch wrongly.
            phase += MathF.Tau * freq / Rate;
            buf[i] = MathF.Sin(phase) * MathF.Exp(-t / (0.09f * size));
        }
        var crunch = WhiteNoise(n, rng);
        LowPass(crunch, 2600f / size);
        for (int i = 0; i < n; i++)
            buf[i] += crunch[i] * 1.6f * MathF.Exp(-i / (0.025f * Rate));
        ReadOnlySpan<float> partials = [311f, 587f, 893f, 1243f, 1710f];
        // Partials enter 2 ms apart and higher ones die sooner, from 0.12 s down to 0.06 s. The
        // decay formula reaches zero at k = 8, which limits how far the list can grow.
        for (int k = 0; k < partials.Length; k++)
            AddDampedSine(buf, 0.002 * k, partials[k] * rng.Range(0.9f, 1.1f) / size, 0.12f - 0.015f * k, 0.22f, 0.5f, wrap: false);
        FadeEnds(buf, 0.001f, 0.05f);
        Normalize(buf, 0.9f);
        return buf;
    }

    /// <summary>Two quick bell notes, rising: the sound of points gained.</summary>
    public static float[] MedalChime()
    {
        int n = (int)(0.7f * Rate);
        var buf = new float[n];
        foreach (var (start, note) in new[] { (0.0, 88), (0.085, 95) })
        {
            float f = MidiToHz(note);
            AddDampedSine(buf, start, f, 0.22f, 0.6f, 0.7f, wrap: false);
            AddDampedSine(buf, start, f * 2f, 0.1f, 0.2f, 0.5f, wrap: false);
            AddDampedSine(buf, start, f * 3.01f, 0.05f, 0.08f, 0.3f, wrap: false);
        }
        FadeEnds(buf, 0.002f, 0.05f);
        Normalize(buf, 0.75f);
        return buf;
    }

    /// <summary>A short soft tick for menu buttons.</summary>
    public static float[] ButtonClick()
    {
        int n = (int)(0.06f * Rate);
        var buf = new float[n];
        // The start at 0.5 ms lands on sample 23, just past the 22 samples of fade-in, so the fade
        // leaves the sharp attack untouched.
        AddDampedSine(buf, 0.0005, 1800f, 0.007f, 1f, 0.06f, wrap: false);
        AddDampedSine(buf, 0.0005, 3400f, 0.003f, 0.4f, 0.03f, wrap: false);
        FadeEnds(buf, 0.0005f, 0.01f);
        Normalize(buf, 0.6f);
        return buf;
    }

    /// <summary>The player's finish: a bright rising fanfare ending on a held major chord.</summary>
    public static float[] FinishPlayer()
    {
        int n = (int)(2.4f * Rate);
        var buf = new float[n];
        ReadOnlySpan<int> notes = [72, 76, 79, 84];
        // The first three notes last slightly longer than their 0.14 s spacing, so they overlap.
        // The fourth starts at 0.42 s, together with the chord below.
        for (int k = 0; k < notes.Length; k++)
            Brass(buf, 0.14f * k, k == 3 ? 1.8f : 0.16f, MidiToHz(notes[k]), 0.5f);
        foreach (int note in new[] { 60, 64, 67 })
            Brass(buf, 0.42f, 1.6f, MidiToHz(note), 0.22f);
        FadeEnds(buf, 0.002f, 0.3f);
        Normalize(buf, 0.85f);
        return buf;
    }

    /// <summary>Another car's finish: three soft falling notes.</summary>
    public static float[] FinishOther()
    {
        int n = (int)(1.6f * Rate);
        var buf = new float[n];
        ReadOnlySpan<int> notes = [67, 64, 60];
        for (int k = 0; k < notes.Length; k++)
        {
            float f = MidiToHz(notes[k]);
            AddDampedSine(buf, 0.22 * k, f, k == 2 ? 0.5f : 0.25f, 0.6f, 1.2f, wrap: false);
            AddDampedSine(buf, 0.22 * k, f * 3f, 0.08f, 0.08f, 0.4f, wrap: false);
        }
        FadeEnds(buf, 0.002f, 0.25f);
        Normalize(buf, 0.7f);
        return buf;
    }

    /// <summary>A brassy note: eight harmonics (read from a one-period table) with a soft attack and a little vibrato.</summary>
    private static void Brass(float[] buf, float start, float length, float freq, float amp)
    {
        var table = BrassTable.Value;
        int first = (int)(start * Rate);
        // The extra 0.25 s holds the release, which falls to about 4% by then.
        int count = (int)((length + 0.25f) * Rate);
        int hold = (int)(length * Rate);
        float phase = 0f, release = 1f, releaseStep = MathF.Exp(-1f / (0.08f * Rate));
        // The pair (vr, vi) is a unit vector turned a little per sample, so vi follows a 5.5 Hz
        // sine without a sine call each time.
        float vibW = MathF.Tau * 5.5f / Rate, vr = 1f, vi = 0f, vcr = MathF.Cos(vibW), vci = MathF.Sin(vibW);
        int attack = (int)(0.03f * Rate), vibIn = (int)(0.3f * Rate);
        for (int k = 0; k < count && first + k < buf.Length; k++)
        {
            if (k >= hold)
                release *= releaseStep;
            float env = (k < attack ? k / (float)attack : 1f) * release;
            float vib = 1f + 0.004f * vi * (k < vibIn ? k / (float)vibIn : 1f);
            phase += freq * vib / Rate;
            if (phase >= 1f)
                phase -= 1f;
            // Phase counts cycles and stays below 1, so i is at most 1023; the modulo lets that
            // last entry blend into entry 0.
            float x = phase * table.Length;
            int i = (int)x;
            float frac = x - i;
            float s = table[i] + (table[(i + 1) % table.Length] - table[i]) * frac;
            buf[first + k] += s * env * amp;
            float nr = vr * vcr - vi * vci;
            vi = vr * vci + vi * vcr;
            vr = nr;
        }
    }

    /// <summary>
    /// Built on first use and then shared by all brass notes, so it must only be read. Whole
    /// harmonics make the period join up at its ends.
    /// </summary>
    private static readonly Lazy<float[]> BrassTable = new(() =>
    {
        var t = new float[1024];
        for (int i = 0; i < t.Length; i++)
        {
            float p = MathF.Tau * i / t.Length;
            for (int h = 1; h <= 8; h++)
                t[i] += MathF.Sin(p * h) / (h * 1.3f);
        }
        return t;
    });
}
