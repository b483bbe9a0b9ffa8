namespace Trivo.Game.Ui.Layout;

using System.Numerics;
using Trivo.Engine.UI;
using Trivo.Game.App;

/// <summary>
/// Rescales an element on screens wider than the reference: by the screen's width factor times
/// <see cref="Factor"/>, or by <see cref="Factor"/> over it when <see cref="ScaleInverse"/> is set;
/// on the reference and narrower screens the element keeps its default scale.
/// </summary>
public sealed class ScaleAdjuster : UiBehaviour
{
    private float _factor = 1f;
    private Vector2 _defaultScale;
    private bool _scaleInverse;

    public float Factor { get => _factor; set => _factor = value; }
    /// <summary>The scale before adjusting; zero takes the element's scale when enabled.</summary>
    public Vector2 DefaultScale { get => _defaultScale; set => _defaultScale = value; }
    public bool ScaleInverse { get => _scaleInverse; set => _scaleInverse = value; }

    public static float ScaleFor(float factor, bool inverse)
    {
        float x = Utils.Common.GetScreenScaleFactorX();
        if (x == 1f) return 1f;
        return inverse ? factor / x : x * factor;
    }

    protected override void OnEnable(UiElement e)
    {
        if (IsUnset(_defaultScale)) _defaultScale = e.LocalScale;
        e.LocalScale = _defaultScale * ScaleFor(_factor, _scaleInverse);
    }

    protected override void OnDisable(UiElement e) => e.LocalScale = _defaultScale;
}
