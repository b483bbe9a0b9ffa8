namespace Trivo.Game.Ui.Layout;

using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;

/// <summary>
/// Keeps the whole reference layout on screen whatever the window's shape: the canvas matches the window's
/// width when the window is narrower than the reference aspect (642:1140), else its height. Sits on a canvas's
/// node and adds the node's <see cref="CanvasScaler"/> when it has none; re-evaluated whenever the window
/// changes size.
/// </summary>
public sealed class CanvasScalerAspectSwitcher : Behaviour
{
    private CanvasScaler? _canvasScaler;
    private readonly Action<System.Numerics.Vector2> _onSizeChanged;

    public CanvasScalerAspectSwitcher() => _onSizeChanged = _ => Evaluate();

    public CanvasScaler? CanvasScaler => _canvasScaler;

    /// <summary>0 to match the width, 1 to match the height, for a window size.</summary>
    public static float MatchFor(int width, int height) =>
        (float)width * Utils.Constants.DesignHeight < (float)height * Utils.Constants.DesignWidth ? 0f : 1f;

    protected override void OnEnable()
    {
        _canvasScaler = GetBehaviour<CanvasScaler>() ?? Node.AddBehaviour<CanvasScaler>();
        _canvasScaler.ScreenSizeChanged += _onSizeChanged;
        Evaluate();
    }

    protected override void OnDisable()
    {
        if (_canvasScaler != null) _canvasScaler.ScreenSizeChanged -= _onSizeChanged;
    }

    private void Evaluate()
    {
        if (_canvasScaler == null) return;
        var screen = App.Screen;
        float match = MatchFor(screen.Width, screen.Height);
        if (_canvasScaler.MatchWidthOrHeight != match) _canvasScaler.MatchWidthOrHeight = match;
    }
}
