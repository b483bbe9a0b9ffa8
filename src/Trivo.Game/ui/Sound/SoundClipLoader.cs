namespace Trivo.Game.Ui.Sound;

using Trivo.Engine.Audio;
using Trivo.Engine.Core;
using Trivo.Game.Audio.Synth;

/// <summary>Resolves a clip resource path to a clip on the audio device. Clips are synthesized on first use.</summary>
public static class SoundClipLoader
{
    public static AudioClip? Load(string resourcePath)
    {
        var samples = SoundRecipes.Render(resourcePath);
        return samples == null ? null : App.Audio.CreateClip(resourcePath, samples, SoundBuffer.DefaultSampleRate);
    }
}
