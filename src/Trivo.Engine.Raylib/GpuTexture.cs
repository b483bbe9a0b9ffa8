using RL = Raylib_cs.Raylib;

namespace Trivo.Engine.Raylib;

using Raylib_cs;
using Trivo.Engine.Rendering;

/// <summary>The uploaded copy of a <see cref="TextureData"/>, mipmapped so icons stay smooth when drawn small.</summary>
internal sealed unsafe class GpuTexture
{
    private static readonly GpuResidency<TextureData, GpuTexture> _live = new(
        gpu => RL.UnloadTexture(gpu.Texture), (data, gpu) => { if (data.GpuHandle == gpu) data.GpuHandle = null; });

    public Texture2D Texture;
    public int Version;
    /// <summary>The last frame that drew it (<see cref="GpuResidency{TSource, TGpu}.Frame"/>).</summary>
    public int LastDrawn;

    /// <summary>Textures uploaded and not yet released.</summary>
    public static int LiveCount => _live.Count;

    public static GpuTexture? Get(TextureData data)
    {
        if (data.Width <= 0 || data.Height <= 0) return null;
        if (data.GpuHandle is GpuTexture g)
        {
            if (g.Version != data.Version) g.Refresh(data);
            g.LastDrawn = GpuResidency<TextureData, GpuTexture>.Frame;
            return g;
        }
        var created = new GpuTexture { LastDrawn = GpuResidency<TextureData, GpuTexture>.Frame };
        created.Upload(data);
        data.GpuHandle = created;
        _live.Add(data, created);
        return created;
    }

    /// <summary>Frees the textures whose picture the game let go of or that nothing drew for a while (a scene that went).</summary>
    public static void CollectUnused() => _live.Collect(GpuResidency<TextureData, GpuTexture>.Frame, static g => g.LastDrawn);

    public static void UnloadAll() => _live.Clear();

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
