namespace Trivo.Game.Audio.Synth;

using System.Runtime.CompilerServices;

/// <summary>
/// The voices every clip is made of: tuned percussion (marimba, bells), plucks, blips and glides,
/// filtered noise, drums. Each adds its sound into a buffer at a start time; gains are linear.
/// </summary>
public static class Instruments
{
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// One sine partial with a short attack and an exponential decay, ended by a 10 ms release at
    /// <paramref name="length"/> (or earlier, once it has decayed below hearing). Rotating phasors
    /// instead of a sine per sample keep long music cheap; four run side by side in the middle part.
    /// </summary>
    // The voices run once per clip over many samples: compiled optimized from the first call, helpers inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Partial(SoundBuffer b, double t0, float freq, float amp, float attack, float decay, float length)
    {
        if (freq <= 0f || freq >= b.SampleRate * 0.45f || amp == 0f) return;
        int start = b.IndexOf(t0);
        float fall = MathF.Exp(-1f / (Math.Max(0.001f, decay) * b.SampleRate));
        int audible = (int)Math.Min(int.MaxValue / 2, MathF.Log(1e-4f) / MathF.Log(fall));
        int n = Math.Min((int)(length * b.SampleRate), audible);
        n = Math.Min(n, b.Length - start);
        if (n <= 0) return;
        int attackN = Math.Min(n, Math.Max(1, (int)(attack * b.SampleRate)));
        int releaseN = n < audible ? Math.Min(n - attackN, (int)(0.01f * b.SampleRate)) : 0;
        int bodyEnd = n - releaseN;

        float w = TwoPi * freq / b.SampleRate;
        var data = b.Data.AsSpan(Math.Max(0, start));
        int skip = Math.Max(0, -start);
        float re = 1f, im = 0f, env = amp;
        float cw = MathF.Cos(w), sw = MathF.Sin(w);

        int i = 0;
        for (; i < attackN; i++) Step(data, i - skip, (float)i / attackN, cw, sw, fall, ref re, ref im, ref env);

        // Four phasors a sample apart, each turning by four samples' worth per step.
        float c4 = MathF.Cos(4f * w), s4 = MathF.Sin(4f * w);
        float r0 = re, i0 = im;
        float r1 = r0 * cw - i0 * sw, i1 = r0 * sw + i0 * cw;
        float r2 = r1 * cw - i1 * sw, i2 = r1 * sw + i1 * cw;
        float r3 = r2 * cw - i2 * sw, i3 = r2 * sw + i2 * cw;
        float e0 = env, e1 = e0 * fall, e2 = e1 * fall, e3 = e2 * fall, f4 = fall * fall * fall * fall;
        for (; i + 3 < bodyEnd && i - skip >= 0; i += 4)
        {
            int k = i - skip;
            data[k] += i0 * e0;
            data[k + 1] += i1 * e1;
            data[k + 2] += i2 * e2;
            data[k + 3] += i3 * e3;
            float t = r0 * c4 - i0 * s4; i0 = r0 * s4 + i0 * c4; r0 = t;
            t = r1 * c4 - i1 * s4; i1 = r1 * s4 + i1 * c4; r1 = t;
            t = r2 * c4 - i2 * s4; i2 = r2 * s4 + i2 * c4; r2 = t;
            t = r3 * c4 - i3 * s4; i3 = r3 * s4 + i3 * c4; r3 = t;
            e0 *= f4; e1 *= f4; e2 *= f4; e3 *= f4;
            if ((i & 4095) == 0)
            {
                // Keep the phasors on the unit circle against rounding drift.
                float m = 1f / MathF.Sqrt(r0 * r0 + i0 * i0);
                r0 *= m; i0 *= m; r1 *= m; i1 *= m; r2 *= m; i2 *= m; r3 *= m; i3 *= m;
            }
        }
        re = r0;
        im = i0;
        env = e0;
        for (; i < bodyEnd; i++) Step(data, i - skip, 1f, cw, sw, fall, ref re, ref im, ref env);
        for (; i < n; i++) Step(data, i - skip, (float)(n - i) / releaseN, cw, sw, fall, ref re, ref im, ref env);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Step(Span<float> data, int k, float gain, float cw, float sw, float fall, ref float re, ref float im, ref float env)
    {
        if (k >= 0) data[k] += im * env * gain;
        float t = re * cw - im * sw;
        im = re * sw + im * cw;
        re = t;
        env *= fall;
    }

    /// <summary>Wooden bar: a warm fundamental and a quickly fading fourth partial.</summary>
    public static void Marimba(SoundBuffer b, double t0, float freq, float gain, float length = 1.2f)
    {
        float tau = 0.5f * MathF.Sqrt(440f / freq);
        Partial(b, t0, freq, gain, 0.002f, tau, length);
        Partial(b, t0, freq * 3.99f, gain * 0.3f, 0.001f, tau * 0.12f, length);
        Partial(b, t0, freq * 9.9f, gain * 0.08f, 0.0005f, tau * 0.04f, length);
        Partial(b, t0, freq * 2f, gain * 0.1f, 0.002f, tau * 0.5f, length);
    }

    /// <summary>Small bell or glockenspiel: inharmonic partials that ring on.</summary>
    public static void Bell(SoundBuffer b, double t0, float freq, float gain, float length = 1.5f, float ring = 1f)
    {
        Partial(b, t0, freq, gain, 0.001f, 0.9f * ring, length);
        Partial(b, t0, freq * 2.0f, gain * 0.35f, 0.001f, 0.55f * ring, length);
        Partial(b, t0, freq * 2.76f, gain * 0.3f, 0.001f, 0.35f * ring, length);
        Partial(b, t0, freq * 5.4f, gain * 0.15f, 0.0005f, 0.15f * ring, length);
        Partial(b, t0, freq * 8.93f, gain * 0.07f, 0.0005f, 0.07f * ring, length);
    }

    /// <summary>Plucked string: harmonics falling off with number, the high ones dying first.</summary>
    public static void Pluck(SoundBuffer b, double t0, float freq, float gain, float length = 0.6f, float brightness = 1f, float sustain = 0.5f, int harmonics = 8)
    {
        for (int k = 1; k <= harmonics; k++)
        {
            float amp = gain * MathF.Pow(k, -1.3f) * (k == 1 ? 1f : brightness);
            Partial(b, t0, freq * k, amp, 0.002f, sustain / (1f + 0.7f * (k - 1)), length);
        }
    }

    /// <summary>A tone of a few harmonics with attack and release (ocarina, pads, leads).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(SoundBuffer b, double t0, float freq, float length, float gain,
        float attack = 0.01f, float release = 0.05f, float second = 0.15f, float third = 0.05f, float vibrato = 0f, uint breathSeed = 0)
    {
        int start = b.IndexOf(t0);
        int n = (int)((length + release) * b.SampleRate);
        int holdN = (int)(length * b.SampleRate);
        float phase = 0f, dt = b.Dt;
        var noise = new Noise(breathSeed);
        var svf = new Svf();
        float breathCoef = Svf.Coefficient(freq * 2f, b.SampleRate);
        float attackRate = 1f / Math.Max(attack, 0.001f), releaseRate = 1f / Math.Max(1, n - holdN);
        for (int i = 0; i < n; i++)
        {
            int k = start + i;
            if (k >= b.Length) break;
            float t = i * dt;
            float env = Math.Min(1f, t * attackRate);
            if (i > holdN) env *= 1f - (i - holdN) * releaseRate;
            env = env * env * (3f - 2f * env);
            float vib = vibrato > 0f ? 1f + vibrato * Math.Min(1f, t * (1f / 0.3f)) * FastSine.Sin(5.2f * t) : 1f;
            phase += freq * vib * dt;
            if (phase >= 1f) phase -= 1f;
            float s = FastSine.Sin(phase) + second * FastSine.Sin(2f * phase) + third * FastSine.Sin(3f * phase);
            if (breathSeed != 0)
            {
                svf.Process(noise.Next(), breathCoef, 0.5f);
                s += svf.Band * 0.25f;
            }
            if (k >= 0) b.Data[k] += s * env * gain;
        }
    }

    /// <summary>
    /// A glide from <paramref name="f0"/> to <paramref name="f1"/> (exponential in pitch) with a fast
    /// attack and an exponential decay; <paramref name="shape"/> 0 is a sine, 1 a soft square.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Glide(SoundBuffer b, double t0, float f0, float f1, float length, float gain, float decay = 1f, float shape = 0f, float attack = 0.003f)
    {
        int start = b.IndexOf(t0);
        int n = (int)(length * b.SampleRate);
        float phase = 0f, dt = b.Dt;
        float step = MathF.Pow(f1 / f0, 1f / Math.Max(1, n));
        float fall = MathF.Exp(-dt / Math.Max(0.001f, decay)), fade = 1f;
        float f = f0;
        for (int i = 0; i < n; i++, f *= step)
        {
            int k = start + i;
            if (k >= b.Length) break;
            phase += f * dt;
            if (phase >= 1f) phase -= 1f;
            float s = FastSine.Sin(phase);
            if (shape > 0f)
            {
                // Odd harmonics kept under the Nyquist limit.
                float sq = s;
                for (int h = 3; h <= 9 && f * h < b.SampleRate * 0.45f; h += 2) sq += FastSine.Sin(h * phase) / h;
                s = s + shape * (sq - s);
            }
            float t = i * dt;
            float env = Math.Min(1f, t / attack) * fade;
            fade *= fall;
            env *= Math.Min(1f, (n - i) / (0.008f * b.SampleRate));
            if (k >= 0) b.Data[k] += s * env * gain;
        }
    }

    public enum NoiseMode { Low, Band, High }

    /// <summary>Filtered noise whose cut-off moves from <paramref name="f0"/> to <paramref name="f1"/>; the envelope rises over <paramref name="attack"/> and falls over the rest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void NoiseSweep(SoundBuffer b, double t0, float length, float gain, float f0, float f1, uint seed,
        NoiseMode mode = NoiseMode.Band, float q = 1.5f, float attack = 0.005f, float curve = 1f)
    {
        int start = b.IndexOf(t0);
        int n = (int)(length * b.SampleRate);
        var noise = new Noise(seed);
        var svf = new Svf();
        float step = MathF.Pow(f1 / f0, 1f / Math.Max(1, n));
        float cutoff = f0, damp = 1f / Math.Max(0.5f, q);
        int attackN = Math.Max(1, (int)(attack * b.SampleRate));
        for (int i = 0; i < n; i++, cutoff *= step)
        {
            int k = start + i;
            if (k >= b.Length) break;
            svf.Process(noise.Next(), Svf.Coefficient(cutoff, b.SampleRate), damp);
            float s = mode switch { NoiseMode.Low => svf.Low, NoiseMode.High => svf.High, _ => svf.Band };
            float fall = 1f - (float)(i - attackN) / Math.Max(1, n - attackN);
            float env = i < attackN ? (float)i / attackN : curve == 1f ? fall : MathF.Pow(fall, curve);
            if (k >= 0) b.Data[k] += s * env * gain;
        }
    }

    /// <summary>Soft kick: a sine dropping from 130 to 48 Hz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(SoundBuffer b, double t0, float gain)
    {
        int start = b.IndexOf(t0);
        int n = (int)(0.35f * b.SampleRate);
        float phase = 0f, dt = b.Dt;
        float sweep = 1f, sweepFall = MathF.Exp(-dt / 0.03f);
        float body = 1f, bodyFall = MathF.Exp(-dt / 0.11f);
        for (int i = 0; i < n; i++)
        {
            int k = start + i;
            if (k >= b.Length) break;
            phase += (48f + 82f * sweep) * dt;
            float env = Math.Min(1f, i * dt * 500f) * body;
            sweep *= sweepFall;
            body *= bodyFall;
            if (k >= 0) b.Data[k] += FastSine.Sin(phase) * env * gain;
        }
    }

    /// <summary>Finger snap / light clap.</summary>
    public static void Clap(SoundBuffer b, double t0, float gain, uint seed)
    {
        NoiseSweep(b, t0, 0.02f, gain * 0.6f, 1600f, 1400f, seed, NoiseMode.Band, 1.2f, 0.001f, 2f);
        NoiseSweep(b, t0 + 0.012, 0.16f, gain, 1500f, 1100f, seed + 1, NoiseMode.Band, 1.2f, 0.001f, 4f);
    }

    /// <summary>Shaker tick for the eighths.</summary>
    public static void Shaker(SoundBuffer b, double t0, float gain, uint seed, float length = 0.06f)
    {
        NoiseSweep(b, t0, length, gain, 7000f, 6000f, seed, NoiseMode.High, 0.8f, 0.004f, 2.5f);
    }

    /// <summary>A small object landing on a soft surface.</summary>
    public static void Thud(SoundBuffer b, double t0, float gain, float freq, uint seed)
    {
        Glide(b, t0, freq * 1.6f, freq, 0.12f, gain, 0.035f);
        NoiseSweep(b, t0, 0.05f, gain * 0.5f, 900f, 300f, seed, NoiseMode.Low, 0.7f, 0.001f, 3f);
    }

    /// <summary>A coin or a small metal piece: bright, inharmonic, short.</summary>
    public static void Clink(SoundBuffer b, double t0, float gain, float freq)
    {
        Partial(b, t0, freq, gain, 0.0005f, 0.12f, 0.5f);
        Partial(b, t0, freq * 1.51f, gain * 0.6f, 0.0005f, 0.09f, 0.4f);
        Partial(b, t0, freq * 2.39f, gain * 0.4f, 0.0005f, 0.06f, 0.3f);
        Partial(b, t0, freq * 3.3f, gain * 0.2f, 0.0005f, 0.03f, 0.2f);
    }

    /// <summary>Bubble pop: a sine chirping upwards, very short.</summary>
    public static void Pop(SoundBuffer b, double t0, float gain, float freq, float length = 0.07f)
    {
        Glide(b, t0, freq, freq * 2.4f, length, gain, length * 0.45f, 0f, 0.001f);
    }

    /// <summary>Sparkle: a quick run of high bell pings.</summary>
    public static void Sparkle(SoundBuffer b, double t0, float gain, float baseFreq, int count, float spacing, uint seed)
    {
        var noise = new Noise(seed);
        int[] steps = { 0, 2, 4, 7, 9, 12, 14, 16, 19, 21 };
        for (int i = 0; i < count; i++)
        {
            int step = steps[(int)(noise.Next01() * steps.Length)];
            float f = baseFreq * MathF.Pow(2f, step / 12f);
            float g = gain * (0.6f + 0.4f * noise.Next01()) * (1f - 0.5f * i / Math.Max(1, count));
            Bell(b, t0 + i * spacing + noise.Range(0f, spacing * 0.4f), f, g, 0.6f, 0.35f);
        }
    }
}
