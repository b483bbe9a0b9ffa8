using RL = Raylib_cs.Raylib;

namespace Trivo.Engine.Raylib;

using Raylib_cs;
using Trivo.Engine.Audio;

/// <summary>A clip's loaded sound and a pool of aliases, so the same effect can overlap itself without copying its samples.</summary>
internal sealed unsafe class ClipSounds
{
    private readonly Stack<Sound> _free = new();
    private readonly List<Sound> _all = new();

    private ClipSounds(Sound source) => Source = source;

    public Sound Source { get; }

    public static ClipSounds? For(AudioClip clip)
    {
        if (clip.DeviceHandle is ClipSounds s) return s;
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0) return null;
        Sound sound;
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            // Raylib converts the samples into its own buffer, so the pinned array is only needed here.
            sound = RL.LoadSoundFromWave(wave);
        }
        if (!RL.IsSoundValid(sound)) return null;
        var created = new ClipSounds(sound);
        clip.DeviceHandle = created;
        return created;
    }

    public Sound Rent()
    {
        if (_free.Count > 0) return _free.Pop();
        var alias = RL.LoadSoundAlias(Source);
        _all.Add(alias);
        return alias;
    }

    public void Return(Sound alias) => _free.Push(alias);

    public void Unload()
    {
        foreach (var a in _all) RL.UnloadSoundAlias(a);
        _all.Clear();
        _free.Clear();
        RL.UnloadSound(Source);
    }
}
