using System.Runtime.CompilerServices;

namespace Emberhall.Content.Audio;

public enum Waveform { Sine, Triangle, Saw, Square }

/// <summary>
/// The building blocks of the game's sounds, all on plain float buffers (mono, -1..1): oscillators with pitch
/// sweeps, noise, envelopes, filters with moving cutoffs, plucked strings, and mixing. Every sound is made from
/// a fixed seed, so it comes out the same on each start.
/// </summary>
public static class Synth
{
    // Hot loops are marked AggressiveOptimization: they run once at start-up, too few times for tiered JIT to
    // promote them, and unoptimised code would triple the synthesis time.
    public static int Samples(float seconds, int rate) => Math.Max(1, (int)(seconds * rate));

    #region Sources

    /// <summary>An oscillator whose frequency glides exponentially from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static float[] Tone(Waveform wave, float from, float to, float seconds, int rate, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var s = new float[Samples(seconds, rate)];
        AddTone(s, 0, s.Length, wave, from, to, rate, 1f, vibratoHz, vibratoDepth);
        return s;
    }

    /// <summary>Adds an oscillator into <paramref name="dst"/> from sample <paramref name="start"/> for <paramref name="count"/> samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddTone(float[] dst, int start, int count, Waveform wave, float from, float to, int rate, float gain,
        float vibratoHz = 0f, float vibratoDepth = 0f, float phase = 0f)
    {
        // PERF: float phase kept in [0, 1), a polynomial sine and one loop per wave shape; start-up synthesizes
        // tens of millions of samples.
        float ratio = from > 0 && to > 0 && from != to ? (float)Math.Pow(to / from, 1.0 / Math.Max(1, count)) : 1f;
        float step = from / rate;
        float vib = 0f, vibStep = vibratoHz / rate;
        int end = Math.Min(dst.Length, start + count);
        bool sine = wave == Waveform.Sine;
        for (int j = Math.Max(0, start); j < end; j++)
        {
            float inc = step;
            if (vibratoDepth > 0f)
            {
                inc *= 1f + vibratoDepth * SineUnit(vib);
                vib += vibStep;
                if (vib >= 1f) vib -= 1f;
            }
            phase += inc;
            if (phase >= 1f) phase -= 1f;
            dst[j] += gain * (sine ? SineUnit(phase) : WaveUnit(wave, phase));
            step *= ratio;
        }
    }

    static float WaveUnit(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => SineUnit(phase),
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        Waveform.Saw => 2f * phase - 1f,
        _ => phase < 0.5f ? 0.8f : -0.8f,
    };

    /// <summary>Sine of a phase already in [0, 1), by a parabola refined once (error below 0.1 %).</summary>
    static float SineUnit(float phase)
    {
        // Fold the cycle onto x in -1..1 so that sin(2 pi phase) = sin(pi/2 x).
        float x = phase < 0.25f ? phase * 4f : phase < 0.75f ? 2f - phase * 4f : phase * 4f - 4f;
        float y = x * (2f - MathF.Abs(x));
        return 0.225f * (y * MathF.Abs(y) - y) + y;
    }

    /// <summary>Sine of a phase in cycles: 0.25 gives 1.</summary>
    public static float Sine(double phase) => SineUnit((float)(phase - Math.Floor(phase)));

    public static float Wave(Waveform wave, double phase) => wave switch
    {
        Waveform.Sine => Sine(phase),
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Waveform.Saw => (float)(2 * phase - 1),
        _ => phase < 0.5 ? 0.8f : -0.8f,
    };

    /// <summary>White noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Noise(float seconds, int rate, int seed)
    {
        var s = new float[Samples(seconds, rate)];
        var rng = new Random(seed);
        for (int i = 0; i < s.Length; i++) s[i] = (float)(rng.NextDouble() * 2 - 1);
        return s;
    }

    /// <summary>Crackle: sparse random clicks of random size, the grain of fire and gravel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Crackle(float seconds, int rate, float perSecond, int seed)
    {
        var s = new float[Samples(seconds, rate)];
        var rng = new Random(seed);
        double p = perSecond / rate;
        for (int i = 0; i < s.Length; i++)
        {
            if (rng.NextDouble() >= p) continue;
            float a = (float)(rng.NextDouble() * 0.8 + 0.2) * (rng.Next(2) == 0 ? 1 : -1);
            int len = rng.Next(rate / 4000 + 1, rate / 800 + 2);
            for (int k = 0; k < len && i + k < s.Length; k++) s[i + k] += a * (1f - k / (float)len);
        }
        return s;
    }

    /// <summary>A plucked string (Karplus-Strong): bright attack, natural decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddPluck(float[] dst, int start, float freq, float seconds, int rate, float gain, int seed, float damping = 0.996f, bool wrap = false)
    {
        int period = Math.Max(2, (int)(rate / freq));
        var ring = new float[period];
        var rng = new Random(seed);
        for (int i = 0; i < period; i++) ring[i] = (float)(rng.NextDouble() * 2 - 1);
        int n = Samples(seconds, rate);
        int idx = 0;
        float prev = 0f;
        for (int i = 0; i < n; i++)
        {
            int j = start + i;
            float cur = ring[idx];
            int next = idx + 1 == period ? 0 : idx + 1;
            float avg = 0.5f * (cur + ring[next]) * damping;
            ring[idx] = avg;
            idx = next;
            // A gentle one-pole smooths the brittle top of the raw string.
            prev += 0.6f * (cur - prev);
            if (wrap && j >= dst.Length) j %= dst.Length;
            if ((uint)j < (uint)dst.Length) dst[j] += prev * gain;
        }
    }

    /// <summary>A struck bell or metal plate: inharmonic partials, each decaying at its own rate.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddBell(float[] dst, int start, float freq, float seconds, int rate, float gain, ReadOnlySpan<float> ratios, float decay, bool wrap = false)
    {
        int n = Samples(seconds, rate);
        for (int p = 0; p < ratios.Length; p++)
        {
            float r = ratios[p];
            float amp = gain / (1 + p * 0.7f);
            float tau = decay / (1 + p * 0.5f);
            double phase = 0, step = freq * r / rate;
            float env = 1f, fall = MathF.Exp(-1f / (tau * rate));
            for (int i = 0; i < n; i++)
            {
                int j = start + i;
                if (wrap && j >= dst.Length) j %= dst.Length;
                if ((uint)j >= (uint)dst.Length || env < 1e-4f) break;
                phase += step;
                if (phase >= 1) phase -= 1;
                // A millisecond of attack and a few of release keep the strike and the cut-off free of clicks.
                float tail = MathF.Min(MathF.Min(1f, i / (rate * 0.0015f)), (n - i) / (rate * 0.006f));
                dst[j] += amp * env * tail * Sine(phase);
                env *= fall;
            }
        }
    }

    #endregion

    #region Envelopes

    /// <summary>Attack, decay to a sustain level, hold, release, over the whole buffer (times in seconds).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Adsr(float[] s, int rate, float attack, float decay, float sustain, float release)
    {
        int a = (int)(attack * rate), d = (int)(decay * rate), r = (int)(release * rate);
        int relStart = Math.Max(0, s.Length - r);
        for (int i = 0; i < s.Length; i++)
        {
            float e;
            if (i < a) e = i / (float)Math.Max(1, a);
            else if (i < a + d) e = 1f - (1f - sustain) * ((i - a) / (float)Math.Max(1, d));
            else e = sustain;
            if (i >= relStart) e *= 1f - (i - relStart) / (float)Math.Max(1, r);
            s[i] *= e;
        }
        return s;
    }

    /// <summary>A short linear attack and an exponential decay with time constant <paramref name="tau"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Decay(float[] s, int rate, float attack, float tau)
    {
        int a = Math.Max(1, (int)(attack * rate));
        float env = 1f, fall = MathF.Exp(-1f / (tau * rate));
        for (int i = 0; i < s.Length; i++)
        {
            if (i < a) { s[i] *= i / (float)a; continue; }
            s[i] *= env;
            env *= fall;
        }
        FadeOut(s, rate, 0.005f);
        return s;
    }

    /// <summary>Rises then falls along a sine arch: the shape of a swish through the air.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Swell(float[] s, float peakAt = 0.4f)
    {
        int peak = Math.Max(1, (int)(s.Length * peakAt));
        for (int i = 0; i < s.Length; i++)
        {
            float t = i < peak ? i / (float)peak : 1f - (i - peak) / (float)Math.Max(1, s.Length - peak);
            s[i] *= MathF.Sin(t * MathF.PI * 0.5f) * MathF.Sin(t * MathF.PI * 0.5f);
        }
        return s;
    }

    /// <summary>Tremolo: amplitude rises and falls <paramref name="hz"/> times a second.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Tremolo(float[] s, int rate, float hz, float depth)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= 1f - depth * 0.5f * (1f + MathF.Sin(2 * MathF.PI * hz * i / rate));
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FadeOut(float[] s, int rate, float seconds)
    {
        int n = Math.Min(s.Length, (int)(seconds * rate));
        for (int i = 0; i < n; i++) s[s.Length - 1 - i] *= i / (float)n;
        return s;
    }

    #endregion

    #region Filters

    public enum FilterKind { LowPass, HighPass, BandPass }

    /// <summary>
    /// A state-variable filter whose cutoff glides exponentially from <paramref name="from"/> to
    /// <paramref name="to"/> Hz; <paramref name="resonance"/> from 0.5 (gentle) up to about 10 (ringing).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Filter(float[] s, int rate, FilterKind kind, float from, float to, float resonance = 0.7f)
    {
        float ic1 = 0f, ic2 = 0f;
        float k = 1f / MathF.Max(0.3f, resonance);
        double ratio = Math.Pow(to / from, 1.0 / Math.Max(1, s.Length));
        double fc = from;
        float a1 = 0f, a2 = 0f, a3 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            // PERF: the coefficients follow the moving cutoff every 16 samples, which the ear cannot tell apart.
            if ((i & 15) == 0)
            {
                float g = MathF.Tan(MathF.PI * MathF.Min((float)(fc * Math.Pow(ratio, 8)), rate * 0.45f) / rate);
                a1 = 1f / (1f + g * (g + k));
                a2 = g * a1;
                a3 = g * a2;
            }
            float v0 = s[i];
            float v3 = v0 - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            s[i] = kind switch
            {
                FilterKind.LowPass => v2,
                FilterKind.HighPass => v0 - k * v1 - v2,
                _ => v1,
            };
            fc *= ratio;
        }
        return s;
    }

    public static float[] LowPass(float[] s, int rate, float from, float to, float q = 0.7f) => Filter(s, rate, FilterKind.LowPass, from, to, q);
    public static float[] HighPass(float[] s, int rate, float from, float to, float q = 0.7f) => Filter(s, rate, FilterKind.HighPass, from, to, q);
    public static float[] BandPass(float[] s, int rate, float from, float to, float q = 2f) => Filter(s, rate, FilterKind.BandPass, from, to, q);

    /// <summary>Soft saturation: grit for impacts and roars.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Drive(float[] s, float amount)
    {
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * amount);
        return s;
    }

    #endregion

    #region Mixing

    public static float[] Silence(float seconds, int rate) => new float[Samples(seconds, rate)];

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at <paramref name="at"/> seconds; with
    /// <paramref name="wrap"/> what runs past the end comes back in at the start (seamless loops).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Add(float[] dst, float[] src, int rate, float at = 0f, float gain = 1f, bool wrap = false)
    {
        int start = (int)(at * rate);
        for (int i = 0; i < src.Length; i++)
        {
            int j = start + i;
            if (j >= dst.Length)
            {
                if (!wrap) break;
                j %= dst.Length;
            }
            if (j >= 0) dst[j] += src[i] * gain;
        }
        return dst;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Scale(float[] s, float gain)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return s;
    }

    /// <summary>Scales so that the loudest sample is <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Normalize(float[] s, float peak = 0.9f)
    {
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        return max > 0f ? Scale(s, peak / max) : s;
    }

    public static float MidiToHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    #endregion
}
