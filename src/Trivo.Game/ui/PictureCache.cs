namespace Trivo.Game.Ui;

using System.Collections.Concurrent;
using Trivo.Engine.Rendering;

/// <summary>
/// Pictures painted once by name and shared. Safe to fill from the level warm-up's thread while the game
/// asks for the same pictures: each is painted exactly once, and whoever asks second waits for it.
/// </summary>
public sealed class PictureCache
{
    private readonly ConcurrentDictionary<string, Lazy<TextureData>> _pictures = new(StringComparer.Ordinal);

    public TextureData Get(string name, Func<TextureData> paint) =>
        _pictures.GetOrAdd(name, static (_, p) => new Lazy<TextureData>(p, LazyThreadSafetyMode.ExecutionAndPublication), paint).Value;
}
