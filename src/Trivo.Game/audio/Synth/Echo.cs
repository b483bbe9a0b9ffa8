namespace Trivo.Game.Audio.Synth;

using System.Runtime.CompilerServices;

/// <summary>A soft feedback echo with darkening repeats.</summary>
public static class Echo
{
    // Each runs once per clip over many samples: compiled optimized from the first call, helpers inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(SoundBuffer b, float delaySeconds, float feedback, float mix, bool loop = false)
    {
        int d = Math.Max(1, (int)(delaySeconds * b.SampleRate));
        var line = new float[d];
        int pos = 0;
        float low = 0f;
        var data = b.Data;
        var dry = (float[])data.Clone();
        // A loop's last seconds go in first, so the repeats of its end carry on into its start.
        int warm = loop ? Math.Min(dry.Length, d * 24) : 0;
        for (int j = dry.Length - warm; j < dry.Length + dry.Length; j++)
        {
            int i = j < dry.Length ? j : j - dry.Length;
            float delayed = line[pos];
            low = low * 0.35f + delayed * 0.65f;
            line[pos] = dry[i] + low * feedback;
            pos = pos + 1 == d ? 0 : pos + 1;
            if (j >= dry.Length) data[i] = dry[i] + mix * delayed;
        }
    }
}
