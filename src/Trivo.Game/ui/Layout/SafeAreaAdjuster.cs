namespace Trivo.Game.Ui.Layout;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;

/// <summary>
/// Lets a bar at the top (or bottom) of the screen reach into the unsafe strip beside it while its content
/// stays clear of it: the element grows by the strip's height, moves towards the edge by a share of it, and
/// its children move back by a share. Everything is undone when disabled.
/// </summary>
public sealed class SafeAreaAdjuster : UiBehaviour
{
    private bool _top = true, _expand = true;
    private float _positionAdjustFactor = 0.5f, _childPositionAdjustFactor = 0.5f;

    // What was applied, so that disabling takes exactly that back.
    private float _appliedGrow, _appliedShift, _appliedChildShift;
    private readonly List<UiElement> _shiftedChildren = new();

    public bool Top { get => _top; set => _top = value; }
    public bool Expand { get => _expand; set => _expand = value; }
    public float PositionAdjustFactor { get => _positionAdjustFactor; set => _positionAdjustFactor = value; }
    public float ChildPositionAdjustFactor { get => _childPositionAdjustFactor; set => _childPositionAdjustFactor = value; }

    /// <summary>The unsafe strip at the chosen edge, in reference units (the screen measured 642 wide).</summary>
    public float Inset() => InsetAt(_top);

    /// <summary>The unsafe strip at the top or the bottom edge, in reference units.</summary>
    public static float InsetAt(bool top)
    {
        var screen = App.Screen;
        float anchor = top ? 1f - Utils.Common.SafeAreaMaxAnchor().Y : Utils.Common.SafeAreaMinAnchor().Y;
        return anchor * screen.Height * Utils.Constants.DesignWidth / screen.Width;
    }

    /// <summary>How much taller than the reference the screen is, as a factor (1 for the reference or wider).</summary>
    public static float GetScaleFactor()
    {
        var screen = App.Screen;
        float y = screen.Height * Utils.Constants.DesignWidth / screen.Width;
        return y < Utils.Constants.DesignHeight ? Utils.Constants.DesignHeight / y : 1f;
    }

    protected override void OnEnable(UiElement e)
    {
        float inset = Inset();
        // Up is negative Y here.
        float toEdge = _top ? -1f : 1f;
        _appliedGrow = _expand ? inset : 0f;
        _appliedShift = toEdge * inset * _positionAdjustFactor;
        _appliedChildShift = -toEdge * inset * _childPositionAdjustFactor;

        e.SizeDelta += new Vector2(0f, _appliedGrow);
        e.AnchoredPosition += new Vector2(0f, _appliedShift);
        _shiftedChildren.Clear();
        if (_childPositionAdjustFactor != 0f)
            foreach (var child in e.Children)
            {
                child.AnchoredPosition += new Vector2(0f, _appliedChildShift);
                _shiftedChildren.Add(child);
            }
    }

    protected override void OnDisable(UiElement e)
    {
        e.SizeDelta -= new Vector2(0f, _appliedGrow);
        e.AnchoredPosition -= new Vector2(0f, _appliedShift);
        foreach (var child in _shiftedChildren) child.AnchoredPosition -= new Vector2(0f, _appliedChildShift);
        _shiftedChildren.Clear();
        _appliedGrow = _appliedShift = _appliedChildShift = 0f;
    }
}
