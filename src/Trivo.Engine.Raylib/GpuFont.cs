using RL = Raylib_cs.Raylib;

namespace Trivo.Engine.Raylib;

using Raylib_cs;
using Trivo.Engine.UI;

/// <summary>
/// A glyph atlas for a <see cref="FontData"/>, placed with the font's own metrics (the ones the interface
/// measures with). Raylib sizes glyphs so that ascent minus descent equals the requested size; the
/// interface sizes text by the em, so glyphs are drawn at <see cref="RaylibSizeFor"/> and advanced by the
/// file's hmtx widths.
/// </summary>
internal sealed class GpuFont
{
    public const int AtlasSize = 96;
    private static readonly List<GpuFont> _live = new();
    private readonly FontData _data;

    private GpuFont(Font font, FontData data)
    {
        Font = font;
        _data = data;
    }

    public Font Font { get; }
    /// <summary>Texture coordinates of a solid white texel in the atlas, for drawing shapes without switching textures.</summary>
    public System.Numerics.Vector2? WhiteTexel { get; private init; }

    // Atlases being rasterized off the main thread; the first draw with the font takes its own.
    private static readonly Dictionary<FontData, Task<FontAtlas?>> _pending = new();

    /// <summary>
    /// Starts rasterizing these fonts' atlases on a background thread, so that the frame that first draws
    /// their text only has to upload them.
    /// </summary>
    public static void PrepareInBackground(IEnumerable<FontData> fonts)
    {
        foreach (var data in fonts)
        {
            if (data.GpuHandle != null || data.FileBytes.Length == 0 || _pending.ContainsKey(data)) continue;
            var bytes = data.FileBytes;
            _pending[data] = Task.Factory.StartNew(() => FontAtlas.Rasterize(bytes, AtlasSize), CancellationToken.None,
                TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    public static GpuFont? Get(FontData data)
    {
        if (data.GpuHandle is GpuFont f) return f;
        if (data.FileBytes.Length == 0) return null;
        FontAtlas? atlas;
        if (_pending.Remove(data, out var prepared)) atlas = prepared.GetAwaiter().GetResult();
        else atlas = FontAtlas.Rasterize(data.FileBytes, AtlasSize);
        if (atlas == null) return null;
        var created = new GpuFont(atlas.Upload(), data) { WhiteTexel = atlas.WhiteTexel };
        data.GpuHandle = created;
        _live.Add(created);
        return created;
    }

    public static void UnloadAll()
    {
        foreach (var f in _live) RL.UnloadFont(f.Font);
        _live.Clear();
        // An atlas still being made is freed once it is done.
        foreach (var task in _pending.Values)
            task.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result?.Free(); }, TaskScheduler.Default);
        _pending.Clear();
    }

    /// <summary>The size to hand raylib so glyphs come out <paramref name="emPixels"/> per em.</summary>
    public float RaylibSizeFor(float emPixels) => _data.PixelHeightForSize(emPixels);

    /// <summary>
    /// How far to move raylib's glyphs down so the baseline is exact: raylib rounds the ascent down to
    /// whole atlas pixels, which leaves glyphs up to a pixel high at large sizes.
    /// </summary>
    public float BaselineCorrection(float emPixels)
    {
        double atlasAscent = (double)_data.Ascender * Font.BaseSize / (_data.Ascender - _data.Descender);
        return (float)(atlasAscent - Math.Floor(atlasAscent)) * RaylibSizeFor(emPixels) / Font.BaseSize;
    }

    /// <summary>Distance from the line box top to the baseline.</summary>
    public float AscentFor(float emPixels) => _data.Ascent(emPixels);

    public float LineHeightFor(float emPixels) => _data.LineHeight(emPixels);

    /// <summary>Advance of one character in pixels at <paramref name="emPixels"/> per em.</summary>
    public float Advance(int codepoint, float emPixels) => _data.Advance(codepoint, emPixels);
}
