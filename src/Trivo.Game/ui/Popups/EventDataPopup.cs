namespace Trivo.Game.Ui.Popups;

using Trivo.Game.App;

/// <summary>Payload of the popup opened and closed events.</summary>
public sealed class EventDataPopup : EventData
{
    public readonly BasePopup Popup;

    public EventDataPopup(BasePopup popup) => Popup = popup;
}
