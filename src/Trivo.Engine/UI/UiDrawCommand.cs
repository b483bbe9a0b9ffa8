namespace Trivo.Engine.UI;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;

public enum UiDrawKind : byte { Rect, Texture, Text, PushClip, PopClip }

/// <summary>
/// One interface drawing step in window pixels (Y down). The canvas fills a list of these each frame
/// in back-to-front order; the backend draws them as they come.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    /// <summary>
    /// Pixel rectangle. For text: the line's box, its top-left the top of the line. For PushClip: the clip in
    /// window pixels, already cut to any enclosing clip; for PopClip: the clip back in force (empty for none).
    /// </summary>
    public RectF Rect;
    /// <summary>Fill colour, or the top colour of a vertical gradient; for text the glyph colour.</summary>
    public Color Color;
    /// <summary>Bottom colour of a vertical gradient (equal to Color for a solid fill).</summary>
    public Color Color2;
    /// <summary>Corner radius in pixels (0 for a sharp rectangle; half the smaller side for a circle).</summary>
    public float CornerRadius;
    /// <summary>Rotation in degrees, clockwise on screen, around the rect's pivot (Rect.X/Y + Pivot × size).</summary>
    public float Rotation;
    public Vector2 Pivot;
    public TextureData? Texture;
    /// <summary>Texture sub-rectangle in texels; empty means the whole texture.</summary>
    public RectF Source;
    /// <summary>
    /// Text: one line (or one styled run of a line) without line breaks, the font and its em size in pixels.
    /// To draw what the layout measured: the baseline is at Rect.Y + Font.Ascent(FontSize); each glyph starts
    /// Font.Advance(previous, FontSize) + Spacing after the previous one (no kerning); a rasteriser sized by
    /// pixel height (raylib, stb_truetype) takes Font.PixelHeightForSize(FontSize).
    /// </summary>
    public string? Text;
    public FontData? Font;
    public float FontSize;
    /// <summary>Text outline width in pixels (0 for none) and its colour.</summary>
    public float OutlineWidth;
    public Color OutlineColor;
    /// <summary>Extra pixels between characters.</summary>
    public float Spacing;
}
