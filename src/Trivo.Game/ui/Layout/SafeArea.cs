namespace Trivo.Game.Ui.Layout;

using System.Numerics;
using Trivo.Engine.UI;
using Trivo.Game.App;

/// <summary>
/// Pulls an element's anchors in to the screen's safe area (notches, rounded corners, system bars): the top
/// and right edges with <see cref="Top"/>, the bottom and left edges with <see cref="Bottom"/>. Meant for
/// elements directly under a full-screen parent.
/// </summary>
public sealed class SafeArea : UiBehaviour
{
    private bool _top = true, _bottom = true;
    private Vector2 _anchorMin, _anchorMax;

    public bool Top { get => _top; set => _top = value; }
    public bool Bottom { get => _bottom; set => _bottom = value; }

    protected override void OnEnable(UiElement e)
    {
        _anchorMin = e.AnchorMin;
        _anchorMax = e.AnchorMax;
        // The safe-area anchors count Y from the bottom; ours count it from the top.
        Vector2 safeMin = Utils.Common.SafeAreaMinAnchor(), safeMax = Utils.Common.SafeAreaMaxAnchor();
        Vector2 min = _anchorMin, max = _anchorMax;
        if (_bottom)
        {
            min.X = safeMin.X;
            max.Y = 1f - safeMin.Y;
        }
        if (_top)
        {
            max.X = safeMax.X;
            min.Y = 1f - safeMax.Y;
        }
        e.AnchorMin = min;
        e.AnchorMax = max;
    }

    protected override void OnDisable(UiElement e)
    {
        e.AnchorMin = _anchorMin;
        e.AnchorMax = _anchorMax;
    }
}
