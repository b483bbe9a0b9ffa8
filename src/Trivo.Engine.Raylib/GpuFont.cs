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

    private readonly GlyphCoverage _coverage;
    // Outlines by radius (in half atlas texels) and number of directions: made off the main thread, uploaded
    // by the first draw that finds them done.
    private readonly Dictionary<int, Task<OutlineAtlas>> _outlinesInMaking = new();
    private readonly Dictionary<int, OutlineGlyphs> _outlines = new();
    // An outline atlas is several megabytes for the GL to take in: one upload a frame at most, so a popup
    // whose labels bring several new outlines at once does not pay for all of them in one frame.
    private static bool _uploadedThisFrame;
    // Outlines are made one after another: a screen that brings several at once would otherwise keep as
    // many cores busy for a second, and the software GL's own threads draw that screen slower meanwhile.
    private static Task _lastBuild = Task.CompletedTask;

    private GpuFont(Font font, FontData data, GlyphCoverage coverage)
    {
        Font = font;
        _data = data;
        _coverage = coverage;
    }

    public Font Font { get; }

    /// <summary>Fonts whose glyph atlas is uploaded.</summary>
    public static int LiveCount => _live.Count;
    /// <summary>Outline atlases uploaded, over every font.</summary>
    public static int LiveOutlineCount => _live.Sum(f => f._outlines.Count);
    /// <summary>What the uploaded outline atlases hold, their mipmaps included.</summary>
    public static long LiveOutlineBytes => _live.Sum(f => f._outlines.Values.Sum(o => (long)o.Texture.Width * o.Texture.Height * 2 * 4 / 3));
    /// <summary>Texture coordinates of a solid white texel in the atlas, for drawing shapes without switching textures.</summary>
    public System.Numerics.Vector2? WhiteTexel { get; private init; }
    /// <summary>Quarter discs in the atlas for drawing rounded corners as single quads, if the atlas had room.</summary>
    public CornerDiscs? Corners { get; private init; }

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
        var created = new GpuFont(atlas.Upload(), data, atlas.Coverage) { WhiteTexel = atlas.WhiteTexel, Corners = atlas.Corners };
        data.GpuHandle = created;
        _live.Add(created);
        return created;
    }

    public static void UnloadAll()
    {
        foreach (var f in _live) f.Unload();
        _live.Clear();
        // An atlas still being made is freed once it is done.
        foreach (var task in _pending.Values)
            task.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result?.Free(); }, TaskScheduler.Default);
        _pending.Clear();
    }

    private void Unload()
    {
        RL.UnloadFont(Font);
        foreach (var outline in _outlines.Values) RL.UnloadTexture(outline.Texture);
        _outlines.Clear();
        // The outlines still in the making read the coverage: it is freed once they are done.
        foreach (var task in _outlinesInMaking.Values)
        {
            try { task.GetAwaiter().GetResult().Free(); }
            catch (Exception) { /* nothing was allocated */ }
        }
        _outlinesInMaking.Clear();
        _coverage.Free();
    }

    /// <summary>Called as the interface starts drawing a frame.</summary>
    public static void BeginFrame() => _uploadedThisFrame = false;

    /// <summary>
    /// The glyphs grown by an outline of <paramref name="radius"/> atlas texels (rounded to half texels) made
    /// of <paramref name="directions"/> copies, or null while they are still being made: the first ask for a
    /// radius queues them to be made on a background thread after the outlines asked for before, and a
    /// later ask uploads them once done.
    /// </summary>
    public OutlineGlyphs? Outline(float radius, int directions)
    {
        if (directions is < 1 or > 63) throw new ArgumentOutOfRangeException(nameof(directions));
        int halves = Math.Max(1, (int)MathF.Round(radius * 2f));
        int key = halves * 64 + directions;
        if (_outlines.TryGetValue(key, out var ready)) return ready;
        if (!_outlinesInMaking.TryGetValue(key, out var making))
        {
            var coverage = _coverage;
            var build = _lastBuild.ContinueWith(_ => OutlineAtlas.Build(coverage, halves / 2f, directions),
                CancellationToken.None, TaskContinuationOptions.LongRunning, TaskScheduler.Default);
            _outlinesInMaking[key] = build;
            _lastBuild = build;
            return null;
        }
        // A build that failed leaves the label to the copies for good.
        if (!making.IsCompletedSuccessfully || _uploadedThisFrame) return null;
        _uploadedThisFrame = true;
        _outlinesInMaking.Remove(key);
        var atlas = making.GetAwaiter().GetResult();
        var glyphs = new OutlineGlyphs(atlas.Upload(), atlas.Cells, atlas.Margin);
        _outlines[key] = glyphs;
        return glyphs;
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

/// <summary>An uploaded <see cref="OutlineAtlas"/>: the texture and each glyph's cell in it, <paramref name="Margin"/> texels past the glyph.</summary>
internal sealed record OutlineGlyphs(Texture2D Texture, Rectangle[] Cells, int Margin);
