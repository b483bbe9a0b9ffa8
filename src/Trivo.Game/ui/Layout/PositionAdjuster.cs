namespace Trivo.Game.Ui.Layout;

using System.Numerics;
using Trivo.Engine.UI;
using Trivo.Game.App;

/// <summary>
/// Moves an element for screens that differ from the reference. With <see cref="ScaleAdjuster"/> set the
/// default position is multiplied by <see cref="Factor"/> and the screen's scale factor; otherwise the
/// screen's size difference, weighted by <see cref="Factor"/>, is added (positive Y moves down). With
/// <see cref="TabCorrection"/> both axes use the width measure, else each axis its own.
/// </summary>
public sealed class PositionAdjuster : UiBehaviour
{
    private Vector2 _factor = Vector2.One;
    private Vector2 _defaultPosition;
    private bool _scaleAdjuster = true, _tabCorrection = true;

    public Vector2 Factor { get => _factor; set => _factor = value; }
    /// <summary>The position before adjusting; zero takes the element's position when enabled.</summary>
    public Vector2 DefaultPosition { get => _defaultPosition; set => _defaultPosition = value; }
    public bool ScaleAdjuster { get => _scaleAdjuster; set => _scaleAdjuster = value; }
    public bool TabCorrection { get => _tabCorrection; set => _tabCorrection = value; }

    protected override void OnEnable(UiElement e)
    {
        if (IsUnset(_defaultPosition)) _defaultPosition = e.AnchoredPosition;
        if (_scaleAdjuster)
        {
            float x = Utils.Common.GetScreenScaleFactorX();
            float y = _tabCorrection ? x : Utils.Common.GetScreenScaleFactorY();
            e.AnchoredPosition = _defaultPosition * _factor * new Vector2(x, y);
        }
        else
        {
            float x = Utils.Common.GetScreenSizeDifferenceX();
            float y = _tabCorrection ? x : Utils.Common.GetScreenSizeDifferenceY();
            e.AnchoredPosition = _defaultPosition + _factor * new Vector2(x, y);
        }
    }

    protected override void OnDisable(UiElement e) => e.AnchoredPosition = _defaultPosition;
}
