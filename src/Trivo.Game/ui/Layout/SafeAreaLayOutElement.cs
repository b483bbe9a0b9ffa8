namespace Trivo.Game.Ui.Layout;

using System.Numerics;
using Trivo.Engine.UI;

/// <summary>
/// The layout-group counterpart of <see cref="SafeAreaAdjuster"/>: raises the height a layout group gives
/// this element by the unsafe strip at its edge and, when expanding, moves its children by half the strip
/// away from that edge, so the element's content stays where the design put it.
/// </summary>
public sealed class SafeAreaLayOutElement : UiBehaviour
{
    private bool _top = true, _expand = true;
    private float _minHeight = -1f;
    private float _ownPreferredHeight;
    private float _appliedChildShift;
    private readonly List<UiElement> _shiftedChildren = new();

    public bool Top { get => _top; set => _top = value; }
    public bool Expand { get => _expand; set => _expand = value; }
    /// <summary>The height before the strip is added; −1 takes the element's own (its preferred height, else its size).</summary>
    public float MinHeight { get => _minHeight; set => _minHeight = value; }

    protected override void OnEnable(UiElement e)
    {
        _ownPreferredHeight = e.PreferredHeight;
        float baseHeight = _minHeight >= 0f ? _minHeight : e.PreferredHeight >= 0f ? e.PreferredHeight : e.SizeDelta.Y;
        float inset = SafeAreaAdjuster.InsetAt(_top);
        e.PreferredHeight = baseHeight + inset;

        _shiftedChildren.Clear();
        _appliedChildShift = 0f;
        if (!_expand) return;
        _appliedChildShift = (_top ? 1f : -1f) * inset * 0.5f;
        foreach (var child in e.Children)
        {
            child.AnchoredPosition += new Vector2(0f, _appliedChildShift);
            _shiftedChildren.Add(child);
        }
    }

    protected override void OnDisable(UiElement e)
    {
        e.PreferredHeight = _ownPreferredHeight;
        foreach (var child in _shiftedChildren) child.AnchoredPosition -= new Vector2(0f, _appliedChildShift);
        _shiftedChildren.Clear();
        _appliedChildShift = 0f;
    }
}
