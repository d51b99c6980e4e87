using Pista.Engine.Core;
using static Pista.Content.Sounds.SynthTools;

namespace Pista.Content.Sounds;

/// <summary>
/// The two background loops: a driving race track and a relaxed menu track, eight bars each. The tempos are chosen
/// so a beat is a whole number of samples, and every note is written round the loop, so the end runs into the start.
/// </summary>
internal static class MusicSynth
{
    private const int Bars = 8;

    /// <summary>The race loop: 140 beats a minute in A minor, four-on-the-floor with bass, pads and arpeggios.</summary>
    public static float[] Race()
    {
        const int bpm = 140;
        var song = new Song(bpm, new GameRandom(606));
        int[] roots = [45, 45, 41, 41, 48, 48, 43, 40];
        int[][] chords = [[57, 60, 64], [57, 60, 64], [53, 57, 60], [53, 57, 60], [60, 64, 67], [60, 64, 67], [55, 59, 62], [56, 59, 64]];
        ReadOnlySpan<int> bassSteps = [0, 0, 12, 0, 0, 12, 0, 7];
        ReadOnlySpan<int> arp = [0, 1, 2, 1, 0, 2, 1, 2, 0, 1, 2, 1, 2, 1, 0, 1];
        for (int bar = 0; bar < Bars; bar++)
        {
            double b0 = bar * 4.0;
            for (int beat = 0; beat < 4; beat++)
            {
                song.Kick(b0 + beat, 0.95f);
                if (beat % 2 == 1)
                    song.Snare(b0 + beat, 0.7f);
                song.Hat(b0 + beat + 0.5, 0.22f, open: beat == 3 && bar % 2 == 1);
                song.Hat(b0 + beat + 0.25, 0.07f, open: false);
                song.Hat(b0 + beat + 0.75, 0.07f, open: false);
            }
            for (int e = 0; e < 8; e++)
                song.Bass(b0 + e * 0.5, 0.42, roots[bar] + bassSteps[e], 0.5f);
            foreach (int note in chords[bar])
                song.Pad(b0, 4.0, note, 0.1f);
            float arpLevel = bar < 2 ? 0.06f : 0.11f;
            for (int s = 0; s < 16; s++)
                song.Pluck(b0 + s * 0.25, chords[bar][arp[s]] + 12, arpLevel);
        }
        return song.Finish(0.85f);
    }

    /// <summary>The menu loop: 100 beats a minute in C major, soft keys, a walking bass and a little tune.</summary>
    public static float[] Menu()
    {
        const int bpm = 100;
        var song = new Song(bpm, new GameRandom(505));
        int[] roots = [36, 45, 41, 43, 36, 45, 41, 43];
        int[][] chords = [[60, 64, 67], [57, 60, 64], [57, 60, 65], [59, 62, 67], [60, 64, 67], [57, 60, 64], [57, 60, 65], [59, 62, 67]];
        int[] tune = [76, 79, 81, 79, 76, 74, 72, 74, 76, 79, 84, 81, 79, 76, 74, 72];
        for (int bar = 0; bar < Bars; bar++)
        {
            double b0 = bar * 4.0;
            song.Kick(b0, 0.6f);
            song.Kick(b0 + 2.5, 0.45f);
            song.Snare(b0 + 1, 0.3f);
            song.Snare(b0 + 3, 0.3f);
            for (int e = 0; e < 8; e++)
                song.Hat(b0 + e * 0.5, e % 2 == 0 ? 0.06f : 0.12f, open: false);
            song.Bass(b0, 1.4, roots[bar], 0.5f);
            song.Bass(b0 + 1.5, 0.45, roots[bar] + 7, 0.35f);
            song.Bass(b0 + 2, 1.4, roots[bar] + 12, 0.4f);
            song.Bass(b0 + 3.5, 0.45, roots[bar] + 7, 0.35f);
            foreach (double at in new[] { 0.0, 1.5, 2.0 })
            {
                foreach (int note in chords[bar])
                    song.Keys(b0 + at, note, 0.13f);
            }
            if (bar >= 4)
            {
                for (int q = 0; q < 4; q++)
                    song.Keys(b0 + q, tune[(bar - 4) * 4 + q], 0.2f);
            }
        }
        return song.Finish(0.8f);
    }

    /// <summary>A loop being written: instruments by beat position, all wrapping round the loop's length.</summary>
    private sealed class Song(int bpm, GameRandom random)
    {
        private readonly int _beat = 60 * Rate / bpm;
        private readonly float[] _buf = new float[60 * Rate / bpm * 4 * Bars];

        private int At(double beat) => (int)Math.Round(beat * _beat);

        /// <summary>Adds <paramref name="v"/> at sample <paramref name="i"/> and steps to the next one, wrapping at the end.</summary>
        private void Write(ref int i, float v)
        {
            _buf[i] += v;
            if (++i == _buf.Length)
                i = 0;
        }

        public void Kick(double beat, float amp)
        {
            int s = At(beat) % _buf.Length;
            float phase = 0f, sweep = 1f, env = amp;
            float sweepStep = MathF.Exp(-1f / (0.03f * Rate)), envStep = MathF.Exp(-1f / (0.11f * Rate));
            for (int k = 0; k < (int)(0.35f * Rate); k++)
            {
                phase += MathF.Tau * (45f + 110f * sweep) / Rate;
                Write(ref s, MathF.Sin(phase) * env);
                sweep *= sweepStep;
                env *= envStep;
            }
        }

        public void Snare(double beat, float amp)
        {
            int s = At(beat) % _buf.Length;
            float low = 0f;
            float noiseEnv = 0.8f * amp, toneEnv = 0.5f * amp;
            float noiseStep = MathF.Exp(-1f / (0.07f * Rate)), toneStep = MathF.Exp(-1f / (0.04f * Rate));
            float w = MathF.Tau * 190f / Rate, re = 1f, im = 0f, cr = MathF.Cos(w), ci = MathF.Sin(w);
            for (int k = 0; k < (int)(0.25f * Rate); k++)
            {
                float n = random.Value * 2f - 1f;
                low += 0.2f * (n - low);
                Write(ref s, (n - low) * noiseEnv + im * toneEnv);
                float nr = re * cr - im * ci;
                im = re * ci + im * cr;
                re = nr;
                noiseEnv *= noiseStep;
                toneEnv *= toneStep;
            }
        }

        public void Hat(double beat, float amp, bool open)
        {
            int s = At(beat) % _buf.Length;
            float env = 0.5f * amp, step = MathF.Exp(-1f / ((open ? 0.09f : 0.018f) * Rate));
            float prev = 0f;
            for (int k = 0; k < (int)((open ? 0.3f : 0.06f) * Rate); k++)
            {
                float n = random.Value * 2f - 1f;
                Write(ref s, (n - prev) * env);
                prev = n;
                env *= step;
            }
        }

        /// <summary>A round saw bass: the saw through a gentle low-pass, with short attack and release.</summary>
        public void Bass(double beat, double length, int note, float amp)
        {
            int s = At(beat) % _buf.Length;
            int len = (int)(length * _beat);
            int attack = (int)(0.005f * Rate);
            int total = len + (int)(0.04f * Rate);
            float f = MidiToHz(note), phase = 0f, y = 0f, release = 1f;
            float releaseStep = MathF.Exp(-1f / (0.012f * Rate));
            float a = 1f - MathF.Exp(-MathF.Tau * 500f / Rate);
            float w = MathF.Tau * f / Rate, re = 1f, im = 0f, cr = MathF.Cos(w), ci = MathF.Sin(w);
            for (int k = 0; k < total; k++)
            {
                phase += f / Rate;
                if (phase >= 1f)
                    phase -= 1f;
                y += a * ((phase * 2f - 1f) - y);
                if (k >= len)
                    release *= releaseStep;
                float env = (k < attack ? k / (float)attack : 1f) * release;
                Write(ref s, (y * 0.8f + im * 0.5f) * env * amp);
                float nr = re * cr - im * ci;
                im = re * ci + im * cr;
                re = nr;
            }
        }

        /// <summary>A slow pad: two detuned saws, dark, swelling in and fading out.</summary>
        public void Pad(double beat, double length, int note, float amp)
        {
            int s = At(beat) % _buf.Length;
            int len = (int)(length * _beat);
            int attack = (int)(0.12f * Rate);
            int total = len + (int)(0.3f * Rate);
            float f = MidiToHz(note), p1 = random.Value, p2 = random.Value, y = 0f, release = 1f;
            float d1 = f * 1.004f / Rate, d2 = f * 0.996f / Rate;
            float releaseStep = MathF.Exp(-1f / (0.09f * Rate));
            float a = 1f - MathF.Exp(-MathF.Tau * 1400f / Rate);
            for (int k = 0; k < total; k++)
            {
                p1 += d1;
                p2 += d2;
                if (p1 >= 1f)
                    p1 -= 1f;
                if (p2 >= 1f)
                    p2 -= 1f;
                y += a * ((p1 + p2 - 1f) - y);
                if (k >= len)
                    release *= releaseStep;
                float env = (k < attack ? k / (float)attack : 1f) * release;
                Write(ref s, y * env * amp);
            }
        }

        /// <summary>A plucked note for arpeggios: bright at the start, darkening quickly.</summary>
        public void Pluck(double beat, int note, float amp)
        {
            int s = At(beat) % _buf.Length;
            float f = MidiToHz(note), phase = 0f, y = 0f, bright = 1f, env = amp;
            float brightStep = MathF.Exp(-1f / (0.05f * Rate)), envStep = MathF.Exp(-1f / (0.12f * Rate));
            for (int k = 0; k < (int)(0.3f * Rate); k++)
            {
                phase += f / Rate;
                if (phase >= 1f)
                    phase -= 1f;
                float a = MathF.Tau * (600f + 4000f * bright) / Rate;
                y += a * ((phase < 0.5f ? 1f : -1f) - y);
                Write(ref s, y * env * (k < 40 ? k / 40f : 1f));
                bright *= brightStep;
                env *= envStep;
            }
        }

        /// <summary>Soft electric keys: a sine with a bell-like overtone that fades first.</summary>
        public void Keys(double beat, int note, float amp)
        {
            double t = beat * _beat / Rate;
            float f = MidiToHz(note);
            // Each partial minus a very fast copy of itself: a two-millisecond swell instead of a click.
            foreach (var (mul, tau, level, seconds) in new[] { (1f, 0.7f, 1f, 1.2f), (2f, 0.25f, 0.3f, 1f), (4.02f, 0.06f, 0.12f, 0.4f) })
            {
                AddDampedSine(_buf, t, f * mul, tau, level * amp, seconds);
                AddDampedSine(_buf, t, f * mul, 0.002f, -level * amp, 0.02f);
            }
        }

        /// <summary>Adds a soft echo (read from the dry loop, so it wraps too) and sets the level.</summary>
        public float[] Finish(float peak)
        {
            int delay = _beat * 3 / 4;
            var dry = (float[])_buf.Clone();
            for (int i = 0; i < _buf.Length; i++)
                _buf[i] += 0.18f * dry[(i - delay + _buf.Length) % _buf.Length];
            Normalize(_buf, peak);
            return _buf;
        }
    }
}
