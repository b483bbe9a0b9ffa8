namespace Trivo.Engine.UI;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;

/// <summary>
/// Turns a widget's drawing, given in canvas units in the widget's own (unscaled, unrotated) space, into
/// window-pixel draw commands: applies the element's scale, rotation and canvas scale, multiplies colours by the
/// alpha inherited down the tree, and keeps the clip stack. One instance is reused for every frame.
/// </summary>
public sealed class UiPainter
{
    private const int MaxClipDepth = 32;
    private readonly RectF[] _clips = new RectF[MaxClipDepth];
    private int _clipDepth;
    private UiDrawList _list = null!;
    private Matrix3x2 _matrix = Matrix3x2.Identity;
    private Vector2 _pivotPoint;
    private float _canvasScale = 1f;

    /// <summary>Inherited alpha of the element being drawn.</summary>
    public float Alpha { get; private set; } = 1f;
    /// <summary>Window pixels per canvas unit of the canvas being drawn.</summary>
    public float CanvasScale => _canvasScale;
    /// <summary>The element being drawn.</summary>
    public UiElement Element { get; private set; } = null!;

    internal void Begin(UiDrawList list)
    {
        _list = list;
        _clipDepth = 0;
    }

    internal void BeginCanvas(float scale) => _canvasScale = scale;

    internal void SetElement(UiElement e, float alpha)
    {
        Element = e;
        Alpha = alpha;
        _matrix = e.ToCanvas * Matrix3x2.CreateScale(_canvasScale);
        var r = e.LayoutRect;
        _pivotPoint = new Vector2(r.X + r.Width * e.Pivot.X, r.Y + r.Height * e.Pivot.Y);
    }

    /// <summary>A filled rectangle (rounded when <paramref name="cornerRadius"/> is above 0), top to bottom from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void FillRect(RectF rect, Color top, Color bottom, float cornerRadius = 0f)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        top = Fade(top);
        bottom = Fade(bottom);
        if (top.A <= 0f && bottom.A <= 0f) return;
        ref var c = ref Place(UiDrawKind.Rect, rect, out float s);
        c.Color = top;
        c.Color2 = bottom;
        c.CornerRadius = MathF.Min(cornerRadius * s, MathF.Min(c.Rect.Width, c.Rect.Height) * 0.5f);
    }

    public void FillRect(RectF rect, Color color, float cornerRadius = 0f) => FillRect(rect, color, color, cornerRadius);

    /// <summary>A texture (or its <paramref name="source"/> texels) stretched over the rect and tinted.</summary>
    public void DrawTexture(RectF rect, TextureData texture, RectF source, Color tint)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        tint = Fade(tint);
        if (tint.A <= 0f) return;
        ref var c = ref Place(UiDrawKind.Texture, rect, out _);
        c.Texture = texture;
        c.Source = source;
        c.Color = tint;
        c.Color2 = tint;
    }

    /// <summary>
    /// One line (or run) of text whose box has its top-left at <paramref name="topLeft"/>; <paramref name="size"/>
    /// is the em size in canvas units. The command's Rect is the box in pixels and its FontSize the em size in pixels.
    /// </summary>
    public void DrawText(string text, FontData font, float size, Vector2 topLeft, float width, Color color,
        float outlineWidth = 0f, Color outlineColor = default, float spacing = 0f)
    {
        if (text.Length == 0) return;
        color = Fade(color);
        if (color.A <= 0f) return;
        var box = new RectF(topLeft.X, topLeft.Y, width, font.LineHeight(size));
        ref var c = ref Place(UiDrawKind.Text, box, out float s);
        c.Text = text;
        c.Font = font;
        c.FontSize = size * s;
        c.Color = color;
        c.Color2 = color;
        c.OutlineWidth = outlineWidth * s;
        c.OutlineColor = Fade(outlineColor);
        c.Spacing = spacing * s;
    }

    /// <summary>
    /// Places a rect of the element's space on the window: for a scale-and-rotate transform the command's rect
    /// rotated by Rotation about its pivot is exactly the transformed rect.
    /// </summary>
    private ref UiDrawCommand Place(UiDrawKind kind, RectF rect, out float uniformScale)
    {
        ref var c = ref _list.Add(kind);
        var m = _matrix;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        uniformScale = sy;
        var pivot = new Vector2(
            rect.Width > 0f ? (_pivotPoint.X - rect.X) / rect.Width : 0f,
            rect.Height > 0f ? (_pivotPoint.Y - rect.Y) / rect.Height : 0f);
        var at = new Vector2(rect.X + rect.Width * pivot.X, rect.Y + rect.Height * pivot.Y);
        var p = Vector2.Transform(at, m);
        float w = rect.Width * sx, h = rect.Height * sy;
        c.Rect = new RectF(p.X - w * pivot.X, p.Y - h * pivot.Y, w, h);
        c.Pivot = pivot;
        c.Rotation = m.M12 == 0f && m.M21 == 0f ? 0f : MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;
        return ref c;
    }

    private Color Fade(Color c) => Alpha >= 1f ? c : c with { A = c.A * Alpha };

    /// <summary>Starts cutting to a rect of the element's space (its window bounds); false when nothing would show.</summary>
    internal bool PushClip(RectF rect, in Matrix3x2 toCanvas)
    {
        var bounds = Bounds(rect, toCanvas * Matrix3x2.CreateScale(_canvasScale));
        if (_clipDepth > 0) bounds = bounds.Intersect(_clips[_clipDepth - 1]);
        if (bounds.Width <= 0f || bounds.Height <= 0f || _clipDepth == MaxClipDepth) return false;
        _clips[_clipDepth++] = bounds;
        ref var c = ref _list.Add(UiDrawKind.PushClip);
        c.Rect = bounds;
        return true;
    }

    internal void PopClip()
    {
        _clipDepth--;
        ref var c = ref _list.Add(UiDrawKind.PopClip);
        c.Rect = _clipDepth > 0 ? _clips[_clipDepth - 1] : default;
    }

    /// <summary>Axis-aligned bounds of a transformed rect.</summary>
    internal static RectF Bounds(RectF r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
