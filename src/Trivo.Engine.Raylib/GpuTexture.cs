using RL = Raylib_cs.Raylib;

namespace Trivo.Engine.Raylib;

using Raylib_cs;
using Trivo.Engine.Rendering;

/// <summary>The uploaded copy of a <see cref="TextureData"/>, mipmapped so icons stay smooth when drawn small.</summary>
internal sealed unsafe class GpuTexture
{
    private static readonly List<(WeakReference<TextureData> Source, GpuTexture Gpu)> _live = new();

    public Texture2D Texture;

    /// <summary>Textures uploaded and not yet released.</summary>
    public static int LiveCount => _live.Count;
    public int Version;

    public static GpuTexture? Get(TextureData data)
    {
        if (data.Width <= 0 || data.Height <= 0) return null;
        if (data.GpuHandle is GpuTexture g)
        {
            if (g.Version != data.Version) g.Refresh(data);
            return g;
        }
        var created = new GpuTexture();
        created.Upload(data);
        data.GpuHandle = created;
        _live.Add((new WeakReference<TextureData>(data), created));
        return created;
    }

    public static void CollectUnused()
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            if (_live[i].Source.TryGetTarget(out _)) continue;
            RL.UnloadTexture(_live[i].Gpu.Texture);
            _live.RemoveAt(i);
        }
    }

    public static void UnloadAll()
    {
        foreach (var (source, gpu) in _live)
        {
            RL.UnloadTexture(gpu.Texture);
            if (source.TryGetTarget(out var d) && d.GpuHandle == gpu) d.GpuHandle = null;
        }
        _live.Clear();
    }

    private void Upload(TextureData d)
    {
        // The levels are made here rather than by the GL, which compiles a shader for it on first use.
        int levels = MipChain.LevelCount(d.Width, d.Height);
        uint id = MipChain.Upload(d.Pixels, d.Width, d.Height, PixelFormat.UncompressedR8G8B8A8, 4);
        Texture = new Texture2D { Id = id, Width = d.Width, Height = d.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(Texture, TextureFilter.Trilinear);
        RL.SetTextureWrap(Texture, TextureWrap.Clamp);
        Version = d.Version;
    }

    private void Refresh(TextureData d)
    {
        // Every level changes with the picture: a new texture in place of the old.
        RL.UnloadTexture(Texture);
        Upload(d);
    }
}
