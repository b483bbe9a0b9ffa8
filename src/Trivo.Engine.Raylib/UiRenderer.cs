using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Trivo.Engine.Raylib;

/// <summary>Draws the interface's command list: gradient rounded rectangles, textures, text and nested clips.</summary>
internal sealed unsafe class UiRenderer
{
    private readonly ScissorStack _clips = new();
    private readonly Vector2[] _points = new Vector2[RoundedRectGeometry.MaxPoints];

    // Outline copies around the glyphs: 8 directions for thin outlines, 16 when they get wide enough to show gaps.
    private static readonly Vector2[] Ring8 = Ring(8);
    private static readonly Vector2[] Ring16 = Ring(16);

    public void Draw(UiDrawList list)
    {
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
        int n = RoundedRectGeometry.Perimeter(r, c.CornerRadius, _points);
        var pivot = new Vector2(r.X + c.Pivot.X * r.Width, r.Y + c.Pivot.Y * r.Height);
        float rad = c.Rotation * MathUtil.Deg2Rad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        bool rotate = c.Rotation != 0f;
        var centre = r.Center;
        var centreColour = Shade(c, r, centre.Y);
        if (rotate) centre = RotateAround(centre, pivot, cos, sin);

        Rlgl.CheckRenderBatchLimit(3 * n);
        Rlgl.SetTexture(RL.GetShapesTexture().Id);
        Rlgl.Begin(DrawMode.Triangles);
        var prev = _points[n - 1];
        var prevColour = Shade(c, r, prev.Y);
        if (rotate) prev = RotateAround(prev, pivot, cos, sin);
        for (int i = 0; i < n; i++)
        {
            var p = _points[i];
            var pc = Shade(c, r, p.Y);
            if (rotate) p = RotateAround(p, pivot, cos, sin);
            // Counter-clockwise in GL terms (screen Y is down), so back-face culling keeps these.
            Vertex(centre, centreColour);
            Vertex(p, pc);
            Vertex(prev, prevColour);
            prev = p;
            prevColour = pc;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static RlColor Shade(in UiDrawCommand c, RectF r, float y)
    {
        float t = r.Height > 0 ? Math.Clamp((y - r.Y) / r.Height, 0f, 1f) : 0f;
        return SceneRenderer.ToRl(Color.Lerp(c.Color, c.Color2, t));
    }

    private static Vector2 RotateAround(Vector2 p, Vector2 pivot, float cos, float sin)
    {
        var d = p - pivot;
        return pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    private static void Vertex(Vector2 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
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

    private static void DrawText(in UiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.Font == null || c.FontSize <= 0 || c.Color.A <= 0) return;
        var font = GpuFont.Get(c.Font);
        if (font == null) return;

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
            for (int i = 0; i < ring.Length; i++) DrawGlyphs(font, c, ring[i] * c.OutlineWidth, oc);
        }
        DrawGlyphs(font, c, Vector2.Zero, SceneRenderer.ToRl(c.Color));
        if (rotate) Rlgl.PopMatrix();
    }

    private static void DrawGlyphs(GpuFont font, in UiDrawCommand c, Vector2 offset, RlColor tint)
    {
        string text = c.Text!;
        float em = c.FontSize;
        float size = font.RaylibSizeFor(em);
        float lineHeight = font.LineHeightFor(em);
        // Raylib puts a glyph's ascent line at the y it is given, so the baseline lands at Rect.Y + ascent.
        float x = c.Rect.X + offset.X, y = c.Rect.Y + offset.Y;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (cp == '\n') { x = c.Rect.X + offset.X; y += lineHeight; continue; }
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp != ' ' && cp != '\t' && cp != '\r') RL.DrawTextCodepoint(font.Font, cp, new Vector2(x, y), size, tint);
            x += font.Advance(cp, em) + c.Spacing;
        }
    }

    private static Vector2[] Ring(int n)
    {
        var v = new Vector2[n];
        for (int i = 0; i < n; i++) v[i] = new Vector2(MathF.Cos(2 * MathF.PI * i / n), MathF.Sin(2 * MathF.PI * i / n));
        return v;
    }
}
