namespace Trivo.Game.Ui.Widgets;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;

/// <summary>How a progress bar's fill keeps its rounded end while it is short.</summary>
public enum FillEnd
{
    /// <summary>The fill is its share of the track, however thin.</summary>
    Cut,
    /// <summary>Once started the fill is never narrower than its rounded end.</summary>
    Round,
    /// <summary>The fill grows from its rounded end: that end at a start, the whole track when full.</summary>
    Grow,
}

/// <summary>
/// The bar every feature shows progress with: a rounded track and a fill from its left end, set by
/// a share from 0 to 1, with an optional label on top. The element is the track; build it with an
/// object initialiser (size, colours, corner radius, inset of the fill, value, label).
/// </summary>
public sealed class ProgressBar : Image
{
    private readonly Image _fill;
    private Vector2 _size;
    private float _value, _inset;
    private FillEnd _end;
    private bool _showsEmptyEnd;
    private Text? _label;

    public ProgressBar()
    {
        Name = "Track";
        RaycastTarget = false;
        _fill = Add(new Image { Name = "Fill", Anchor = Anchors.Left, Pivot = Anchors.Left, RaycastTarget = false });
        Refresh();
    }

    /// <summary>The track's size; the fill's height is this less the inset on both sides.</summary>
    public Vector2 Size { get => _size; set { _size = value; SizeDelta = value; Refresh(); } }

    /// <summary>The gap between the track's edge and the fill.</summary>
    public float Inset { get => _inset; init { _inset = value; Refresh(); } }

    public FillEnd FillEnd { get => _end; init { _end = value; Refresh(); } }

    /// <summary>With <see cref="FillEnd.Grow"/>: an empty bar still shows the fill's rounded end.</summary>
    public bool ShowsEmptyEnd { get => _showsEmptyEnd; init { _showsEmptyEnd = value; Refresh(); } }

    /// <summary>The filled share, 0 to 1.</summary>
    public float Value { get => _value; set { _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); Refresh(); } }

    public Color FillColor { get => _fill.Color; set => _fill.Color = value; }
    /// <summary>The fill's colour at its foot, for a fill that shades from top to bottom.</summary>
    public Color? FillColor2 { get => _fill.Color2; set => _fill.Color2 = value; }
    public Color? FillEdgeColor { get => _fill.EdgeColor; set => _fill.EdgeColor = value; }
    public float FillEdgeHeight { get => _fill.EdgeHeight; set => _fill.EdgeHeight = value; }

    /// <summary>A label drawn over the track and its fill (a count, "3/5").</summary>
    public Text? Label
    {
        get => _label;
        init
        {
            _label = value;
            if (value != null) Add(value);
        }
    }

    public Image Fill => _fill;

    /// <summary>How wide the fill is at the current value.</summary>
    public float FillWidth => _fill.Visible ? _fill.SizeDelta.X : 0f;

    /// <summary>Moves the value to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public Tweener<float> TweenTo(float to, float duration) => Tween.Float(_value, to, duration, v => Value = v);

    private void Refresh()
    {
        float height = MathF.Max(0f, _size.Y - 2f * _inset);
        float inner = MathF.Max(0f, _size.X - 2f * _inset);
        float width = _end switch
        {
            FillEnd.Round => inner * _value is var w && w >= 1f ? MathF.Max(height, w) : 0f,
            FillEnd.Grow => _value > 0f || _showsEmptyEnd ? height + (inner - height) * _value : 0f,
            _ => inner * _value,
        };
        _fill.AnchoredPosition = new Vector2(_inset, 0f);
        _fill.SizeDelta = new Vector2(width, height);
        _fill.CornerRadius = height / 2f;
        _fill.Visible = width > 0f;
    }
}
