namespace Trivo.Game.Audio.Synth;

using System.Runtime.CompilerServices;

/// <summary>State-variable filter (Chamberlin, two passes per sample for stability up to high cut-offs).</summary>
public struct Svf
{
    private float _low, _band;

    public float Low { get; private set; }
    public float Band { get; private set; }
    public float High { get; private set; }

    /// <param name="q">Resonance: 0.5 soft, 5 sharp.</param>
    public void Process(float x, float cutoff, float q, int sampleRate) =>
        Process(x, Coefficient(cutoff, sampleRate), 1f / Math.Max(0.5f, q));

    /// <summary>The tuning coefficient for a cut-off, 2 sin(π f / 2 rate), by its series (the cut-off stays under a fifth of the rate).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Coefficient(float cutoff, int sampleRate)
    {
        float x = MathF.PI * Math.Clamp(cutoff, 10f, sampleRate * 0.2f) / (2f * sampleRate);
        return 2f * x * (1f - x * x * (1f / 6f));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Process(float x, float f, float damp)
    {
        float high = 0f;
        for (int pass = 0; pass < 2; pass++)
        {
            _low += f * _band;
            high = x - _low - damp * _band;
            _band += f * high;
        }
        Low = _low;
        Band = _band;
        High = high;
    }
}
