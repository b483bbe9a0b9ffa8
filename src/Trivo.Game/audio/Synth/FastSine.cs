namespace Trivo.Game.Audio.Synth;

using System.Runtime.CompilerServices;

/// <summary>A sine by polynomial, far cheaper than a sine call per sample and clean to about −110 dB.</summary>
public static class FastSine
{
    /// <summary>sin(2π · <paramref name="cycles"/>) for a phase of zero or more cycles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(float cycles)
    {
        float x = cycles - (int)(cycles + 0.5f);
        // Fold onto the quarter wave around zero, where the series converges fast.
        if (x > 0.25f) x = 0.5f - x;
        else if (x < -0.25f) x = -0.5f - x;
        float y = x * (2f * MathF.PI);
        float y2 = y * y;
        return y * (1f - y2 * (1f / 6f) * (1f - y2 * (1f / 20f) * (1f - y2 * (1f / 42f) * (1f - y2 * (1f / 72f)))));
    }
}
