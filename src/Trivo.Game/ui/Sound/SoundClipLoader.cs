namespace Trivo.Game.Ui.Sound;

using System.Collections.Concurrent;
using Trivo.Engine.Audio;
using Trivo.Engine.Core;
using Trivo.Game.Audio.Synth;

/// <summary>
/// Resolves a clip resource path to a clip on the audio device. Clips are synthesized on first use, or
/// ahead of it by <see cref="Prepare"/> (the level warm-up's thread), whose samples the next load takes.
/// </summary>
public static class SoundClipLoader
{
    private static readonly ConcurrentDictionary<string, short[]> Prepared = new(StringComparer.Ordinal);

    public static AudioClip? Load(string resourcePath)
    {
        var samples = Prepared.TryRemove(resourcePath, out var ready) ? ready : SoundRecipes.Render(resourcePath);
        return samples == null ? null : App.Audio.CreateClip(resourcePath, samples, SoundBuffer.DefaultSampleRate);
    }

    /// <summary>Synthesizes the clip now so that its next <see cref="Load"/> is quick. Safe from any thread.</summary>
    public static void Prepare(string resourcePath)
    {
        if (Prepared.ContainsKey(resourcePath)) return;
        if (SoundRecipes.Render(resourcePath) is { } samples) Prepared.TryAdd(resourcePath, samples);
    }
}
