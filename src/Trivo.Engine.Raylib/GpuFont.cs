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
    public static long LiveOutlineBytes => _live.Sum(f => f._outlines.Values.Sum(o => o.Bytes));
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

    /// <summary>The coarsest glyph atlas level an outline atlas starts at: a quarter of its texels each way.</summary>
    public const int MaxOutlineLevel = 2;

    /// <summary>
    /// The outline atlas level for glyphs drawn at <paramref name="drawnSize"/> pixels from an atlas of
    /// <paramref name="baseSize"/>: the finest level their minification samples (trilinear filtering reads
    /// level log2(base / drawn) and the one below it), up to <see cref="MaxOutlineLevel"/>. Level 1 also
    /// serves labels up to three quarters of the base size: their outline is magnified by at most 1.5,
    /// which its soft edge does not show, while the glyphs themselves keep the full atlas.
    /// </summary>
    public static int OutlineLevelFor(float drawnSize, int baseSize)
    {
        if (!(drawnSize > 0f) || drawnSize * 4 > baseSize * 3) return 0;
        int level = 1;
        while (level < MaxOutlineLevel && drawnSize * (2 << level) <= baseSize) level++;
        return level;
    }

    /// <summary>
    /// Half texels of <paramref name="level"/> for an outline of <paramref name="radius"/> level-0 texels: outlines
    /// are told apart to half a texel of the level they are made from, which drawn at that level's sizes is at
    /// most a quarter of a pixel on screen, so labels whose outlines differ by less share one atlas.
    /// </summary>
    public static int OutlineHalves(float radius, int level) => Math.Max(1, (int)MathF.Round(radius * 2f / (1 << level)));

    private static int OutlineKey(int level, int halves, int directions) => (level * 4096 + halves) * 64 + directions;

    /// <summary>
    /// The glyphs grown by an outline of <paramref name="radius"/> atlas texels made of <paramref name="directions"/>
    /// copies, for glyphs drawn <paramref name="drawnSize"/> pixels high, or null while they are still being
    /// made: the first ask queues them to be made on a background thread after the outlines asked for
    /// before, and a later ask uploads them once done. Any atlas made for the same outline from a finer
    /// level serves too, so one popup's large and small labels with the same outline share where they can.
    /// </summary>
    public OutlineGlyphs? Outline(float radius, int directions, float drawnSize)
    {
        if (directions is < 1 or > 63) throw new ArgumentOutOfRangeException(nameof(directions));
        int wanted = OutlineLevelFor(drawnSize, Font.BaseSize);
        for (int level = wanted; level >= 0; level--)
            if (_outlines.TryGetValue(OutlineKey(level, OutlineHalves(radius, level), directions), out var ready)) return ready;
        int halves = OutlineHalves(radius, wanted);
        int key = OutlineKey(wanted, halves, directions);
        if (!_outlinesInMaking.TryGetValue(key, out var making))
        {
            var coverage = _coverage;
            float made = halves / 2f * (1 << wanted);
            var build = _lastBuild.ContinueWith(_ => OutlineAtlas.Build(coverage, made, directions, wanted),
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
        long bytes = atlas.Bytes;
        var glyphs = new OutlineGlyphs(atlas.Upload(), atlas.Cells, atlas.Margin, atlas.Scale, bytes);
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

/// <summary>
/// An uploaded <see cref="OutlineAtlas"/>: the texture and each glyph's cell, <paramref name="Margin"/> texels past the
/// glyph, both in level-0 texels of the glyph atlas, <paramref name="Scale"/> of them to one of the texture's.
/// </summary>
internal sealed record OutlineGlyphs(Texture2D Texture, Rectangle[] Cells, int Margin, int Scale, long Bytes);
