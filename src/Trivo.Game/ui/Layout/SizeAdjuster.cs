namespace Trivo.Game.Ui.Layout;

using System.Numerics;
using Trivo.Engine.UI;
using Trivo.Game.App;

/// <summary>Adds the screen's scale factors, weighted per axis by <see cref="Factor"/>, to an element's default size.</summary>
public sealed class SizeAdjuster : UiBehaviour
{
    private Vector2 _factor = Vector2.One;
    private Vector2 _defaultSize;

    public Vector2 Factor { get => _factor; set => _factor = value; }
    /// <summary>The size before adjusting; zero takes the element's size when enabled.</summary>
    public Vector2 DefaultSize { get => _defaultSize; set => _defaultSize = value; }

    protected override void OnEnable(UiElement e)
    {
        if (IsUnset(_defaultSize)) _defaultSize = e.SizeDelta;
        e.SizeDelta = _defaultSize + new Vector2(
            _factor.X * Utils.Common.GetScreenScaleFactorX(),
            _factor.Y * Utils.Common.GetScreenScaleFactorY());
    }

    protected override void OnDisable(UiElement e) => e.SizeDelta = _defaultSize;
}
