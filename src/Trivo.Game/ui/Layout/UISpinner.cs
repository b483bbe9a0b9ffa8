namespace Trivo.Game.Ui.Layout;

using Trivo.Engine.Tweens;
using Trivo.Engine.UI;

/// <summary>
/// A waiting indicator: while enabled its element turns a full circle every <see cref="SecondsPerTurn"/>,
/// endlessly and at constant speed, on unscaled time so it keeps turning while the game is paused.
/// <see cref="Spin"/> shows it and starts it afresh, <see cref="Stop"/> stops it and hides it.
/// </summary>
public sealed class UISpinner : UiBehaviour
{
    public const float SecondsPerTurn = 2f;

    private Tween? _spin;

    public UISpinner() { }

    public UISpinner(UiElement element) => Attach(element);

    public bool IsSpinning => _spin is { IsActive: true };

    public void Spin()
    {
        if (Element == null) return;
        Element.Visible = true;
        // Becoming active again restarts the turn from where the element stands.
        Disable();
        Enable();
    }

    public void Stop()
    {
        Disable();
        if (Element != null) Element.Visible = false;
    }

    protected override void OnEnable(UiElement e)
    {
        StopRotation();
        _spin = e.RotateTo(360f, SecondsPerTurn).SetRelative().SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart).SetUpdate(TweenUpdate.Unscaled);
    }

    protected override void OnDisable(UiElement e) => StopRotation();

    private void StopRotation()
    {
        _spin?.Kill();
        _spin = null;
    }
}
