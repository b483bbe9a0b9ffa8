namespace Trivo.Game.Live.StarRally.Popups;

using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>Opens the rally's introduction for the event of <see cref="Type"/>.</summary>
public sealed class RankedEventOnboardingPopupData : PopupData
{
    public RankedEventType Type = RankedEventType.StarRally;
}
