namespace Trivo.Engine.Audio;
/// <summary>The sound device. Clips are PCM samples; voices are playing instances.</summary>
public interface IAudioDevice
{
    bool Available { get; }
    /// <summary>Mono 16-bit PCM at the given rate.</summary>
    AudioClip CreateClip(string name, short[] samples, int sampleRate);
    AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop);
    void Update();
}
