using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Trivo.Engine.Raylib;

using System.Numerics;
using Raylib_cs;
using Color = Trivo.Engine.Core.Color;
using Trivo.Engine.Core;
using Trivo.Engine.UI;

/// <summary>Draws the interface's command list: gradient rounded rectangles, textures, text and nested clips.</summary>
internal sealed unsafe class UiRenderer
{
    private readonly ScissorStack _clips = new();
    private readonly Vector2[] _points = new Vector2[RoundedRectGeometry.MaxPoints];
    // Shapes are drawn from the white texel of the font used last, so text and panels share one texture
    // and the batch does not break into a draw call at every label.
    private GpuFont? _lastFont;

    // An outline is the glyphs copied out in a ring of directions: the font's outline atlas holds the union
    // of 16, drawn once; while that atlas is still being made the copies themselves are drawn, 8 for thin
    // outlines and 16 once they get wide enough to show gaps.
    private static readonly Vector2[] Ring8 = OutlineAtlas.Ring(8);
    private static readonly Vector2[] Ring16 = OutlineAtlas.Ring(16);

    public void Draw(UiDrawList list)
    {
        GpuFont.BeginFrame();
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            switch (c.Kind)
            {
                case UiDrawKind.Rect: DrawRect(c); break;
                case UiDrawKind.Texture: DrawTexture(c); break;
                case UiDrawKind.Text: DrawText(c); break;
                case UiDrawKind.PushClip: ApplyClip(_clips.Push(c.Rect)); break;
                case UiDrawKind.PopClip:
                    if (_clips.Depth == 0) break;
                    if (_clips.Pop() is { } outer) ApplyClip(outer);
                    else RL.EndScissorMode();
                    break;
            }
        }
        // A list that forgot to pop must not clip the next frame.
        if (_clips.Depth > 0)
        {
            _clips.Clear();
            RL.EndScissorMode();
        }
    }

    private static void ApplyClip(RectF r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void DrawRect(in UiDrawCommand c)
    {
        var r = c.Rect;
        if (r.Width <= 0 || r.Height <= 0 || (c.Color.A <= 0 && c.Color2.A <= 0)) return;
        float radius = RoundedRectGeometry.ClampRadius(r, c.CornerRadius);
        int seg = RoundedRectGeometry.SegmentsFor(radius);
        _rect = r;
        _top = c.Color;
        _bottom = c.Color2;
        _pivot = new Vector2(r.X + c.Pivot.X * r.Width, r.Y + c.Pivot.Y * r.Height);
        _rotate = c.Rotation != 0f;
        float rad = c.Rotation * MathUtil.Deg2Rad;
        _cos = MathF.Cos(rad);
        _sin = MathF.Sin(rad);

        Rlgl.CheckRenderBatchLimit(4 * (4 * seg + 6));
        var uv = new Vector2(0.5f, 0.5f);
        CornerDiscs? discs = null;
        if (_lastFont?.WhiteTexel is { } white)
        {
            Rlgl.SetTexture(_lastFont.Font.Texture.Id);
            uv = white;
            discs = _lastFont.Corners;
        }
        else Rlgl.SetTexture(RL.GetShapesTexture().Id);
        // Quads, as text is drawn: one mode and one texture keep labels and panels in the same draw call.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        // rlgl gives every vertex the colour set last, so a flat rectangle sets it once.
        _flat = _top == _bottom;
        if (_flat)
        {
            var flat = SceneRenderer.ToRl(_top);
            Rlgl.Color4ub(flat.R, flat.G, flat.B, flat.A);
        }
        if (seg == 0)
        {
            Quad(r.X, r.Y, r.XMax, r.YMax);
        }
        else
        {
            // A cross of three rectangles and the four corners. Long slivers from a central fan would cross
            // many raster tiles each; these triangles stay local.
            Quad(r.X + radius, r.Y, r.XMax - radius, r.YMax);
            Quad(r.X, r.Y + radius, r.X + radius, r.YMax - radius);
            Quad(r.XMax - radius, r.Y + radius, r.XMax, r.YMax - radius);
            if (discs != null) DiscCorners(r, radius, discs);
            else TessellatedCorners(r, radius, seg);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Each corner as one quad showing the atlas's quarter disc: two triangles where a tessellated arc takes
    /// a dozen, each of which a software rasteriser sets up and walks on its own.
    /// </summary>
    private void DiscCorners(RectF r, float radius, CornerDiscs discs)
    {
        var uv = discs.For(radius);
        CornerQuad(new Vector2(r.X, r.Y), new Vector2(r.X + radius, r.Y + radius), uv);
        CornerQuad(new Vector2(r.XMax, r.Y), new Vector2(r.XMax - radius, r.Y + radius), uv);
        CornerQuad(new Vector2(r.XMax, r.YMax), new Vector2(r.XMax - radius, r.YMax - radius), uv);
        CornerQuad(new Vector2(r.X, r.YMax), new Vector2(r.X + radius, r.YMax - radius), uv);
    }

    /// <summary>The quad from the rect's corner <paramref name="outer"/> to its arc's centre; the disc's open side faces outwards.</summary>
    private void CornerQuad(Vector2 outer, Vector2 centre, (float U0, float V0, float U1, float V1) uv)
    {
        var alongX = new Vector2(centre.X, outer.Y);
        var alongY = new Vector2(outer.X, centre.Y);
        Rlgl.TexCoord2f(uv.U0, uv.V0); Vertex(outer);
        Rlgl.TexCoord2f(uv.U1, uv.V0); Vertex(alongX);
        Rlgl.TexCoord2f(uv.U1, uv.V1); Vertex(centre);
        Rlgl.TexCoord2f(uv.U0, uv.V1); Vertex(alongY);
    }

    /// <summary>Each corner as its arc's polygon, for an atlas without room for the discs.</summary>
    private void TessellatedCorners(RectF r, float radius, int seg)
    {
        int n = RoundedRectGeometry.Perimeter(r, radius, _points);
        for (int corner = 0; corner < 4; corner++)
        {
            int first = corner * (seg + 1);
            var centre = corner switch
            {
                0 => new Vector2(r.XMax - radius, r.Y + radius),
                1 => new Vector2(r.XMax - radius, r.YMax - radius),
                2 => new Vector2(r.X + radius, r.YMax - radius),
                _ => new Vector2(r.X + radius, r.Y + radius),
            };
            // One wide triangle to the arc's ends fills most of the corner; the thin cap left between that
            // chord and the arc is split at its middle point again and again. A fan from the centre would
            // lay every slice across the corner, and a software rasteriser pays for each partly covered
            // block of pixels each slice crosses.
            int last = Math.Min(first + seg, n - 1);
            Triangle(centre, _points[first], _points[last]);
            Cap(first, last);
        }
    }

    // The rect being drawn, so the vertex helpers can shade and rotate without a long argument list.
    private RectF _rect;
    private Color _top, _bottom;
    private Vector2 _pivot;
    private bool _rotate, _flat;
    private float _cos, _sin;

    private void Quad(float x0, float y0, float x1, float y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Vertex(new Vector2(x0, y0));
        Vertex(new Vector2(x1, y0));
        Vertex(new Vector2(x1, y1));
        Vertex(new Vector2(x0, y1));
    }

    private void Cap(int from, int to)
    {
        if (to - from < 2) return;
        int mid = (from + to) / 2;
        Triangle(_points[from], _points[mid], _points[to]);
        Cap(from, mid);
        Cap(mid, to);
    }

    /// <summary>A triangle as a quad whose last corner repeats its third.</summary>
    private void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        Vertex(a);
        Vertex(b);
        Vertex(c);
        Vertex(c);
    }

    private void Vertex(Vector2 p)
    {
        if (!_flat)
        {
            float t = _rect.Height > 0 ? Math.Clamp((p.Y - _rect.Y) / _rect.Height, 0f, 1f) : 0f;
            var col = SceneRenderer.ToRl(Color.Lerp(_top, _bottom, t));
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        }
        if (_rotate)
        {
            var d = p - _pivot;
            p = _pivot + new Vector2(d.X * _cos - d.Y * _sin, d.X * _sin + d.Y * _cos);
        }
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void DrawTexture(in UiDrawCommand c)
    {
        if (c.Texture == null || c.Rect.Width <= 0 || c.Rect.Height <= 0) return;
        var gpu = GpuTexture.Get(c.Texture);
        if (gpu == null) return;
        var src = c.Source.Width > 0 && c.Source.Height > 0
            ? new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height)
            : new Rectangle(0, 0, gpu.Texture.Width, gpu.Texture.Height);
        var r = c.Rect;
        var origin = new Vector2(c.Pivot.X * r.Width, c.Pivot.Y * r.Height);
        var dest = new Rectangle(r.X + origin.X, r.Y + origin.Y, r.Width, r.Height);
        RL.DrawTexturePro(gpu.Texture, src, dest, origin, c.Rotation, SceneRenderer.ToRl(c.Color));
    }

    private void DrawText(in UiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.Font == null || c.FontSize <= 0 || c.Color.A <= 0) return;
        var font = GpuFont.Get(c.Font);
        if (font == null) return;
        _lastFont = font;

        bool rotate = c.Rotation != 0f;
        if (rotate)
        {
            var pivot = new Vector2(c.Rect.X + c.Pivot.X * c.Rect.Width, c.Rect.Y + c.Pivot.Y * c.Rect.Height);
            Rlgl.PushMatrix();
            Rlgl.Translatef(pivot.X, pivot.Y, 0);
            Rlgl.Rotatef(c.Rotation, 0, 0, 1);
            Rlgl.Translatef(-pivot.X, -pivot.Y, 0);
        }
        if (c.OutlineWidth > 0 && c.OutlineColor.A > 0)
        {
            var ring = c.OutlineWidth > 2f ? Ring16 : Ring8;
            var oc = SceneRenderer.ToRl(c.OutlineColor.WithAlpha(c.OutlineColor.A * c.Color.A));
            // The outline's radius in atlas texels: glyphs are drawn scaled from the atlas's size.
            float radius = c.OutlineWidth * font.Font.BaseSize / font.RaylibSizeFor(c.FontSize);
            // The atlas always takes the finer ring, so thin and wide outlines of one radius share it.
            if (font.Outline(radius, Ring16.Length, font.RaylibSizeFor(c.FontSize)) is { } outline) DrawGlyphs(font, c, Vector2.Zero, oc, outline);
            else for (int i = 0; i < ring.Length; i++) DrawGlyphs(font, c, ring[i] * c.OutlineWidth, oc, null);
        }
        DrawGlyphs(font, c, Vector2.Zero, SceneRenderer.ToRl(c.Color), null);
        if (rotate) Rlgl.PopMatrix();
    }

    /// <summary>The label's glyphs from the font's atlas, or with <paramref name="outline"/> their grown copies from that one.</summary>
    private static void DrawGlyphs(GpuFont font, in UiDrawCommand c, Vector2 offset, RlColor tint, OutlineGlyphs? outline)
    {
        string text = c.Text!;
        float em = c.FontSize;
        float size = font.RaylibSizeFor(em);
        float lineHeight = font.LineHeightFor(em);
        // Raylib puts a glyph's ascent line at the y it is given, so the baseline lands at Rect.Y + ascent.
        float x = c.Rect.X + offset.X, y = c.Rect.Y + offset.Y + font.BaselineCorrection(em);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (cp == '\n') { x = c.Rect.X + offset.X; y += lineHeight; continue; }
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp != ' ' && cp != '\t' && cp != '\r')
            {
                if (outline == null) RL.DrawTextCodepoint(font.Font, cp, new Vector2(x, y), size, tint);
                else DrawOutlineGlyph(font.Font, outline, cp, new Vector2(x, y), size, tint);
            }
            x += font.Advance(cp, em) + c.Spacing;
        }
    }

    /// <summary>One glyph's outline cell, placed as raylib places the glyph itself: its cell is its rectangle grown by the margin.</summary>
    private static void DrawOutlineGlyph(Font font, OutlineGlyphs outline, int codepoint, Vector2 at, float size, RlColor tint)
    {
        int index = RL.GetGlyphIndex(font, codepoint);
        float scale = size / font.BaseSize;
        var glyph = font.Glyphs[index];
        var cell = outline.Cells[index];
        var dest = new Rectangle(at.X + (glyph.OffsetX - outline.Margin) * scale, at.Y + (glyph.OffsetY - outline.Margin) * scale,
            cell.Width * scale, cell.Height * scale);
        float s = outline.Scale;
        var source = s == 1f ? cell : new Rectangle(cell.X / s, cell.Y / s, cell.Width / s, cell.Height / s);
        RL.DrawTexturePro(outline.Texture, source, dest, Vector2.Zero, 0f, tint);
    }
}
