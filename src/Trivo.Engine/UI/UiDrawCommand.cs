using System.Numerics;

namespace Trivo.Engine;

public enum UiDrawKind : byte { Rect, Texture, Text, PushClip, PopClip }

/// <summary>
/// One interface drawing step in window pixels (Y down). The canvas fills a list of these each frame
/// in back-to-front order; the backend draws them as they come.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    /// <summary>Pixel rectangle (for text: the layout box).</summary>
    public RectF Rect;
    /// <summary>Fill colour, or the top colour of a vertical gradient; for text the glyph colour.</summary>
    public Color Color;
    /// <summary>Bottom colour of a vertical gradient (equal to Color for a solid fill).</summary>
    public Color Color2;
    /// <summary>Corner radius in pixels (0 for a sharp rectangle; half the smaller side for a circle).</summary>
    public float CornerRadius;
    /// <summary>Rotation in degrees around the rect's pivot (Rect.X/Y + Pivot × size).</summary>
    public float Rotation;
    public Vector2 Pivot;
    public TextureData? Texture;
    /// <summary>Texture sub-rectangle in texels; empty means the whole texture.</summary>
    public RectF Source;
    /// <summary>Text: the string, the font, the size in pixels, the top-left origin of the first line in Rect.</summary>
    public string? Text;
    public FontData? Font;
    public float FontSize;
    /// <summary>Text outline width in pixels (0 for none) and its colour.</summary>
    public float OutlineWidth;
    public Color OutlineColor;
    /// <summary>Extra pixels between characters.</summary>
    public float Spacing;
}
