/*
 * Holds a sound's samples and rate; SilentAudioDevice uses Length to time a voice's end.
 */
namespace Trivo.Engine.Audio;
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>
    /// In seconds: 22050 mono samples at 44100 give 0.5.
    /// </summary>
    public float Length => SampleRate > 0 ? (float)Samples.Length / SampleRate : 0f;
    /// <summary>Backend's handle of the uploaded sound.</summary>
    public object? DeviceHandle { get; set; }
}
