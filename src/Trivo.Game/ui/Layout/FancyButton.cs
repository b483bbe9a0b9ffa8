namespace Trivo.Game.Ui.Layout;

using Trivo.Engine.Input;
using Trivo.Engine.UI;

/// <summary>
/// A button that keeps still under the finger (no press feedback; a click still clicks) and can carry a
/// waiting spinner: made with a spinner template and <c>hasSpinner</c>, it creates the spinner as its child,
/// stopped. <see cref="SetWaiting"/> swaps its content (<see cref="Content"/>, the label by default) for the
/// turning spinner and back.
/// </summary>
public class FancyButton : Button, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPressEndedHandler
{
    private readonly Func<UISpinner>? _spinnerPrefab;
    private readonly List<UiElement> _children = new();
    private readonly bool _hasSpinner;
    private readonly UISpinner? _spinner;

    public FancyButton() : this(null, false) { }

    /// <param name="spinnerPrefab">Makes a spinner component attached to its own, not yet parented, element.</param>
    public FancyButton(Func<UISpinner>? spinnerPrefab, bool hasSpinner)
    {
        _spinnerPrefab = spinnerPrefab;
        _hasSpinner = hasSpinner && spinnerPrefab != null;
        _children.Add(Label);
        if (!_hasSpinner) return;
        _spinner = _spinnerPrefab!();
        if (_spinner.Element is { } element) Add(element);
        _spinner.Stop();
    }

    public bool HasSpinner => _hasSpinner;
    public UISpinner? Spinner => _spinner;
    /// <summary>What the spinner stands in for while waiting.</summary>
    public IList<UiElement> Content => _children;
    public bool IsWaiting => _spinner is { IsSpinning: true };

    public void SetWaiting(bool waiting)
    {
        if (_spinner == null) return;
        foreach (var c in _children) c.Visible = !waiting;
        if (waiting) _spinner.Spin(); else _spinner.Stop();
    }

    // The press is taken (so it does not fall through to what lies behind) and nothing else happens.
    void IPointerDownHandler.OnPointerDown(PointerEventData e) => e.Used = true;
    void IPointerEnterHandler.OnPointerEnter(PointerEventData e) { }
    void IPointerExitHandler.OnPointerExit(PointerEventData e) { }
    void IPressEndedHandler.OnPressEnded(PointerEventData e) { }
}
