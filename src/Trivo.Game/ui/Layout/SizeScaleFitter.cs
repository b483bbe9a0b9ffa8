namespace Trivo.Game.Ui.Layout;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;

/// <summary>
/// Shrinks a block designed for the reference screen to fit a screen that is shorter than the reference at
/// its width (a tablet, say), and grows its rect by the inverse so that, once scaled, it still covers the
/// same area. Phones of ordinary size that are at least as tall as the reference keep scale 1.
/// </summary>
public sealed class SizeScaleFitter : UiBehaviour
{
    private float _factor = 1f;
    private Vector2 _defaultSize, _defaultScale;
    private Vector2 _ownSizeDelta;
    private bool _sizeCaptured;

    public float Factor { get => _factor; set => _factor = value; }
    /// <summary>The rect size the block was designed at; zero takes the element's laid-out size when enabled.</summary>
    public Vector2 DefaultSize { get => _defaultSize; set { _defaultSize = value; _sizeCaptured = false; } }
    /// <summary>The scale before fitting; zero takes the element's scale when enabled.</summary>
    public Vector2 DefaultScale { get => _defaultScale; set => _defaultScale = value; }

    /// <summary>The scale factor for the current screen.</summary>
    public static float FitFor(float factor)
    {
        var screen = App.Screen;
        float y = screen.Height * Utils.Constants.DesignWidth / screen.Width;
        if (y < Utils.Constants.DesignHeight) return y / Utils.Constants.DesignHeight * factor;
        float inches = Utils.Common.ScreenInch();
        bool ordinaryPhone = inches > Utils.Constants.SmallScreenInches && inches < Utils.Constants.LargeScreenInches;
        return ordinaryPhone ? 1f : factor;
    }

    protected override void OnEnable(UiElement e)
    {
        if (IsUnset(_defaultScale)) _defaultScale = e.LocalScale;
        // A captured size is the laid-out one, which changes with the window: take it afresh each time.
        if (IsUnset(_defaultSize) || _sizeCaptured)
        {
            _sizeCaptured = true;
            var laidOut = e.RectInCanvas.Size;
            _defaultSize = IsUnset(laidOut) ? e.SizeDelta : laidOut;
        }
        _ownSizeDelta = e.SizeDelta;
        float k = FitFor(_factor);
        e.LocalScale = _defaultScale * k;
        // The rect grows by what the scale takes away; for a block stretched over its parent this is the
        // whole size delta.
        if (k > 0f) e.SizeDelta = _ownSizeDelta + _defaultSize * (1f / k) - _defaultSize;
    }

    protected override void OnDisable(UiElement e)
    {
        e.LocalScale = _defaultScale;
        e.SizeDelta = _ownSizeDelta;
    }
}
