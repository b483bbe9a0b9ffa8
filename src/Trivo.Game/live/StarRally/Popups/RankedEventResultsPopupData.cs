namespace Trivo.Game.Live.StarRally.Popups;

using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>Opens the finished rally's result for <see cref="Rank"/> (1 and up), then the way to its reward.</summary>
public sealed class RankedEventResultsPopupData : PopupData
{
    public RankedEventType Type = RankedEventType.StarRally;
    public byte Rank;
}
