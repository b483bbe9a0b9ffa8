namespace Trivo.Game.Ui.Popups;

using Trivo.Engine.Input;
using Trivo.Engine.UI;

/// <summary>The dimmed full-screen background of a popup: it catches every tap behind the panel and reports taps on itself.</summary>
public sealed class OverlayImage : Image, IPointerClickHandler, IPointerDownHandler
{
    public Action? OnClick { get; set; }

    public void OnPointerDown(PointerEventData e) => e.Used = true;

    public void OnPointerClick(PointerEventData e)
    {
        e.Used = true;
        OnClick?.Invoke();
    }
}
