namespace Trivo.Tests.Sound;

using Trivo.Engine.Audio;
using Trivo.Game.Ui.Sound;

/// <summary>
/// The sound device as a test hears it: every voice started, with the sound it plays and the
/// volume it plays at (which a later settings change may move). Voices keep time as on the silent
/// device, so pooling and endings behave as in the game.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly SilentAudioDevice _timing = new();
    private readonly List<AudioVoice> _voices = new();

    public bool Available => false;
    public IReadOnlyList<AudioVoice> Voices => _voices;

    public AudioClip CreateClip(string name, short[] samples, int sampleRate) => _timing.CreateClip(name, samples, sampleRate);

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var voice = _timing.Play(clip, volume, pitch, loop);
        _voices.Add(voice);
        return voice;
    }

    public void Update() => _timing.Update();

    public void Clear() => _voices.Clear();

    /// <summary>The sound a voice plays, from its clip's name.</summary>
    public static SoundName? NameOf(AudioVoice voice)
    {
        for (int i = 0; i < SoundManager.SoundCount; i++)
            if (SoundManager.GetResourcePath((SoundName)i) == voice.Clip.Name) return (SoundName)i;
        return null;
    }

    /// <summary>The sounds started since the last <see cref="Clear"/> that a player would hear (volume above 0), in order.</summary>
    public SoundName[] Heard() => _voices.Where(v => v.Volume > 0f).Select(v => NameOf(v)!.Value).ToArray();

    /// <summary>The voices of one sound that are playing now, audibly.</summary>
    public AudioVoice[] Sounding(SoundName name) =>
        _voices.Where(v => v.IsPlaying && !v.IsPaused && v.Volume > 0f && NameOf(v) == name).ToArray();
}
