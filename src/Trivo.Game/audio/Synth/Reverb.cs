namespace Trivo.Game.Audio.Synth;

using System.Runtime.CompilerServices;

/// <summary>A small room (four damped combs into two all-passes) to give jingles and music some air.</summary>
public sealed class Reverb
{
    private static readonly int[] CombDelays = { 558, 594, 638, 678 };
    private static readonly int[] AllPassDelays = { 278, 220 };

    private readonly float[][] _combs;
    private readonly float[] _combLow;
    private readonly int[] _combPos;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassPos;
    private readonly float _feedback;
    private readonly float _damp;

    /// <param name="size">0 small room to 1 hall.</param>
    public Reverb(int sampleRate, float size = 0.5f, float damp = 0.4f)
    {
        float scale = sampleRate / 22050f;
        _combs = CombDelays.Select(d => new float[Math.Max(1, (int)(d * scale))]).ToArray();
        _combLow = new float[CombDelays.Length];
        _combPos = new int[CombDelays.Length];
        _allPasses = AllPassDelays.Select(d => new float[Math.Max(1, (int)(d * scale))]).ToArray();
        _allPassPos = new int[AllPassDelays.Length];
        _feedback = 0.7f + 0.25f * Math.Clamp(size, 0f, 1f);
        _damp = Math.Clamp(damp, 0f, 0.95f);
    }

    /// <summary>The wet signal for one input sample.</summary>
    // Each runs once per clip over many samples: compiled optimized from the first call, helpers inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        // The tiny offset keeps the decaying lines out of denormal numbers, which are very slow to compute.
        float input = x * 0.25f + 1e-15f, sum = 0f;
        for (int c = 0; c < _combs.Length; c++)
        {
            var line = _combs[c];
            int p = _combPos[c];
            float y = line[p];
            _combLow[c] = y * (1f - _damp) + _combLow[c] * _damp;
            line[p] = input + _combLow[c] * _feedback;
            _combPos[c] = p + 1 == line.Length ? 0 : p + 1;
            sum += y;
        }
        for (int a = 0; a < _allPasses.Length; a++)
        {
            var line = _allPasses[a];
            int p = _allPassPos[a];
            float buffered = line[p];
            line[p] = sum + buffered * 0.5f;
            sum = buffered - sum * 0.5f;
            _allPassPos[a] = p + 1 == line.Length ? 0 : p + 1;
        }
        return sum;
    }

    /// <summary>Mixes the room into <paramref name="b"/>. A looping buffer's end is fed in first, so its tail rings on into the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(SoundBuffer b, float wet, float size = 0.5f, float damp = 0.4f, bool loop = false)
    {
        var room = new Reverb(b.SampleRate, size, damp);
        var data = b.Data;
        // Three seconds is long enough for the room to die away by more than 100 dB.
        if (loop)
            for (int i = Math.Max(0, data.Length - 3 * b.SampleRate); i < data.Length; i++) room.Process(data[i]);
        var dry = (float[])data.Clone();
        for (int i = 0; i < data.Length; i++) data[i] = dry[i] + wet * room.Process(dry[i]);
    }
}
