namespace Trivo.Engine.Audio;

using Trivo.Engine.Core;

/// <summary>Used when no sound device exists (headless, tests, a machine without audio): everything works, nothing sounds.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<(AudioVoice Voice, double EndsAt)> _voices = new();
    private double _time;

    public bool Available => false;

    public AudioClip CreateClip(string name, short[] samples, int sampleRate) => new(name, samples, sampleRate);

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var v = new AudioVoice(clip, volume, pitch, loop);
        _voices.Add((v, _time + clip.Length / Math.Max(0.01f, pitch)));
        return v;
    }

    public void Update()
    {
        _time += App.Time.UnscaledDeltaTime;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var (v, end) = _voices[i];
            if (!v.IsPlaying) { _voices.RemoveAt(i); continue; }
            // Time spent paused does not count towards the end.
            if (v.IsPaused) { _voices[i] = (v, end + App.Time.UnscaledDeltaTime); continue; }
            if (!v.Loop && !v.IsPaused && _time >= end) { v.Stop(); _voices.RemoveAt(i); }
        }
    }
}
