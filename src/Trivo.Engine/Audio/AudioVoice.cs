namespace Trivo.Engine.Audio;
/// <summary>One playing sound. Silent voices keep time so callers see the same states with or without a device.</summary>
public class AudioVoice
{
    public AudioVoice(AudioClip clip, float volume, float pitch, bool loop)
    {
        Clip = clip;
        Volume = volume;
        Pitch = pitch;
        Loop = loop;
        IsPlaying = true;
    }

    public AudioClip Clip { get; }
    public virtual float Volume { get; set; }
    public virtual float Pitch { get; set; }
    public bool Loop { get; }
    public bool IsPlaying { get; protected set; }
    public bool IsPaused { get; protected set; }

    public virtual void Pause() => IsPaused = true;
    public virtual void Resume() => IsPaused = false;
    public virtual void Stop() => IsPlaying = false;
}
