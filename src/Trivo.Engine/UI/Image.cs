namespace Trivo.Engine.UI;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;

/// <summary>
/// A filled rectangle: solid or a vertical gradient, rounded corners, an optional darker lower edge (the
/// game's buttons and ribbons), border, soft drop shadow, or a texture. Catches the pointer by default.
/// </summary>
public class Image : UiElement
{
    private const int ShadowLayers = 5;

    private Color _color = Color.White;
    private Color? _color2;
    private float _cornerRadius;
    private UiShadow? _shadow;
    private Color? _edgeColor;
    private float _edgeHeight;
    private float _borderWidth;
    private Color _borderColor = Color.White;
    private TextureData? _texture;
    private RectF _source;
    private bool _preserveAspect;

    public Image() => RaycastTarget = true;

    /// <summary>Fill colour, or the top of the gradient.</summary>
    public Color Color { get => _color; set => Set(ref _color, value); }
    /// <summary>Bottom of a vertical gradient; null for a solid fill.</summary>
    public Color? Color2 { get => _color2; set => Set(ref _color2, value); }
    /// <summary>In canvas units; anything at or above half the shorter side makes a pill or a circle.</summary>
    public float CornerRadius { get => _cornerRadius; set => Set(ref _cornerRadius, value); }
    public UiShadow? Shadow { get => _shadow; set => Set(ref _shadow, value); }
    /// <summary>A lower edge in this colour shows below the face, <see cref="EdgeHeight"/> units tall, inside the rect.</summary>
    public Color? EdgeColor { get => _edgeColor; set => Set(ref _edgeColor, value); }
    public float EdgeHeight { get => _edgeHeight; set => Set(ref _edgeHeight, value); }
    public float BorderWidth { get => _borderWidth; set => Set(ref _borderWidth, value); }
    public Color BorderColor { get => _borderColor; set => Set(ref _borderColor, value); }
    /// <summary>When set the image draws this texture tinted by <see cref="Color"/> instead of a fill.</summary>
    public TextureData? Texture { get => _texture; set => Set(ref _texture, value); }
    /// <summary>Texels to show; empty means the whole texture.</summary>
    public RectF Source { get => _source; set => Set(ref _source, value); }
    /// <summary>Fits the texture inside the rect at its own aspect, centred, instead of stretching it.</summary>
    public bool PreserveAspect { get => _preserveAspect; set => Set(ref _preserveAspect, value); }

    /// <summary>How far the face sinks onto its edge (0..1); buttons press it down.</summary>
    protected virtual float FaceSink => 0f;

    /// <summary>Colour applied over the fill colours (buttons darken while pressed).</summary>
    protected virtual Color Tint => Color.White;

    protected override void OnDraw(UiPainter painter)
    {
        var r = LayoutRect;
        if (_shadow is { } shadow && shadow.Color.A > 0f) DrawShadow(painter, r, shadow);

        var tint = Tint;
        if (_texture != null)
        {
            painter.DrawTexture(_preserveAspect ? FitAspect(r) : r, _texture, _source, _color.Multiply(tint));
            return;
        }

        var face = r;
        if (_edgeColor is { } edge && _edgeHeight > 0f)
        {
            painter.FillRect(r, edge.Multiply(tint), _cornerRadius);
            float sink = _edgeHeight * FaceSink;
            face = new RectF(r.X, r.Y + sink, r.Width, MathF.Max(0f, r.Height - _edgeHeight));
        }
        var top = _color.Multiply(tint);
        var bottom = (_color2 ?? _color).Multiply(tint);
        if (_borderWidth > 0f)
        {
            painter.FillRect(face, _borderColor.Multiply(tint), _cornerRadius);
            face = new UiPadding(_borderWidth).Shrink(face);
            painter.FillRect(face, top, bottom, MathF.Max(0f, _cornerRadius - _borderWidth));
        }
        else painter.FillRect(face, top, bottom, _cornerRadius);
    }

    /// <summary>A blurred shadow as a few stacked, growing translucent rects whose combined centre has the shadow's alpha.</summary>
    private void DrawShadow(UiPainter painter, RectF r, UiShadow shadow)
    {
        float layerAlpha = 1f - MathF.Pow(1f - MathF.Min(shadow.Color.A, 0.999f), 1f / ShadowLayers);
        var c = shadow.Color with { A = layerAlpha };
        for (int i = 0; i < ShadowLayers; i++)
        {
            // From the widest, faintest layer in to the rect itself.
            float grow = shadow.Blur * 0.5f * (1f - (float)i / (ShadowLayers - 1)) - shadow.Blur * 0.25f;
            var layer = new RectF(r.X + shadow.Offset.X - grow, r.Y + shadow.Offset.Y - grow, r.Width + 2f * grow, r.Height + 2f * grow);
            painter.FillRect(layer, c, MathF.Max(0f, _cornerRadius + grow));
        }
    }

    private RectF FitAspect(RectF r)
    {
        float tw = _source.Width > 0f ? _source.Width : _texture!.Width;
        float th = _source.Height > 0f ? _source.Height : _texture!.Height;
        if (tw <= 0f || th <= 0f || r.Width <= 0f || r.Height <= 0f) return r;
        float k = MathF.Min(r.Width / tw, r.Height / th);
        var size = new Vector2(tw * k, th * k);
        return new RectF(r.X + (r.Width - size.X) * 0.5f, r.Y + (r.Height - size.Y) * 0.5f, size.X, size.Y);
    }
}
