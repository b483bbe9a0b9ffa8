namespace Trivo.Game.Audio.Synth;

using System.Runtime.CompilerServices;

/// <summary>
/// Turns a synthesized buffer into 16-bit samples: no DC, peaks softly limited, normalized under
/// full scale, clean edges (or, for a loop, a seam with no jump).
/// </summary>
public static class Mastering
{
    /// <summary>Highest peak a clip may reach: −1.2 dBFS, a little under the −1 dBFS ceiling.</summary>
    public const float PeakTarget = 0.87f;
    private const float Knee = 0.6f;

    /// <param name="level">Loudness of this clip relative to the loudest (0 to 1).</param>
    // Each runs once per clip over many samples: compiled optimized from the first call, helpers inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static short[] Finish(SoundBuffer b, float level, bool loop = false)
    {
        var data = b.Data;
        RemoveDc(data, b.SampleRate, loop);
        float peak = Peak(data);
        if (peak > 1e-6f)
        {
            float g = 1f / peak;
            for (int i = 0; i < data.Length; i++) data[i] = SoftKnee(data[i] * g);
            peak = Peak(data);
            g = PeakTarget * Math.Clamp(level, 0f, 1f) / peak;
            for (int i = 0; i < data.Length; i++) data[i] *= g;
        }
        if (!loop) FadeEdges(data, b.SampleRate);
        var pcm = new short[data.Length];
        for (int i = 0; i < data.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(data[i] * 32767f), -32767f, 32767f);
        return pcm;
    }

    /// <summary>Gentle compression above the knee: peaks round off instead of clipping.</summary>
    private static float SoftKnee(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        float over = (a - Knee) / (1f - Knee);
        return MathF.Sign(x) * (Knee + (1f - Knee) * MathF.Tanh(over));
    }

    /// <summary>A 15 Hz high-pass; a loop's last second is run through first, so the filter has settled where the seam is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RemoveDc(float[] data, int sampleRate, bool loop)
    {
        float r = MathF.Exp(-2f * MathF.PI * 15f / sampleRate);
        float x1 = 0f, y1 = 0f;
        if (loop)
        {
            for (int i = Math.Max(0, data.Length - sampleRate); i < data.Length; i++)
            {
                y1 = data[i] - x1 + r * y1;
                x1 = data[i];
            }
        }
        for (int i = 0; i < data.Length; i++)
        {
            float x = data[i];
            float y = x - x1 + r * y1;
            x1 = x;
            y1 = y;
            data[i] = y;
        }
        // What the high-pass leaves of a slow offset: take the mean out as well.
        double mean = 0;
        for (int i = 0; i < data.Length; i++) mean += data[i];
        mean /= data.Length;
        for (int i = 0; i < data.Length; i++) data[i] -= (float)mean;
    }

    private static void FadeEdges(float[] data, int sampleRate)
    {
        int inN = Math.Min(data.Length / 4, (int)(0.002f * sampleRate));
        int outN = Math.Min(data.Length / 4, (int)(0.015f * sampleRate));
        for (int i = 0; i < inN; i++) data[i] *= (float)i / inN;
        for (int i = 0; i < outN; i++) data[data.Length - 1 - i] *= (float)i / outN;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> data)
    {
        float p = 0f;
        foreach (float v in data) p = Math.Max(p, MathF.Abs(v));
        return p;
    }
}
