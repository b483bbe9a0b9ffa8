namespace Trivo.Game.Audio.Synth;

using System.Runtime.CompilerServices;

/// <summary>A mono signal being synthesized, in floats at <see cref="SampleRate"/>; times are in seconds.</summary>
public sealed class SoundBuffer
{
    public const int DefaultSampleRate = 22050;

    public SoundBuffer(float seconds, int sampleRate = DefaultSampleRate)
    {
        SampleRate = sampleRate;
        Data = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
    }

    public float[] Data { get; }
    public int SampleRate { get; }
    public int Length => Data.Length;
    public float Duration => (float)Data.Length / SampleRate;
    public float Dt => 1f / SampleRate;

    public int IndexOf(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Adds <paramref name="value"/> at sample <paramref name="i"/>; outside the buffer it is dropped.</summary>
    public void Add(int i, float value)
    {
        if ((uint)i < (uint)Data.Length) Data[i] += value;
    }

    /// <summary>Adds another buffer's signal starting at <paramref name="at"/> seconds.</summary>
    public void Mix(SoundBuffer other, double at, float gain = 1f)
    {
        int start = IndexOf(at);
        for (int i = 0; i < other.Length; i++) Add(start + i, other.Data[i] * gain);
    }

    /// <summary>
    /// A copy <paramref name="loopSeconds"/> long in which everything past the end (release tails,
    /// echoes) is added back onto the start, so the copy repeats without a seam.
    /// </summary>
    // Each runs once per clip over many samples: compiled optimized from the first call, helpers inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SoundBuffer Fold(float loopSeconds)
    {
        var loop = new SoundBuffer(loopSeconds, SampleRate);
        int n = loop.Length;
        for (int start = 0; start < Data.Length; start += n)
        {
            int count = Math.Min(n, Data.Length - start);
            for (int i = 0; i < count; i++) loop.Data[i] += Data[start + i];
        }
        return loop;
    }

    public void Scale(float gain)
    {
        for (int i = 0; i < Data.Length; i++) Data[i] *= gain;
    }
}
